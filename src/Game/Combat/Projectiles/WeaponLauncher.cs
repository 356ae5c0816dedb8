/*
 * Fires one tank rocket per accepted Shoot call: the cooldown is checked first, then come shake,
 * muzzle effect, rocket, sound and the second half of the cooldown. Both spawned objects come from
 * ObjectPooler and may be null; the shot still counts and returns true.
 */
namespace OutbreakCity.Game.Combat;

/// <summary>One of a tank's launchers: fires pooled rockets along its forward axis with a little spread.</summary>
public sealed class WeaponLauncher : Component
{
    public bool OnActive;
    public float FireRate = 0.1f;
    public float Spread = 1f;
    public float ForceShoot = 8000f;
    public bool shake;
    public List<AudioClip> SoundGun = new();
    /// <summary>
    /// Negative infinity lets the first shot through at any game time.
    /// </summary>
    public float nextFireTime = float.NegativeInfinity;
    public AudioSource? audioSource;

    protected override void Start() => audioSource ??= GetComponent<AudioSource>();

    /// <summary>One shot; true when it went off. The next one needs two fire-rate intervals.</summary>
    public bool Shoot()
    {
        float now = GameTime.time;
        // With FireRate 0.1, a shot at 10.0 leaves 10.1 in nextFireTime, so the next must come
        // after 10.2.
        if (now <= nextFireTime + FireRate) return false;
        nextFireTime = now;
        if (shake) CameraShake.Once(4f, 6f, 0.2f, 1.2f);
        var muzzle = ObjectPooler.Spawn(EffectPrefabs.Muzzle, transform.position, transform.rotation);
        muzzle?.transform.SetParent(transform, true);
        // Spread 1 shifts each axis by up to 0.01, roughly half a degree sideways.
        var dir = transform.forward + new Vector3(GameRandom.Range(-Spread, Spread), GameRandom.Range(-Spread, Spread), GameRandom.Range(-Spread, Spread)) / 100f;
        var rocket = ObjectPooler.Spawn(EffectPrefabs.TankRocket, transform.position, Quat.LookRotation(Vec3.Normalize(dir)));
        if (rocket is not null)
        {
            rocket.GetComponent<MoverBullet>()?.Active();
            rocket.GetComponent<Rigidbody>()?.AddForce(dir * ForceShoot);
        }
        if (SoundGun.Count > 0 && audioSource is not null) audioSource.PlayOneShot(SoundGun[GameRandom.Range(0, SoundGun.Count)]);
        nextFireTime += FireRate;
        return true;
    }
}
