/*
 * Builds a complete tank in one call: Create makes a root with its body and two box colliders,
 * hangs the drawn parts from it, then hands the finished pieces to the Tank component. The parts
 * form a chain, root to turret to gun and pod, so turning the turret carries both weapons, their
 * muzzles and the seat with it. Shapes, markers, smoke and wreck come from VehicleKit, while
 * Launcher makes the two weapons. Tank is added after the parts because its setup stores
 * references to them.
 */
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Content.Vehicles;

/// <summary>A battle tank: tracked hull, a turning turret, a raised gun with its launcher, a rocket pod, a seat and its wreck.</summary>
public static class TankTemplate
{
    public const float Mass = 20000f;
    private static readonly Color olive = new(0.3f, 0.33f, 0.2f), dark = new(0.16f, 0.17f, 0.12f), track = new(0.1f, 0.1f, 0.1f);
    /// <summary>
    /// Made by the first tank and shared by later ones. The ??= takes no lock, unlike the caches
    /// behind the car sounds.
    /// </summary>
    private static AudioClip? cannon, pod;

    public static GameObject Create(Vector3 position, Quaternion rotation)
    {
        var root = VehicleKit.Root("Tank", position, rotation, Mass);
        var t = root.transform;
        // Root has already added the Rigidbody, so this lookup finds it.
        var rb = root.GetComponent<Rigidbody>()!;
        rb.angularDrag = 1f;
        root.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, 0.9f, 0f); c.size = new Vector3(3.4f, 1.5f, 6.2f); });
        // Belongs to the root, so it keeps facing along the hull while the drawn turret turns. It
        // spans 1.6 to 2.3 in height, overlapping the hull box, which ends at 1.65.
        root.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, 1.95f, -0.2f); c.size = new Vector3(2.3f, 0.7f, 2.8f); });

        VehicleKit.Part(t, "Hull", Vector3.Zero, mb =>
        {
            mb.AddBox(new Vector3(0f, 1.05f, 0f), new Vector3(2.4f, 0.9f, 6f), olive);
            mb.AddBox(new Vector3(0f, 1.2f, 3.1f), new Vector3(2.4f, 0.5f, 0.4f), dark);
            foreach (float x in new[] { -1.35f, 1.35f })
            {
                mb.AddBox(new Vector3(x, 0.5f, 0f), new Vector3(0.7f, 0.9f, 6.2f), track);
                mb.AddBox(new Vector3(x, 1.05f, 0f), new Vector3(0.8f, 0.12f, 6.3f), olive);
                // Five wheels a side, 1.15 apart and centred on the hull: z runs -2.3, -1.15, 0,
                // 1.15, 2.3.
                for (int i = 0; i < 5; i++)
                    mb.AddCylinder(VehicleKit.Tube(new Vector3(x * 1.02f, 0.45f, -2.3f + i * 1.15f), 0.38f, 0.2f, false), 10, dark);
            }
        });
        var turret = VehicleKit.Part(t, "Turret", new Vector3(0f, 1.6f, -0.2f), mb =>
        {
            mb.AddBox(new Vector3(0f, 0.35f, 0f), new Vector3(2.2f, 0.7f, 2.7f), olive);
            mb.AddBox(new Vector3(0f, 0.8f, -0.6f), new Vector3(0.8f, 0.25f, 0.8f), dark);
        }).transform;
        var gun = VehicleKit.Part(turret, "MainGun", new Vector3(0f, 0.4f, 1.3f), mb =>
        {
            mb.AddBox(new Vector3(0f, 0f, 0.2f), new Vector3(0.6f, 0.45f, 0.5f), dark);
            // The barrel runs from z 0.3 to 3.7 and its collar to 3.8, so the muzzle at 4.1 sits
            // 0.3 beyond the tip.
            mb.AddCylinder(VehicleKit.Tube(new Vector3(0f, 0f, 2f), 0.12f, 3.4f, true), 10, dark);
            mb.AddCylinder(VehicleKit.Tube(new Vector3(0f, 0f, 3.6f), 0.17f, 0.4f, true), 10, dark);
        }).transform;
        var podMount = VehicleKit.Part(turret, "RocketPod", new Vector3(1.25f, 0.6f, 0.2f), mb =>
            mb.AddBox(Vector3.Zero, new Vector3(0.4f, 0.4f, 1.1f), dark)).transform;

        // Both muzzles clear the hull and turret colliders at any turret angle, or a rocket would hit its own tank.
        var mainLauncher = Launcher(gun, "GunMuzzle", new Vector3(0f, 0f, 4.1f), 0.75f, 0.3f, cannon ??= SoundRecipes.Gunshot(7, 3f), true);
        // Measured flat from the turret's pivot, this muzzle is about 2.19 out (1.25 across, 1.8
        // forward), while the turret collider's corner reaches about 1.81. Moving the pod or
        // enlarging that box eats into this gap.
        var podLauncher = Launcher(podMount, "PodMuzzle", new Vector3(0f, 0f, 1.6f), 0.25f, 2f, pod ??= SoundRecipes.Gunshot(9, 1.5f), false);

        // Under the turret's hatch and turning with it: seated, only head and shoulders clear the hatch.
        var seat = VehicleKit.Marker(turret, "SitPoint", new Vector3(0f, 0.27f, -0.6f));
        // The hull collider ends at x -1.7, which leaves 0.9 between it and this point.
        var exit = VehicleKit.Marker(t, "ExitPoint", new Vector3(-2.6f, 0f, 0.5f));
        var smoke = VehicleKit.Smoke(t, new Vector3(0f, 2.3f, -1.5f));
        // Uses the hull collider's size and centre at half the tank's mass, so the wreck fills the
        // same space.
        var wreck = VehicleKit.Wreck(t, new Vector3(3.4f, 1.5f, 6.2f), new Vector3(0f, 0.9f, 0f), Mass / 2f, mb =>
        {
            mb.AddBox(new Vector3(0f, 0.9f, 0f), new Vector3(3.4f, 1.4f, 6.1f), VehicleKit.Charred);
            mb.AddBox(new Vector3(0.3f, 1.9f, -0.4f), new Vector3(2f, 0.6f, 2.4f), VehicleKit.Charred);
            mb.AddCylinder(VehicleKit.Tube(new Vector3(0.4f, 1.7f, 2.4f), 0.12f, 3f, true), 8, VehicleKit.Charred);
        });
        VehicleKit.EngineSound(root, 30f);

        root.AddComponent<Tank>(k =>
        {
            k.Turret = turret;
            k.MainGun = gun;
            // The main gun comes first and is the only launcher created active; keep this order
            // and the flags in step.
            k.WeaponLists = [mainLauncher, podLauncher];
            k.sitPoint = seat;
            k.exitPoint = exit;
            k.destrBody = wreck;
            k.smokeParticle = smoke;
            k.cameraViewSetting = new CameraViewSetting { distance = 10f, height = 3f, Angle = 10f };
        });
        root.AddComponent<TankController>();
        return root;
    }

    /// <summary>
    /// The active flag also decides whether the weapon shakes, so only the main gun does.
    /// </summary>
    private static WeaponLauncher Launcher(Transform parent, string name, Vector3 at, float fireRate, float spread, AudioClip shot, bool active)
    {
        var go = GameObject.Create(name, parent, at);
        go.AddComponent<AudioSource>(s =>
        {
            s.playOnAwake = false;
            s.spatialBlend = 1f;
            s.maxDistance = 150f;
            s.outputAudioMixerGroup = AudioMixer.main.FindGroup("SFX");
        });
        return go.AddComponent<WeaponLauncher>(l =>
        {
            l.OnActive = active;
            l.FireRate = fireRate;
            l.Spread = spread;
            l.SoundGun.Add(shot);
            l.shake = active;
        });
    }
}
