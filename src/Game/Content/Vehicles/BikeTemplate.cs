/*
 * Builds a complete motorbike from code: the physics root, the meshes, light, particles, sounds
 * and wreck, and the components that run them. Create makes the child objects first and adds the
 * control components last, because their setup takes references to those children. Frame, Wheel,
 * Exhaust and HandleTrigger make the separate pieces on top of VehicleKit. Positions are written
 * from the ground under the bike's middle with +z forward, and pivot is subtracted from whatever
 * hangs under the leaning body. The exhaust material and the crash clip are static and shared
 * between bikes.
 */
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Content.Vehicles;

/// <summary>A road motorbike: a leaning body with its handlebar, sprung axles, a seat, mount points, exhaust and its wreck.</summary>
public static class BikeTemplate
{
    // Heavy enough that the drive torque and the springs do not hop the rear wheel off the road.
    public const float Mass = 1000f;
    // A driven wheel turns the engine with it: at the default wheel weight the rear alone would weigh like two bikes
    // against the throttle and the bike would crawl to speed.
    public const float WheelWeight = 200f;
    /// <summary>Wheel centres: front and rear, at the wheel radius above the ground.</summary>
    public static readonly Vector3 FrontWheel = new(0f, 0.32f, 0.75f), RearWheel = new(0f, 0.32f, -0.72f);
    private static readonly Color paint = new(0.7f, 0.1f, 0.08f), chrome = new(0.6f, 0.6f, 0.62f), rubber = new(0.08f, 0.08f, 0.08f),
        seat = new(0.1f, 0.08f, 0.07f), engineGrey = new(0.3f, 0.3f, 0.32f);
    private static readonly Material exhaustMaterial = new(Color.white, "Exhaust") { unlit = true, blend = BlendMode.Additive };
    /// <summary>
    /// Made by the first Create that needs it and then kept, so later bikes do not run the sound
    /// recipe again.
    /// </summary>
    private static AudioClip? crashClip;

    public static GameObject Create(Vector3 position, Quaternion rotation)
    {
        var root = VehicleKit.Root("Bike", position, rotation, Mass);
        var t = root.transform;
        // The box spans 0.4 to 1.0 in height, so its underside stays above the wheel centres at
        // 0.32 and the wheels meet the ground first. Lowering it would let the hull scrape before
        // the springs have worked.
        root.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, 0.7f, 0f); c.size = new Vector3(0.5f, 0.6f, 1.7f); });

        // The visible body leans and lifts about the rear wheel's ground point.
        var pivot = new Vector3(0f, 0f, RearWheel.Z);
        // MainBody's origin lies 0.72 behind the root's, so each child subtracts pivot to keep its
        // place: the front axle at z 0.75 becomes 0.75 + 0.72 = 1.47 here. A child added without
        // the subtraction would sit 0.72 too far back.
        var mainBody = GameObject.Create("MainBody", t, pivot).transform;
        VehicleKit.Part(mainBody, "Frame", -pivot, Frame);
        // Local z of the handlebar points down its column, so it turns about the column.
        var bars = VehicleKit.Part(mainBody, "Handlebar", new Vector3(0f, 1.02f, 0.52f) - pivot, mb =>
        {
            mb.AddBox(Vector3.Zero, new Vector3(0.7f, 0.04f, 0.04f), chrome);
            mb.AddBox(new Vector3(-0.33f, 0f, 0f), new Vector3(0.1f, 0.05f, 0.05f), rubber);
            mb.AddBox(new Vector3(0.33f, 0f, 0f), new Vector3(0.1f, 0.05f, 0.05f), rubber);
            mb.AddBox(new Vector3(0f, 0.03f, -0.04f), new Vector3(0.18f, 0.1f, 0.1f), engineGrey);
            // The fork legs run along local z from 0 to 0.72. After the quarter turn below they
            // drop from the bar at height 1.02 to 0.30, just past the front wheel's centre at
            // 0.32, and their 0.12 along local y becomes 0.12 forward.
            foreach (float x in new[] { -0.09f, 0.09f })
                mb.AddBox(new Vector3(x, 0.12f, 0.36f), new Vector3(0.04f, 0.04f, 0.72f), chrome);
        }).transform;
        bars.localRotation = Quat.Euler(90f, 0f, 0f);

        // Each axle is an empty at a wheel's centre with the wheel mesh as a child at its zero.
        // BikeControl thus gets separate transforms for axle and wheel, and the mesh turns about
        // its own middle.
        var axleFront = GameObject.Create("AxleFront", mainBody, FrontWheel - pivot).transform;
        var axleBack = GameObject.Create("AxleBack", mainBody, RearWheel - pivot).transform;
        var wheelFront = Wheel(axleFront, "WheelFront");
        var wheelBack = Wheel(axleBack, "WheelBack");

        // Starts dark in two ways, by zero intensity and by being disabled, so lighting it means
        // changing both.
        var brakeLight = GameObject.Create("BrakeLight", mainBody, new Vector3(0f, 0.78f, -0.95f) - pivot).AddComponent<Light>(l =>
        {
            l.color = new Color(1f, 0.1f, 0.05f);
            l.intensity = 0f;
            l.range = 3f;
            l.enabled = false;
        });
        var exhaustLeft = Exhaust(mainBody, new Vector3(-0.18f, 0.35f, -0.98f) - pivot);
        var exhaustRight = Exhaust(mainBody, new Vector3(0.18f, 0.35f, -0.98f) - pivot);

        // The seat marker hangs under MainBody and leans with it. The handle triggers, ray point,
        // smoke and wreck hang under the root instead, so the body's lean does not move them.
        var sit = VehicleKit.Marker(mainBody, "SitPoint", new Vector3(0f, 0.85f, -0.2f) - pivot);
        var left = HandleTrigger(t, "LeftHandle", new Vector3(-0.8f, 0.6f, 0f));
        var right = HandleTrigger(t, "RightHandle", new Vector3(0.8f, 0.6f, 0f));
        var front = VehicleKit.Marker(t, "RaycastPoint", new Vector3(0f, 0.5f, 1.1f));
        var smoke = VehicleKit.Smoke(t, new Vector3(0f, 0.8f, 0.1f));
        var wreck = VehicleKit.Wreck(t, new Vector3(0.5f, 0.5f, 1.8f), new Vector3(0f, 0.4f, 0f), Mass, mb =>
        {
            mb.AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(0.4f, 0.45f, 1.5f), VehicleKit.Charred);
            mb.AddCylinder(VehicleKit.Tube(new Vector3(0f, 0.3f, 0.75f), 0.3f, 0.12f, false), 10, VehicleKit.Charred);
            mb.AddCylinder(VehicleKit.Tube(new Vector3(0f, 0.3f, -0.72f), 0.3f, 0.14f, false), 10, VehicleKit.Charred);
        });

        var idle = VehicleKit.EngineSound(root, 60f);
        idle.playOnAwake = true;
        // Made silent: the nitro voice stays inaudible until its volume is raised, while the idle
        // voice above starts with the bike.
        var nitro = VehicleKit.EngineSound(root, 120f);
        nitro.volume = 0f;
        var crash = root.AddComponent<AudioSource>(s =>
        {
            s.playOnAwake = false;
            s.spatialBlend = 1f;
            s.maxDistance = 60f;
            s.outputAudioMixerGroup = AudioMixer.main.FindGroup("SFX");
            s.clip = crashClip ??= SoundRecipes.Gunshot(5, 2.5f);
        });

        root.AddComponent<AIVehicle>(v =>
        {
            v.vehicleStatus = VehicleStatus.EmptyOff;
            v.health = 500f;
            v.explsRadius = 8f;
            v.raycastPoint = front;
            v.destrBody = wreck;
            v.smokeParticle = smoke;
        });
        root.AddComponent<VehicleHit>();
        root.AddComponent<VehicleSkidmarks>();
        root.AddComponent<BikeComponents>(b =>
        {
            b.sitPoint = sit;
            b.leftHandleTrigger = left;
            b.rightHandleTrigger = right;
            b.cameraViewSetting = new CameraViewSetting { distance = 4.5f, height = 1.3f, Angle = 12f };
        });
        root.AddComponent<BikeControl>(b =>
        {
            // The nested settings already hold their defaults when this callback runs, so whatever
            // is not assigned here keeps its default.
            b.bikeWheels.wheels.wheelFront = wheelFront;
            b.bikeWheels.wheels.wheelBack = wheelBack;
            b.bikeWheels.wheels.AxleFront = axleFront;
            b.bikeWheels.wheels.AxleBack = axleBack;
            // The front wheel's height above the ground serves as the radius of both wheels, here
            // and in Wheel. FrontWheel and RearWheel must therefore keep the same Y, or one of the
            // wheels would float or sink.
            b.bikeWheels.setting.Radius = FrontWheel.Y;
            b.bikeWheels.setting.Weight = WheelWeight;
            // Centres of mass are given from the wheels' mounting line, as for the cars; our root is on the ground.
            b.bikeSetting.shiftCentre += new Vector3(0f, FrontWheel.Y + b.bikeWheels.setting.Distance, 0f);
            b.bikeLights.brakeLights = [brakeLight];
            b.bikeSounds.IdleEngine = idle;
            b.bikeSounds.nitro = nitro;
            b.bikeSounds.crash = crash;
            b.bikeParticles.brakeParticlePrefab = TyreGround.WheelDust;
            b.bikeParticles.shiftParticle1 = exhaustLeft;
            b.bikeParticles.shiftParticle2 = exhaustRight;
            b.bikeSetting.MainBody = mainBody;
            b.bikeSetting.bikeSteer = bars;
            b.bikeSetting.hitGround = TyreGround.Table();
            // At full lock the front tyre slides, holding its sliding share: this grip gives about 0.85 g at town speeds.
            b.bikeSetting.stiffness = 1.4f;
        });
        return root;
    }

    private static void Frame(MeshBuilder mb)
    {
        mb.AddBox(new Vector3(0f, 0.78f, 0.2f), new Vector3(0.34f, 0.22f, 0.5f), paint);     // fuel tank
        mb.AddBox(new Vector3(0f, 0.76f, -0.3f), new Vector3(0.3f, 0.1f, 0.6f), seat);
        mb.AddBox(new Vector3(0f, 0.78f, -0.75f), new Vector3(0.26f, 0.12f, 0.4f), paint);   // tail
        mb.AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(0.3f, 0.32f, 0.45f), engineGrey);
        mb.AddBox(new Vector3(0f, 0.62f, 0.2f), new Vector3(0.08f, 0.08f, 0.9f), chrome);   // spine
        mb.AddBox(new Vector3(0f, 0.4f, -0.45f), new Vector3(0.3f, 0.06f, 0.6f), chrome);   // swing arm
        mb.AddBox(new Vector3(0f, 0.95f, 0.62f), new Vector3(0.3f, 0.25f, 0.1f), paint);    // headlamp cowl
        mb.AddBox(new Vector3(0f, 0.92f, 0.68f), new Vector3(0.14f, 0.12f, 0.04f), new Color(1f, 0.95f, 0.8f));
        foreach (float x in new[] { -0.18f, 0.18f })
            mb.AddCylinder(VehicleKit.Tube(new Vector3(x, 0.35f, -0.75f), 0.05f, 0.5f, true), 8, chrome);
    }

    private static Transform Wheel(Transform axle, string name) =>
        VehicleKit.Part(axle, name, Vector3.Zero, mb =>
        {
            // The pieces get wider as they get shorter across: tyre 0.12, rim 0.13, spoke bar
            // 0.14, so each stands 0.005 proud of the last on both sides. The bar is 0.32 × 1.8 =
            // 0.576 long, inside the tyre's 0.64.
            mb.AddCylinder(VehicleKit.Tube(Vector3.Zero, FrontWheel.Y, 0.12f, false), 14, rubber);
            mb.AddCylinder(VehicleKit.Tube(Vector3.Zero, FrontWheel.Y * 0.6f, 0.13f, false), 10, chrome);
            // A spoke bar shows the spin.
            mb.AddBox(Vector3.Zero, new Vector3(0.14f, FrontWheel.Y * 1.8f, 0.04f), engineGrey);
        }).transform;

    private static ParticleSystem Exhaust(Transform parent, Vector3 at)
    {
        var go = GameObject.Create("Exhaust", parent, at);
        // Half a turn points the emitter's local +z behind the bike.
        go.transform.localRotation = Quat.Euler(0f, 180f, 0f);
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.loop = true;
            // No flame shows until the rate is raised; BikeControl receives the system as a shift
            // particle. A puff lives 0.15 to 0.3 s at a speed of 3 to 5, so it covers about 0.45
            // to 1.5 before it dies.
            p.emissionRate = 0f;
            p.maxParticles = 30;
            p.startLifetime = new ParticleRange(0.15f, 0.3f);
            p.startSpeed = new ParticleRange(3f, 5f);
            p.startSize = new ParticleRange(0.08f, 0.14f);
            p.startColor = new Color(0.4f, 0.6f, 1f);
            p.colorOverLifetime = [Color.white, new Color(1f, 0.5f, 0.2f, 0f)];
            p.shapeAngle = 5f;
            p.material = exhaustMaterial;
        });
    }

    /// <summary>A mount point with the volume that offers the ride.</summary>
    private static Transform HandleTrigger(Transform parent, string name, Vector3 at)
    {
        var go = GameObject.Create(name, parent, at);
        go.tag = "HandleTrigger";
        go.layer = Layers.Vehicles;
        // Centred 0.8 to the side and 0.8 wide, the box covers 0.4 to 1.2 from the middle, clear
        // of the hull's half width of 0.25, and reaches from the ground to 1.2 up. As a trigger it
        // reports overlap without blocking anyone.
        go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(0.8f, 1.2f, 1.4f); });
        return go.transform;
    }
}
