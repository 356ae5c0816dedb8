namespace OutbreakCity.Game.Vehicles;

/// <summary>Feeds the tank from the controls every frame.</summary>
public sealed class TankController : Component
{
    public const float AimScale = 0.1f;

    public Tank? TargetTank;

    private static readonly List<TankController> live = new();

    static TankController() => GameLoop.OnReset(live.Clear);

    public void FireWeapon() => TargetTank?.FireWeapon();
    public void SwitchGun() => TargetTank?.SwitchWeapon();

    protected override void OnEnable() => live.Add(this);
    protected override void OnDisable() => live.Remove(this);

    /// <summary>The controllers driving a tank.</summary>
    internal static IEnumerable<TankController> All(Tank tank)
    {
        for (int i = live.Count - 1; i >= 0; i--)
            if (live[i].TargetTank == tank) yield return live[i];
    }

    protected override void Update()
    {
        if (TargetTank is not { } tank || !tank || GameTime.timeScale == 0f) return;
        if (Input.GetButton("FireTank")) FireWeapon();
        // One launcher further per press: held, the key would spin through them every frame.
        if (Input.GetButtonDown("SwitchGunTank")) SwitchGun();
        // Fired or switched into its own wreck this frame.
        if (TargetTank is null) return;
        tank.Move(new Vector2(Input.GetAxis("TankHor"), Input.GetAxis("TankVer")));
        tank.Aim(new Vector2(Input.GetAxis("TankHor2") * AimScale, Input.GetAxis("TankVer2") * AimScale));
    }
}
