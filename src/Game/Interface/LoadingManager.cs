using System.Collections;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// The loading screen (scene 3): every change between the menus and the city comes here first. It fades in,
/// builds the target in the background with the bar following its progress, shows it complete, fades out
/// and lets the target take over. Everything runs on real time, so a game stopped at time scale 0 still
/// loads; the target starts with the game running.
/// </summary>
public sealed class LoadingManager : Component
{
    /// <summary>The scene asked for; −1 while none is.</summary>
    public static int sceneToLoad { get; private set; } = -1;
    public const int loadingSceneIndex = SceneIndex.Loading;
    // A request is on its way to the loading screen: more calls only change the target.
    private static bool requested;

    public Image? loadingIcon, loadingDoneIcon;
    public Text? loadingText;
    public Image? progressBar;
    public Image? fadeOverlay;
    public float waitOnLoadEnd = 0.25f;
    public float fadeDuration = 0.25f;
    public LoadSceneMode loadSceneMode = LoadSceneMode.Single;
    public SceneLoad? operation;
    /// <summary>The target has been let in (the loading screen's work is done).</summary>
    public bool released { get; private set; }

    private float fadeTarget, fadeSpeed;

    static LoadingManager() => GameLoop.OnReset(() => { sceneToLoad = -1; requested = false; });

    /// <summary>Shows the loading screen at the end of this frame, which then loads <paramref name="levelNum"/>.</summary>
    public static void LoadScene(int levelNum)
    {
        if (!SceneManager.IsRegistered(levelNum) || levelNum == loadingSceneIndex)
        {
            Log.Warning($"the loading screen cannot load scene {levelNum}");
            return;
        }
        sceneToLoad = levelNum;
        if (requested) return;
        requested = true;
        SceneManager.LoadScene(loadingSceneIndex);
    }

    protected override void Start()
    {
        requested = false;
        if (sceneToLoad < 0) return;
        int target = sceneToLoad;
        sceneToLoad = -1;
        StartRoutine(Load(target));
    }

    protected override void Update()
    {
        // Fades follow the real frame time, so they take as long on the first start as after an hour of play.
        if (fadeOverlay is null || fadeSpeed <= 0f) return;
        float a = Mathf.MoveTowards(fadeOverlay.alpha, fadeTarget, fadeSpeed * RealFrame());
        fadeOverlay.alpha = a;
    }

    private static float RealFrame()
    {
        float d = GameTime.unscaledDeltaTime;
        return float.IsFinite(d) && d > 0f ? MathF.Min(d, 0.1f) : 1f / 60f;
    }

    private void FadeTo(float alpha)
    {
        fadeTarget = alpha;
        fadeSpeed = fadeDuration > 0f ? 1f / fadeDuration : float.MaxValue;
        if (fadeDuration <= 0f && fadeOverlay is not null) fadeOverlay.alpha = alpha;
    }

    private bool Done(SceneLoad op) => loadSceneMode == LoadSceneMode.Additive ? op.isDone : op.progress >= 0.9f - 1e-4f;

    private IEnumerator Load(int target)
    {
        if (fadeOverlay is not null)
        {
            fadeOverlay.gameObject.SetActive(true);
            fadeOverlay.alpha = 1f;
        }
        loadingIcon?.gameObject.SetActive(true);
        loadingDoneIcon?.gameObject.SetActive(false);
        if (progressBar is not null) progressBar.fillAmount = 0f;
        if (loadingText is not null) loadingText.text = "Loading...";
        yield return null;

        FadeTo(0f);
        operation = SceneManager.LoadSceneAsync(target, loadSceneMode);
        if (loadSceneMode == LoadSceneMode.Single) operation.allowSceneActivation = false;
        float last = 0f;
        while (!Done(operation))
        {
            yield return null;
            if (!Mathf.Approximately(operation.progress, last))
            {
                if (progressBar is not null) progressBar.fillAmount = operation.progress;
                last = operation.progress;
            }
        }

        loadingIcon?.gameObject.SetActive(false);
        loadingDoneIcon?.gameObject.SetActive(true);
        if (progressBar is not null) progressBar.fillAmount = 1f;
        if (loadingText is not null) loadingText.text = "Complete";
        yield return new WaitForSecondsRealtime(waitOnLoadEnd);

        FadeTo(1f);
        yield return new WaitForSecondsRealtime(fadeDuration);
        // Whatever stopped the game behind us (the pause menu) is gone: the target starts running.
        PauseService.ReleaseAll();
        released = true;
        if (loadSceneMode == LoadSceneMode.Single) operation.allowSceneActivation = true;
        else SceneManager.UnloadScene(gameObject.scene);
    }
}
