using System.Collections;

namespace OutbreakCity.Game.Progress;

public sealed partial class PlayerManager
{
    /// <summary>Where a respawn puts the player; the place of the first start when not set.</summary>
    public Transform? respPlayer;
    /// <summary>Game seconds from a death to the respawn.</summary>
    public float respawnDelay = 3f;
    public int money;
    /// <summary>Deaths of the player in this run.</summary>
    public int deaths;
    /// <summary>Zombies (and other AI) killed since the scene was loaded.</summary>
    public int zombie;
    public Routine? deathIE;
    public float minAlphaZ = 0.1f, maxAlphaZ = 1f;
    public bool timertr = true;

    private Vector3 startPosition;
    private Quaternion startRotation = Quaternion.Identity;
    private bool hasStartPose;

    /// <summary>Loads the saved stats into the player; <paramref name="start"/> only at scene start.</summary>
    public void Init(bool start, bool mission)
    {
        inst ??= this;
        states ??= inputHandler?.states;
        if (states is null) return;
        var saved = LoadWeapons(mission);
        states.godMod = saved.godMod;
        states.maxHealth = saved.stats.healthMax;
        states.curHealth = saved.stats.health;
        states.curArmor = saved.stats.armor;
        money = saved.stats.money;

        var slider = StaminaSlider();
        slider.maxValue = saved.stats.stamina;
        slider.value = slider.maxValue;
        sprintUI.canSp = true;

        // The scene places the player before the first start; respawns come back there.
        if (start || !hasStartPose)
        {
            startPosition = states.transform.position;
            startRotation = states.transform.rotation;
            hasStartPose = true;
        }
        if (!start) PlaceAtRespawn();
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

    protected override void Update()
    {
        if (states is null) return;
        StaminaTick(GameTime.deltaTime);
    }

    /// <summary>The meter refills while the player does not sprint; an empty meter stops sprinting until it is full.</summary>
    private void StaminaTick(float dt)
    {
        var slider = sprintUI.sliderSp;
        if (slider is null) return;
        if (!states!.states.isRunning)
        {
            if (slider.value >= slider.maxValue)
            {
                if (sprintUI.canvasSp is not null) sprintUI.canvasSp.gameObject.SetActive(false);
                sprintUI.canSp = true;
            }
            else
            {
                bool moving = inputHandler is not null && inputHandler.hasMoveInput;
                slider.value = MathF.Min(slider.value + dt * (moving ? 0.1f : 0.2f) * slider.maxValue, slider.maxValue);
            }
        }
        if (slider.normalizedValue <= 0f) sprintUI.canSp = false;
        if (sprintUI.canvasSp is not null) sprintUI.canvasSp.alpha = sprintUI.canSp ? 1f : Blink(dt);
    }

    /// <summary>The exhausted meter fades in and out until it is full again.</summary>
    private float Blink(float dt)
    {
        if (!timertr)
        {
            minAlphaZ += 2f * dt;
            if (minAlphaZ < 0.9f) return minAlphaZ;
            timertr = true;
            minAlphaZ = 0.1f;
        }
        maxAlphaZ -= 2f * dt;
        float shown = maxAlphaZ;
        if (maxAlphaZ <= 0.2f)
        {
            timertr = false;
            maxAlphaZ = 1f;
        }
        return shown;
    }

    /// <summary>Changes the cash (never below 0) and stores it at once.</summary>
    public void TakeMoney(int value, bool sound)
    {
        money = SavedProgress.AddMoney(money, value);
        SaveKeys.Money.Set(money);
    }

    public void ZombieUpdate() => zombie++;

    /// <summary>The player died (on foot, or in a vehicle): the player comes back at the respawn point a little later.</summary>
    public void Death(bool inCar)
    {
        Log.Info(inCar ? "The player died in a vehicle." : "The player died.");
        if (deathIE is { isDone: false }) return;
        deaths++;
        deathIE = StartRoutine(Respawn());
    }

    private IEnumerator Respawn()
    {
        yield return new WaitForSeconds(respawnDelay);
        if (states is null) yield break;
        states.Init();
        var input = inputHandler ?? states.GetComponent<InputHandler>();
        input?.camHandler?.ReInit();
        input?.ReInit();
        Init(false, false);
        states.TakeHeal(999);
    }
}
