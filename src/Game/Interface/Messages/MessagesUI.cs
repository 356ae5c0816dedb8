using OutbreakCity.Game.Session;
using System.Collections;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// The game scene's presentation layer: the sliding message banner, the large centre text, the
/// black panel fades and the kill-counter pulse. Its routines wait in real seconds, so they keep
/// running while the game is paused.
/// </summary>
public sealed partial class MessagesUI : Component, IScreen
{
    public static MessagesUI? inst { get; private set; }

    public GameObject? message;
    public Text? messageText;
    public PanelAnimator? messageAnimator;
    public AudioClip? clipMessage;
    public bool mes;
    public Routine? textCor;

    public GameObject? massiveText;
    public Text? massiveLabel, massiveShadow;
    public PanelAnimator? massiveAnimator;
    public float massiveSeconds = 2.5f;

    public Image? blackPanel;
    public Color black = Color.black;
    public float blackTime;
    public Routine? bp;

    /// <summary>The seconds the banner takes to slide out.</summary>
    public const float SlideOut = 0.5f;

    protected override void Awake()
    {
        inst = this;
        GameSession.current.screen = this;
    }

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
        if (GameSession.current.screen == this) GameSession.current.screen = null;
    }

    public void HideMassiveText() => massiveText?.SetActive(false);
    public void HideBlack() => blackPanel?.gameObject.SetActive(false);
    Image? IScreen.blackPanel => blackPanel;
    void IScreen.Pulse(Transform panel) => Pulse(panel);

    /// <summary>Shows text in the banner; a message already showing is replaced when stop is set, otherwise the new one is dropped.</summary>
    public void TextMessage(float time, string text, bool stop)
    {
        if (!mes) textCor = StartRoutine(MessageSequence(time, text));
        else if (stop) StopMes(time, text);
    }

    /// <summary>Slides the showing message out, then shows text for time seconds (time 0 only hides).</summary>
    public void StopMes(float time, string text)
    {
        if (!mes) return;
        StopRoutine(textCor);
        mes = false;
        textCor = StartRoutine(SlideOutSequence(time, text));
    }

    private IEnumerator MessageSequence(float time, string text)
    {
        mes = true;
        if (messageText is not null) messageText.text = text;
        message?.SetActive(true);
        yield return new WaitForSecondsRealtime(0.01f);
        AudioManager.inst?.ActionSound(clipMessage, 0.8f);
        messageAnimator?.Play("Up");
        yield return new WaitForSecondsRealtime(SafeSeconds(time));
        messageAnimator?.Play("Down");
        yield return new WaitForSecondsRealtime(SlideOut);
        message?.SetActive(false);
        mes = false;
    }

    private IEnumerator SlideOutSequence(float time, string text)
    {
        messageAnimator?.Play("Down");
        yield return new WaitForSecondsRealtime(SlideOut);
        if (time != 0) TextMessage(time, text, true);
        else message?.SetActive(false);
    }

    /// <summary>Shows text as the large centre text for 2.5 seconds.</summary>
    public void MassiveText(string text) => StartRoutine(MassiveSequence(text));

    private IEnumerator MassiveSequence(string text)
    {
        if (massiveLabel is not null) massiveLabel.text = text;
        if (massiveShadow is not null) massiveShadow.text = text;
        massiveText?.SetActive(true);
        massiveAnimator?.CrossFade("Up", 0);
        yield return new WaitForSecondsRealtime(massiveSeconds);
        massiveText?.SetActive(false);
    }

    // A bad duration from a caller would otherwise leave the banner up for good.
    private static float SafeSeconds(float s) => float.IsFinite(s) && s > 0 ? s : 0;
}
