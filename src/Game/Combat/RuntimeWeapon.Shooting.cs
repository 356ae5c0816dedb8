namespace OutbreakCity.Game.Combat;

public sealed partial class RuntimeWeapon
{
    /// <summary>Effects, ammunition and the firing sound of one shot (AI shooters call it too).</summary>
    public void ShootWeapon()
    {
        w_hook?.Shoot();
        curAmmo -= 1;
        if (w_actual.audio.firing.clips.Count > 0) w_hook?.PlayAudio(w_actual.audio.firing, 1f);
    }

    /// <summary>The firing sound without position (punches, the flame-thrower).</summary>
    public void PlayAudio()
    {
        if (w_actual.audio.firing.clips.Count > 0) w_hook?.PlayAudio(w_actual.audio.firing, 0f);
    }
}
