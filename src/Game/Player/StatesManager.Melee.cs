using OutbreakCity.Game.Combat;

namespace OutbreakCity.Game.Player;

public sealed partial class StatesManager
{
    /// <summary>How long the punch bool stays raised for the animator to start the blow.</summary>
    public const float PunchHold = 0.1f;
    /// <summary>Number of punch variants the animator picks from.</summary>
    public const int PunchVariants = 5;

    /// <summary>The fight on the model (punch events, the player's limbs).</summary>
    public MeleeFight? melee;

    /// <summary>The player's punch request at real time t: one blow per fire interval of the fists.</summary>
    public void Punch(double t)
    {
        var c = curWeapon;
        if (c is null || states.isDead || anim is null || !anim.isActiveAndEnabled) return;
        if (t - c.lastFired > c.w_actual.fireRate)
        {
            c.lastFired = t;
            anim.SetFloat(hashAnim.punchRandom, GameRandom.Range(0, PunchVariants));
            anim.SetBool(hashAnim.punch, true);
            a = 0f;
        }
        else if (a > PunchHold) anim.SetBool(hashAnim.punch, false);
        else a += GameTime.deltaTime;
    }

    /// <summary>The swing sound: the weapon's firing sound, without position.</summary>
    public void PunchSound() => curWeapon?.PlayAudio();
}
