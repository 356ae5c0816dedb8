using System.Collections;
using System.Globalization;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Services;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Progress;

public sealed partial class PlayerManager
{
    /// <summary>Fill of the health bar at full health, and of the armour bar at full armour.</summary>
    public const float HealthFill = 0.25f, ArmorFill = 0.125f;
    /// <summary>Game seconds per step of the cash counter.</summary>
    public const float CountStepSeconds = 0.01f;

    public Image? healthBar, armorBar;
    public Text? ammoText, moneyText, zombieText;
    /// <summary>The kill counter's panel, pulsed every tenth kill.</summary>
    public RectTransform? zombiePanel;
    /// <summary>Cash shown; counts toward <see cref="money"/>.</summary>
    public int uiMoney;
    /// <summary>The cash counter is running.</summary>
    public bool cash;
    public float pastHealth = -1f, pastArmor = -1f;
    public AudioClip? clipMoney;
    private Routine? cashRoutine;
    private int shownRounds = int.MinValue, shownCapacity = int.MinValue;

    /// <summary>A bar's fill for cur of max at full scale; an empty maximum shows an empty bar.</summary>
    public static float BarFill(float cur, float max, float full) => max > 0f ? Math.Clamp(cur / max, 0f, 1f) * full : 0f;

    /// <summary>The rounds readout: nothing for a melee weapon (or none), else magazine "/" capacity.</summary>
    public static string AmmoText(RuntimeWeapon? weapon) =>
        weapon is null || weapon.w_actual.weaponType == WeaponType.melee
            ? ""
            : weapon.curAmmo.ToString(CultureInfo.InvariantCulture) + "/" + weapon.w_actual.magazineAmmo.ToString(CultureInfo.InvariantCulture);

    /// <summary>How far the cash counter moves in one step for a remaining difference.</summary>
    public static int CountStep(long difference)
    {
        long d = Math.Abs(difference);
        return d > 2000 ? 1000 : d > 200 ? 100 : d >= 21 ? 10 : 1;
    }

    /// <summary>Changes the cash (never below 0, never past the largest amount), stores it at once and counts the display toward it.</summary>
    public void TakeMoney(int value, bool sound)
    {
        money = SavedProgress.AddMoney(money, value);
        SaveKeys.Money.Set(money);
        GameSession.current.facts.Publish(new MoneyEarned(value, money));
        if (sound) GameSession.current.sounds?.ActionSound(clipMoney, 0.8f);
        // The in-game shop's mirror of the cash belongs here once the shop exists.
        if (!cash) cashRoutine = StartRoutine(CountUp());
    }

    private IEnumerator CountUp()
    {
        cash = true;
        while (uiMoney != money)
        {
            long diff = (long)money - uiMoney;
            int step = CountStep(diff);
            uiMoney = diff > 0 ? uiMoney + step : uiMoney - step;
            ShowMoney();
            yield return new WaitForSeconds(CountStepSeconds);
        }
        cash = false;
    }

    /// <summary>Shows the cash at once, stopping the counter.</summary>
    private void SetShownMoney(int value)
    {
        StopRoutine(cashRoutine);
        cashRoutine = null;
        cash = false;
        uiMoney = value;
        ShowMoney();
    }

    private void ShowMoney()
    {
        if (moneyText is not null) moneyText.text = "$" + uiMoney.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One zombie more killed since the scene was loaded; the best visit goes to the leaderboard.</summary>
    public void ZombieUpdate()
    {
        zombie++;
        if (zombieText is not null) zombieText.text = zombie.ToString(CultureInfo.InvariantCulture);
        if (SocialInstance.Instance is not null && SaveKeys.KillsSes.Get() < zombie)
        {
            Social.ReportScore(GPGSIds.leaderboard_count_of_dead_zombies_in_one_life, (long)zombie);
            SaveKeys.KillsSes.Set(zombie);
        }
        if (zombie % 10 == 0 && zombiePanel is not null) Screen?.Pulse(zombiePanel.transform);
    }

    /// <summary>The bars, the rounds and the stamina meter, each frame.</summary>
    private void InterfaceTick(float dt)
    {
        if (states is null) return;
        if (states.curHealth != pastHealth)
        {
            pastHealth = states.curHealth;
            if (healthBar is not null) healthBar.fillAmount = BarFill(states.curHealth, states.maxHealth, HealthFill);
        }
        if (states.curArmor != pastArmor)
        {
            pastArmor = states.curArmor;
            if (armorBar is not null) armorBar.fillAmount = BarFill(states.curArmor, states.maxArmor, ArmorFill);
        }
        var w = states.curWeapon;
        int rounds = w is null || w.w_actual.weaponType == WeaponType.melee ? -1 : w.curAmmo;
        int capacity = w?.w_actual.magazineAmmo ?? 0;
        if (ammoText is not null && (rounds != shownRounds || capacity != shownCapacity))
        {
            // Rebuilt only when the count changes: no text garbage per frame.
            shownRounds = rounds;
            shownCapacity = capacity;
            ammoText.text = AmmoText(w);
        }
        StaminaTick(dt);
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
}
