using OutbreakCity.Game.Common;
using OutbreakCity.Game.Services;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// The first screen: the privacy notice until it is answered once, then the logo, which fades in, stays a
/// few seconds, fades out and hands over to the main menu (once). The answer goes to the advertising
/// stand-in on every start. A key, a click or the pad's A cuts the logo short.
/// </summary>
public sealed class ScreenFader : Component
{
    public float fadeSpeed = 1.5f;
    public float showLogoDelay = 5f;
    /// <summary>When not empty, the main menu follows the logo.</summary>
    public string nextLevelName = "MainMenu";
    public GameObject? panelPrivacy;
    public Image? image;
    /// <summary>The logo's words fade with its picture.</summary>
    public CanvasGroup? words;
    public Color colorWhite = new(1f, 1f, 1f, 0f), colorBlack = new(1f, 1f, 1f, 1f);
    public bool up = true, go;
    /// <summary>The main menu has been asked for (once).</summary>
    public bool leaving { get; private set; }
    // The key that answered the notice does not also cut the logo short.
    private int beganFrame = -1;

    protected override void Start()
    {
        if (image is not null) image.color = colorWhite;
        if (words is not null) words.alpha = 0f;
        if (Consent.AtStart() is bool consent)
        {
            Advertising.Start(consent);
            Begin();
        }
        else
        {
            panelPrivacy?.SetActive(true);
            go = false;
        }
    }

    public void Accept() => Answer(true);
    public void Renouncement() => Answer(false);

    private void Answer(bool accept)
    {
        if (go) return;
        GameSession.current.sounds?.Click();
        Consent.Answer(accept);
        Begin();
    }

    private void Begin()
    {
        go = true;
        up = true;
        beganFrame = GameTime.frameCount;
        panelPrivacy?.SetActive(false);
        StartRoutine(LogoFor(showLogoDelay));
    }

    private System.Collections.IEnumerator LogoFor(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        ShowLogo();
    }

    public void ShowLogo() => up = false;

    protected override void Update()
    {
        if (!go || image is null) return;
        if (GameTime.frameCount != beganFrame && (Input.anyKeyDown || Input.GetPadButtonDown(PadButton.A) || Input.GetPadButtonDown(PadButton.Start)))
        {
            // A player who has seen it: straight on.
            if (up) ShowLogo();
            else image.color = colorWhite;
        }
        // By the frame's own length, so the fade takes as long however long the game has been running.
        float step = fadeSpeed * Frame();
        var target = up ? colorBlack : colorWhite;
        var c = image.color;
        image.color = new Color(Mathf.MoveTowards(c.r, target.r, step), Mathf.MoveTowards(c.g, target.g, step),
            Mathf.MoveTowards(c.b, target.b, step), Mathf.MoveTowards(c.a, target.a, step));
        if (words is not null) words.alpha = image.color.a;
        if (!up && image.color.a <= 0.01f && !string.IsNullOrEmpty(nextLevelName) && !leaving)
        {
            leaving = true;
            LoadingManager.LoadScene(SceneIndex.MainMenu);
        }
    }

    private static float Frame()
    {
        float d = GameTime.unscaledDeltaTime;
        return float.IsFinite(d) && d > 0f ? MathF.Min(d, 0.1f) : 0f;
    }
}
