using OutbreakCity.Game.Content.Characters;
using System.Collections;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Vehicles;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Population;

namespace OutbreakCity.Game.Progress;

public sealed partial class PlayerManager
{
    /// <summary>What a death costs.</summary>
    public const int DeathPenalty = 150;
    /// <summary>Game seconds the death text holds before the screen fades to black.</summary>
    public const float DeathTextSeconds = 2f;

    /// <summary>Where a respawn puts the player; the place of the first start when not set.</summary>
    public Transform? respPlayer;
    public int money;
    /// <summary>Deaths of the player in this run.</summary>
    public int deaths;
    /// <summary>Zombies (and other AI) killed since the scene was loaded.</summary>
    public int zombie;
    /// <summary>Stored as the number of the save point last used.</summary>
    public int saveID;
    public bool noAD;
    public Routine? deathIE;
    public float minAlphaZ = 0.1f, maxAlphaZ = 1f;
    public bool timertr = true;
    /// <summary>The panel whose buttons give up (<see cref="StopDeath"/>) or retry (<see cref="RepeatMis"/>) a mission.</summary>
    public GameObject? repeatPanel;

    private Vector3 startPosition;
    private Quaternion startRotation = Quaternion.Identity;
    private bool hasStartPose;

    /// <summary>Game seconds from a death until the player stands again, the fade to black included.</summary>
    public float respawnDelay => DeathTextSeconds + 1f;

    /// <summary>Loads the saved stats into the player; <paramref name="start"/> only at scene start, <paramref name="mission"/> from the mission snapshot.</summary>
    public void Init(bool start, bool mission)
    {
        inst ??= this;
        states ??= inputHandler?.states;
        if (states is null) return;
        var saved = LoadWeapons(mission);
        (outfit ??= states.GetComponentInChildren<CharacterOutfit>(true))?.Dress(saved.cloth);
        noAD = saved.noAD;
        states.godMod = saved.godMod;
        if (zombieText is not null) zombieText.text = "0";
        states.maxHealth = saved.stats.healthMax;
        states.curHealth = saved.stats.health;
        states.curArmor = saved.stats.armor;

        var slider = StaminaSlider();
        slider.maxValue = saved.stats.stamina;
        slider.value = slider.maxValue;
        sprintUI.canSp = true;
        money = saved.stats.money;
        SetShownMoney(money);

        // The scene places the player before the first start; respawns come back there.
        if (start || !hasStartPose)
        {
            startPosition = states.transform.position;
            startRotation = states.transform.rotation;
            hasStartPose = true;
        }
        if (!start) PlaceAtRespawn();
        pastHealth = pastArmor = -1f;
        InterfaceTick(0f);

        // At the scene's start the chosen car drives the player in (the intro); otherwise it waits at the base.
        bool intro = start && playIntro;
        PlaceCars(firstFromChosen: true, chosen: saved.car, skipFirst: intro);
        if (intro && !StartIntro(saved.car)) PlaceCars(firstFromChosen: true, chosen: saved.car);
        MinimapIcons();
    }

    /// <summary>The stamina meter's slider; a hidden one when the interface has none, so stamina still counts.</summary>
    private Slider StaminaSlider()
    {
        if (sprintUI.sliderSp is null)
        {
            var go = new GameObject("Stamina", transform);
            sprintUI.sliderSp = go.AddComponent<Slider>(s => s.interactable = false);
        }
        return sprintUI.sliderSp;
    }

    private void PlaceAtRespawn()
    {
        var position = respPlayer?.position ?? startPosition;
        var rotation = respPlayer?.rotation ?? startRotation;
        if (GameManager.instance is { } gm) gm.TeleportPlayer(position, rotation);
        else GameManager.PlacePlayer(states!, position, rotation);
    }

    protected override void Update() => InterfaceTick(GameTime.deltaTime);

    /// <summary>Writes the save; with <paramref name="massage"/> the player is told.</summary>
    public void Save(bool massage)
    {
        if (states is null) return;
        UpdateAmmo();
        SavedProgress.Save(CurrentStats(), weapons, saveID);
        if (massage) TextMessage(2f, "Save complete", false);
    }

    /// <summary>The snapshot a refused mission goes back to.</summary>
    public void MissionSave()
    {
        if (states is null) return;
        UpdateAmmo();
        SavedProgress.MissionSave(CurrentStats(), weapons);
    }

    private PlayerStats CurrentStats() =>
        new(states!.maxHealth, states.curHealth, states.curArmor, sprintUI.sliderSp?.maxValue ?? SaveKeys.Stamina.Get(), money);

    /// <summary>The player died (on foot, or in a vehicle): the death text, a fade, and back at the base a little poorer.</summary>
    public void Death(bool inCar)
    {
        Log.Info(inCar ? "The player died in a vehicle." : "The player died.");
        if (deathIE is { isDone: false }) return;
        deaths++;
        // A death is a moment to have everything on disk.
        PreferenceStore.Save();
        deathIE = StartRoutine(DeathSequence(inCar));
    }

    private IEnumerator DeathSequence(bool inCar)
    {
        float d = FrameSeconds();
        GameManager.instance?.OffGUI();
        // Zombie creation stops here once the spawner exists.
        Screen?.MassiveText(inCar ? "Wasted" : "Eated");
        yield return new WaitForSeconds(DeathTextSeconds);

        for (float level = 0f; ; )
        {
            Screen?.ShowBlack(level);
            if (level >= 1f) break;
            level += 2f * d;
            yield return new WaitForSeconds(d);
        }
        if (states is not null)
        {
            ResetPlayer();
            DestroingObjects(false);
            TakeMoney(-DeathPenalty, true);
            states.TakeHeal(999);
            Save(false);
            Init(false, false);
            GameSession.current.facts.Publish(new PlayerRespawned());
        }
        // Zombie creation restarts here once the spawner exists.
        yield return new WaitForSeconds(0.01f);
        Screen?.BlackPanel(false);
        BreakAd();
    }

    /// <summary>Back on foot with everything that follows the player reset (a death or a refused mission).</summary>
    private void ResetPlayer()
    {
        var drive = states!.GetComponent<DriveVehicle>();
        if (states.curState == CharState.car) drive?.FastOut();
        drive?.Init();
        states.Init();
        GameManager.instance?.ReInit();
        var input = inputHandler ?? states.GetComponent<InputHandler>();
        input?.camHandler?.ReInit();
        input?.ReInit();
        weaponSelector?.ReInit();
        // Minimap icons are cleared here once the minimap exists.
    }

    // The real length of this frame, never 0, so a fade always ends.
    private static float FrameSeconds()
    {
        float d = GameTime.unscaledDeltaTime;
        return float.IsFinite(d) && d > 0f ? MathF.Min(d, 0.1f) : 1f / 60f;
    }

    /// <summary>Gives up the mission: stops the death sequence and goes back to the mission snapshot.</summary>
    public void StopDeath()
    {
        repeatPanel?.SetActive(false);
        GameSession.current.sounds?.Click();
        StopRoutine(deathIE);
        deathIE = null;
        RefuseMission();
    }

    /// <summary>Retries the mission where it is.</summary>
    public void RepeatMis()
    {
        GameSession.current.sounds?.Click();
        repeatPanel?.SetActive(false);
        PauseService.ReleaseAll();
    }

    public void RefuseMission() => StartRoutine(RefuseSequence());

    private IEnumerator RefuseSequence()
    {
        float d = FrameSeconds();
        for (float level = 0f; ; )
        {
            Screen?.ShowBlack(level);
            if (level >= 1f) break;
            level += 2f * FrameSeconds();
            yield return new WaitForSecondsRealtime(d);
        }
        if (states is not null)
        {
            Screen?.StopMes(0f, "");
            Screen?.HideMassiveText();
            DestroingObjects(false);
            ResetPlayer();
            Init(false, true);
            MinimapIcons();
        }
        PauseService.ReleaseAll();
        BreakAd();
        yield return new WaitForSecondsRealtime(0.01f);
        yield return FadeBack(d);
    }

    private IEnumerator FadeBack(float d)
    {
        for (float level = 1f; level > 0f; level -= d)
        {
            Screen?.ShowBlack(level);
            yield return new WaitForSecondsRealtime(d);
        }
        Screen?.ShowBlack(0f);
        Screen?.HideBlack();
    }

    /// <summary>Clears the world of leftovers: timed removals and pickups.</summary>
    public void DestroingObjects(bool all)
    {
        DestroyGameObject.PoolAll();
        Item.NeedDestroyAll();
    }

    /// <summary>The minimap's icons: cleared, the daily gift checked again and the base marked.</summary>
    public void MinimapIcons()
    {
        var markers = GameSession.current.Get<IMapMarkers>();
        markers?.RemoveAll();
        if (baseTr is { } home) markers?.AddObject(home.gameObject, MapMarks.Base);
        GameSession.current.Get<IGiftCheck>()?.Init();
    }
}
