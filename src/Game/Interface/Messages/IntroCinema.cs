using System.Collections;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// The intro played when the game scene starts: the interface and camera step aside for the
/// cinema, then the car is handed to the player at the base. Waits in game time, so a pause
/// holds it. The scene wires the hand-over hooks; a skip control (Space, Enter, a click, the
/// pad's A) hands over early.
/// </summary>
public sealed partial class IntroCinema : Component, IIntroCinema
{
    public PanelAnimator? cinema;
    public GameObject? groupUI, mainCamera, baseMarker;
    /// <summary>What else the cinema shows (its camera, the bars) and what else of the interface steps aside.</summary>
    public GameObject? view;
    public readonly List<GameObject> otherUI = new();
    public bool stop;

    public Action<bool>? setZombieCreation;
    public Action? carToPlayer, carToBase;

    public const float StartSeconds = 5.5f, BlackSeconds = 1.5f;

    /// <summary>Between the start and the hand-over.</summary>
    public bool playing { get; private set; }

    protected override void Awake() => GameSession.current.Set<IIntroCinema>(this);

    protected override void OnDestroy()
    {
        if (GameSession.current.Get<IIntroCinema>() == this) GameSession.current.Set<IIntroCinema>(null);
    }

    public Routine PlayCinema() => StartRoutine(Play());

    /// <summary>Skips the intro; ignored once it has been skipped.</summary>
    public void StopCinema()
    {
        if (!stop) StartRoutine(Skip());
    }

    protected override void Update()
    {
        // A paused game (Esc) keeps the intro where it is; the skip waits for play to go on.
        if (!playing || stop || GameTime.timeScale <= 0f) return;
        if (Input.GetButtonDown("Jump") || Input.GetButtonDown("Submit") || Input.GetMouseButtonDown(0)) StopCinema();
    }

    private IEnumerator Play()
    {
        playing = true;
        setZombieCreation?.Invoke(false);
        mainCamera?.SetActive(false);
        Interface(false);
        cinema?.gameObject.SetActive(true);
        view?.SetActive(true);
        cinema?.CrossFade("Start", 0);
        yield return new WaitForSeconds(StartSeconds);
        cinema?.Play("Black");
        yield return new WaitForSeconds(BlackSeconds);
        if (!stop)
        {
            carToPlayer?.Invoke();
            setZombieCreation?.Invoke(true);
            EndCinema();
            mainCamera?.SetActive(true);
            carToBase?.Invoke();
            baseMarker?.SetActive(true);
            Messages.BlackPanel(false);
        }
        stop = false;
    }

    private IEnumerator Skip()
    {
        stop = true;
        cinema?.Play("Black");
        yield return new WaitForSeconds(BlackSeconds);
        carToPlayer?.Invoke();
        carToBase?.Invoke();
        setZombieCreation?.Invoke(true);
        EndCinema();
        mainCamera?.SetActive(true);
        baseMarker?.SetActive(true);
        Messages.BlackPanel(false);
    }

    private void EndCinema()
    {
        playing = false;
        cinema?.gameObject.SetActive(false);
        view?.SetActive(false);
        Interface(true);
    }

    private void Interface(bool on)
    {
        groupUI?.SetActive(on);
        foreach (var ui in otherUI) if (ui) ui.SetActive(on);
    }

    void IIntroCinema.Play(Transform car, Action<bool> toPlayer, Action toBase)
    {
        if (view?.GetComponentInChildren<CinemaCamera>(true) is { } cam) cam.target = car;
        carToPlayer = () => toPlayer(stop);
        carToBase = toBase;
        PlayCinema();
    }
}
