namespace OutbreakCity.Game.Interface;

/// <summary>A button that takes presses only half a second (real time) after it appears, so a press meant for the screen before cannot land on it.</summary>
public sealed class ButtonWait : Component
{
    public const float Delay = 0.5f;
    public Button? btn;
    private Routine? wait;

    protected override void Awake()
    {
        btn = GetComponent<Button>();
        if (btn is not null) btn.interactable = false;
    }

    protected override void OnEnable()
    {
        if (btn is not null) btn.interactable = false;
        wait = StartRoutine(Wait());
    }

    private System.Collections.IEnumerator Wait()
    {
        yield return new WaitForSecondsRealtime(Delay);
        if (btn is not null) btn.interactable = true;
    }

    protected override void OnDisable()
    {
        if (btn is not null) btn.interactable = false;
        StopRoutine(wait);
        wait = null;
    }
}
