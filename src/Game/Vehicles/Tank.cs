/*
 * Places a tank directly each frame from hull and aim input, and takes damage until it is replaced
 * by a wreck. TankController.Update calls Move, which turns the hull and cuts the step short at
 * obstacles through Swept, then Aim, which sets the turret and gun angles. Damage arrives through
 * HitVehicle, which lowers mHealth and ends in Wreck. Once dead is set, driving, aiming, firing
 * and further damage are ignored.
 */
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Vehicles;

/// <summary>A tracked vehicle moved by direct placement, with a turret, a gun and launchers.</summary>
public sealed partial class Tank : Component, IVehicleHit
{
    /// <summary>Gap kept between the hull and whatever stops it.</summary>
    public const float Skin = 0.05f;

    public Transform? Turret, MainGun;
    public Vector3 TurretBaseAxis = new(0f, 1f, 0f);
    public Vector3 MainGunBaseAxis = new(1f, 0f, 0f);
    public float TurretSpeed = 20f;
    public float TankSpeed = 5f;
    public float TurnSpeed = 20f;
    public float MaingunMinTurnX = -10f, MaingunMaxTurnX = 45f;
    /// <summary>
    /// Least cosine of the hull's tilt from vertical; 0.7 allows about 45 degrees before Move
    /// refuses to drive.
    /// </summary>
    public float FlipRatio = 0.7f;
    public float rotationX;
    public Vector3 turrentEulerAngle, maingunEulerAngle;
    public AudioSource? audioSource;
    public Vector3 positionTemp;
    public Transform? sitPoint, exitPoint;
    public CameraViewSetting cameraViewSetting = new();
    /// <summary>
    /// health is the full amount and mHealth what remains; Start copies one to the other, so a
    /// changed maximum must be set before then.
    /// </summary>
    public float health = 10000f, mHealth;
    public DriveVehicle? DriveVehicle;
    public GameObject? destrBody, smokeParticle;
    public bool smoke, dead;
    public WeaponLauncher?[] WeaponLists = [];
    public int CurrentWeapon;
    /// <summary>Half the hull's size; spheres of <see cref="sweepRadius"/> at <see cref="sweepHeight"/> are swept from its leading face.</summary>
    public Vector3 hullHalfSize = new(1.7f, 0.65f, 3.1f);
    /// <summary>Local height of the swept spheres: they must clear the ground.</summary>
    public float sweepHeight = 0.9f;
    public float sweepRadius = 0.8f;

    private Rigidbody? body;
    /// <summary>
    /// Shared by all tanks, since each sweep reads its results before the next begins; dropped on a
    /// game reset.
    /// </summary>
    private static RaycastHit[]? hits;

    static Tank() => GameLoop.OnReset(() => hits = null);

    protected override void Awake()
    {
        audioSource ??= GetComponent<AudioSource>();
        body = GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        mHealth = health;
        if (Turret is not null) turrentEulerAngle = Turret.localEulerAngles;
        if (MainGun is not null) maingunEulerAngle = MainGun.localEulerAngles;
    }

    /// <summary>True while the hull stands up enough to drive.</summary>
    public bool Upright => Vector3.Dot(transform.up, Vector3.UnitY) >= FlipRatio;

    /// <summary>Hull turn (x) and drive (y), each −1..1, for this frame.</summary>
    public void Move(Vector2 moveVector)
    {
        if (dead || !Upright) return;
        float dt = GameTime.deltaTime;
        positionTemp = transform.position;
        var turn = Quat.AngleAxis(moveVector.X * TurnSpeed * dt, transform.up);
        var rotation = Quaternion.Normalize(turn * transform.rotation);
        // Built from the new rotation, so the tank drives along the heading it has after this
        // frame's turn.
        var delta = Vector3.Transform(Vector3.UnitZ, rotation) * (moveVector.Y * TankSpeed * dt);
        var position = positionTemp + Swept(delta);
        if (body is not null)
        {
            body.rotation = rotation;
            body.position = position;
        }
        else transform.SetPositionAndRotation(position, rotation);

        if (audioSource is not null)
        {
            // Pitch follows the distance really covered, so a blocked tank idles at 1; moving
            // 0.015 in a frame gives 1.5, and 0.02 or more gives 2.
            audioSource.pitch = Mathf.Clamp(Vector3.Distance(positionTemp, position) * 100f, 1f, 2f);
            audioSource.spatialBlend = 1f;
        }
    }

    // The part of a move the hull can make before it meets something: tracks never pass through walls.
    // Three spheres swept from the leading face cover its width.
    private Vector3 Swept(Vector3 delta)
    {
        float length = delta.Length();
        // Without a move there is no direction to divide out; Move still applies the turn.
        if (length < 1e-6f) return Vector3.Zero;
        var dir = delta / length;
        float r = MathF.Min(sweepRadius, MathF.Min(hullHalfSize.X, hullHalfSize.Z));
        // Sphere centres sit one radius inside the leading face so their front touches it: with
        // the defaults 3.1 - 0.8 = 2.3 ahead, or -2.3 when reversing. The side offset is likewise
        // 1.7 - 0.8 = 0.9.
        float face = Vector3.Dot(dir, transform.forward) >= 0f ? hullHalfSize.Z - r : r - hullHalfSize.Z;
        float side = MathF.Max(0f, hullHalfSize.X - r);
        var buffer = hits ??= new RaycastHit[16];
        float allowed = length;
        for (int k = -1; k <= 1; k++)
        {
            var origin = transform.TransformPoint(new Vector3(k * side, sweepHeight, face));
            // The cast reaches Skin further than the move, so an obstacle just past its end still
            // keeps the gap.
            int n = Physics.SphereCastAll(origin, r, dir, buffer, length + Skin, ~(1 << Layers.Wheels), QueryTriggerInteraction.Ignore);
            for (int i = 0; i < n; i++)
            {
                // The tank's own colliders lie in the path of the sweep and would otherwise stop
                // it.
                if (buffer[i].collider.transform.IsChildOf(transform)) continue;
                // The nearest hit of the three casts wins. A hit at 0.03 is closer than Skin and
                // gives 0, never a push backwards.
                allowed = MathF.Min(allowed, MathF.Max(0f, buffer[i].distance - Skin));
            }
            // Clears the used entries so the static buffer doesn't keep references to colliders.
            Array.Clear(buffer, 0, n);
        }
        return dir * allowed;
    }

    /// <summary>Turret turn (x) and gun raise (y) for this frame.</summary>
    public void Aim(Vector2 aimVector)
    {
        if (dead) return;
        float dt = GameTime.deltaTime;
        if (Turret is not null)
        {
            // The turret turns about the axis its mask names and keeps its rest angles on the others.
            var now = Turret.localEulerAngles;
            // The dot product picks the angle on the masked axis; dividing by the mask's sum
            // undoes its scale, and the floor avoids division by zero.
            float current = Vector3.Dot(now, TurretBaseAxis) / MathF.Max(1e-6f, TurretBaseAxis.X + TurretBaseAxis.Y + TurretBaseAxis.Z);
            float a = current + aimVector.X * TurretSpeed * dt;
            Turret.localEulerAngles = TurretBaseAxis * a + (Vector3.One - TurretBaseAxis) * turrentEulerAngle;
        }
        if (MainGun is not null)
        {
            // Positive aim lowers rotationX, and the minus sign below turns that into a larger
            // local angle. With the default limits the gun ranges from 45 below its rest angle to
            // 10 above it.
            rotationX = Mathf.Clamp(rotationX - aimVector.Y * TurretSpeed * dt, MaingunMinTurnX, MaingunMaxTurnX);
            MainGun.localEulerAngles = MainGunBaseAxis * -rotationX + maingunEulerAngle;
        }
    }

    public void FireWeapon()
    {
        if (dead) return;
        // The second launcher test uses the component's own truth value, which the null pattern
        // does not consult.
        if (CurrentWeapon >= 0 && CurrentWeapon < WeaponLists.Length && WeaponLists[CurrentWeapon] is { } launcher && launcher)
            launcher.Shoot();
    }

    public void SwitchWeapon()
    {
        if (WeaponLists.Length == 0) return;
        CurrentWeapon = CurrentWeapon + 1 >= WeaponLists.Length ? 0 : CurrentWeapon + 1;
        // Runs over the whole list so that exactly the selected slot is active, whatever was
        // active before.
        for (int i = 0; i < WeaponLists.Length; i++)
            if (WeaponLists[i] is { } launcher && launcher) launcher.OnActive = i == CurrentWeapon;
    }

    public void HitVehicle(float damage)
    {
        // A NaN would stick in mHealth and make both comparisons below false for good, leaving a
        // tank that cannot be destroyed.
        if (dead || !float.IsFinite(damage)) return;
        mHealth -= damage;
        // With 10000 health the smoke starts once about 3333 is left.
        if (mHealth <= health / 3f) smokeParticle?.SetActive(true);
        if (mHealth <= 0f) Wreck();
    }

    void IVehicleHit.HitVehicle(float damage, Transform? shooter, bool fromGG, bool expl) => HitVehicle(damage);

    private void Wreck()
    {
        if (dead) return;
        // Set before anything else so that damage caused by the wrecking itself cannot start it
        // again.
        dead = true;
        AIVehicle.ShakeNearPlayer(transform.position);
        // The driver is looked up first because the lookup depends on DriveVehicle, which is
        // cleared next.
        var driver = DriveVehicle is not null ? AIVehicle.Occupant(sitPoint) : null;
        DriveVehicle = null;
        // Detaches the controllers at once; TankController.Update checks for this after firing and
        // skips Move and Aim.
        foreach (var controller in TankController.All(this)) controller.TargetTank = null;
        ObjectPooler.Spawn(EffectPrefabs.BigExpl, transform.position + Vector3.UnitY, Quaternion.Identity);
        var wreck = AIVehicle.ShowWreck(destrBody, smokeParticle);
        // The occupant is handled before the tank is destroyed, and the result decides whether the
        // player's camera must be brought back.
        bool playerInside = AIVehicle.KillOccupant(driver, wreck?.transform, false);
        if (playerInside) AIVehicle.PlayerCameraBack();
        Destroy(gameObject);
    }
}
