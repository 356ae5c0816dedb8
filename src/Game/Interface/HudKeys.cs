namespace OutbreakCity.Game.Interface;

/// <summary>The HUD's desktop keys: F1 shows or hides the controls.</summary>
public sealed class HudKeys : Component
{
    public GameObject? helpPanel;

    protected override void Update()
    {
        if (helpPanel is not null && Input.GetKeyDown(Key.F1)) helpPanel.SetActive(!helpPanel.activeSelf);
    }
}
