namespace OutbreakCity.Game.Vehicles;

/// <summary>A tracked vehicle moved by direct placement, with a turret, a gun and launchers.</summary>
public sealed partial class Tank : Component
{
    public Transform? Turret, MainGun;
    public Transform? sitPoint, exitPoint;
    public float health = 10000f, mHealth;
    public DriveVehicle? DriveVehicle;
    public GameObject? destrBody, smokeParticle;
    public int CurrentWeapon;

    public void Move(Vector2 moveVector) { }
    public void Aim(Vector2 aimVector) { }
    public void FireWeapon() { }
    public void SwitchWeapon() { }
    public void HitVehicle(float damage) { }
}

/// <summary>Feeds the tank from the controls every frame.</summary>
public sealed class TankController : Component
{
    public Tank? TargetTank;
    public void FireWeapon() => TargetTank?.FireWeapon();
    public void SwitchGun() => TargetTank?.SwitchWeapon();
}
