using System.Collections;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// The intro played when the game scene starts: the interface and camera step aside for the
/// cinema, then the car is handed to the player at the base. Waits in game time, so a pause
/// holds it. The scene wires the hand-over hooks.
/// </summary>
public sealed class IntroCinema : Component
{
    public PanelAnimator? cinema;
    public GameObject? groupUI, mainCamera, baseMarker;
    public bool stop;

    public Action<bool>? setZombieCreation;
    public Action? carToPlayer, carToBase;

    public const float StartSeconds = 5.5f, BlackSeconds = 1.5f;

    public Routine PlayCinema() => StartRoutine(Play());

    /// <summary>Skips the intro; ignored once it has been skipped.</summary>
    public void StopCinema()
    {
        if (!stop) StartRoutine(Skip());
    }

    private IEnumerator Play()
    {
        setZombieCreation?.Invoke(false);
        mainCamera?.SetActive(false);
        groupUI?.SetActive(false);
        cinema?.gameObject.SetActive(true);
        cinema?.CrossFade("Start", 0);
        yield return new WaitForSeconds(StartSeconds);
        cinema?.CrossFade("Black", 0);
        yield return new WaitForSeconds(BlackSeconds);
        if (!stop)
        {
            carToPlayer?.Invoke();
            setZombieCreation?.Invoke(true);
            cinema?.gameObject.SetActive(false);
            groupUI?.SetActive(true);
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
        cinema?.CrossFade("Black", 0);
        yield return new WaitForSeconds(BlackSeconds);
        carToPlayer?.Invoke();
        carToBase?.Invoke();
        setZombieCreation?.Invoke(true);
        cinema?.gameObject.SetActive(false);
        groupUI?.SetActive(true);
        mainCamera?.SetActive(true);
        baseMarker?.SetActive(true);
        Messages.BlackPanel(false);
    }
}
