using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// A help bubble: it pulses, and a click on it (accepted once it has been up for half a second of play)
/// closes the hint it belongs to, its parent.
/// </summary>
public sealed class HelpPanel : Component, IPointerClickHandler
{
    public const float Delay = 0.5f;
    public bool touch;
    public RectTransform? rt;
    public bool down;

    protected override void Start()
    {
        rt = RectTransform.Ensure(gameObject);
        down = false;
    }

    protected override void OnEnable() => StartRoutine(Arm());

    private System.Collections.IEnumerator Arm()
    {
        yield return new WaitForSeconds(Delay);
        touch = true;
    }

    protected override void Update() => ButtonScale.Swing(transform, ref down, 0.5f, ButtonScale.Frame());

    public void OnPointerClick(PointerEventData e) => Tap();

    /// <summary>What a click does: nothing until the bubble has been up long enough.</summary>
    public void Tap()
    {
        if (!touch) return;
        GameSession.current.sounds?.Click();
        if (transform.hasParent) transform.parent.gameObject.SetActive(false);
        else gameObject.SetActive(false);
    }
}
