using OutbreakCity.Game.Vehicles;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Content.Vehicles;

/// <summary>
/// Puts a car together from its design: the drivable chassis, then the merged body, doors, seats with their
/// exits and boarding points, the door-handle triggers and colliders, lights, steering wheel, sounds,
/// camera views, the hidden wreck and damage smoke, and the police light bar where the design has one.
/// </summary>
public static partial class CarTemplate
{
    public const string HandleTriggerTag = "HandleTrigger", LeftHandleTag = "LeftHandle", RightHandleTag = "RightHandle";

    private static readonly Material smokeMaterial = new(Color.white, "Car smoke") { unlit = true, blend = BlendMode.Transparent };

    /// <summary>A new car of a design at a place; <paramref name="paint"/> overrides the design's colour.</summary>
    public static GameObject Create(CarDesign design, Vector3 position, Quaternion rotation, Color? paint = null) =>
        Prefab.Build(() => Assemble(design, position, rotation, paint ?? design.paint));

    private static GameObject Assemble(CarDesign d, Vector3 position, Quaternion rotation, Color paint)
    {
        var s = d.plan;
        var root = CarChassis.Build(s, position, rotation);
        root.name = d.objectName;
        root.tag = "Vehicle";
        root.layer = Layers.Vehicles;
        var t = root.transform;
        float hw = s.size.X * 0.5f, hl = s.size.Z * 0.5f, floor = CarModels.Floor(s), belt = CarModels.Belt(d), top = floor + s.size.Y;

        var body = t.Find("Body")?.gameObject ?? new GameObject("Body", t);
        body.layer = Layers.Vehicles;
        var material = new Material(Color.white, d.kind);
        body.AddComponent<MeshRenderer>(r => { r.mesh = CarModels.Body(d, paint); r.material = material; });

        // The chassis has applied the design's tuning.
        var control = GetOrAdd<VehicleControl>(root);
        var ai = GetOrAdd<AIVehicle>(root);
        GetOrAdd<VehicleHit>(root);
        ai.health = d.health;
        ai.startCar = false;
        ai.vehicleType = d.type;
        ai.policeAI = d.police;
        ai.raycastPoint = Child(t, "RaycastPoint", new Vector3(0f, belt, hl + 0.1f)).transform;

        var car = GetOrAdd<CarComponents>(root);
        car.boostButton = d.shape == CarShape.Buggy;
        var parts = GetOrAdd<CarSeatParts>(root);
        Seats(d, t, car, parts, paint, material, hw, floor, belt);
        HandleVolumes(d, t, hw, floor, belt);

        control.carSetting.carSteer = SteeringWheel(d, t, hw, belt).transform;
        control.carLights.brakeLights = [Lamp(t, "BrakeLightL", new(-hw * 0.72f, floor + 0.45f, -hl - 0.2f), new Color(1f, 0.1f, 0.05f)),
            Lamp(t, "BrakeLightR", new(hw * 0.72f, floor + 0.45f, -hl - 0.2f), new Color(1f, 0.1f, 0.05f))];
        control.carLights.reverseLights = [Lamp(t, "ReverseLight", new(0f, floor + 0.45f, -hl - 0.25f), new Color(1f, 1f, 0.95f))];
        foreach (float side in new[] { -1f, 1f })
        {
            // Headlights wait for the night; the lamps in the body mesh read by day.
            var head = Child(t, side < 0 ? "HeadLightL" : "HeadLightR", new Vector3(side * hw * 0.72f, belt - 0.18f, hl + 0.4f));
            head.AddComponent<Light>(l => { l.color = new Color(1f, 0.95f, 0.8f); l.intensity = 1.5f; l.range = 9f; l.enabled = false; });
        }

        Sounds(d, t, control);
        control.carSetting.hitGround = TyreGround.Table();
        control.carParticles.brakeParticlePerfab = TyreGround.WheelDust;
        control.carParticles.shiftParticle1 = TyreGround.BoostFlame(t, new Vector3(hw * 0.45f, floor + 0.15f, -hl - 0.1f));
        GetOrAdd<VehicleSkidmarks>(root);
        CameraViews(d, t, car, belt, top, hl);
        ai.destrBody = Wreck(d, t, paint);
        ai.smokeParticle = Smoke(t, new Vector3(0f, belt, d.shape == CarShape.Buggy ? -hl + 0.5f : hl - 0.8f));
        if ((d.extras & CarExtras.LightBar) != 0) car.polLights = LightBar(t, top, hl);
        return root;
    }

    private static T GetOrAdd<T>(GameObject go) where T : Component, new() => go.GetComponent<T>() ?? go.AddComponent<T>();

    private static GameObject Child(Transform parent, string name, Vector3 localPosition, int layer = Layers.Vehicles)
    {
        var go = GameObject.Create(name, parent, localPosition);
        go.layer = layer;
        return go;
    }

    /// <summary>Where the front seats sit along the car.</summary>
    private static float FrontSeatZ(CarDesign d) => d.shape switch
    {
        CarShape.Truck => d.plan.size.Z * 0.5f - 1.2f,
        CarShape.Van => d.plan.size.Z * 0.5f - 1.6f,
        CarShape.Pickup => d.plan.size.Z * 0.05f,
        CarShape.Muscle or CarShape.Sports => -d.plan.size.Z * 0.05f,
        _ => 0f,
    };

    /// <summary>
    /// Seats 0 (driver, left) and 1 (front passenger), and 2-3 behind them on four-seaters; for each an exit
    /// point, a boarding point facing the door and the door's hinge.
    /// </summary>
    private static void Seats(CarDesign d, Transform t, CarComponents car, CarSeatParts parts, Color paint, Material material,
        float hw, float floor, float belt)
    {
        var seats = Child(t, "Seats", Vector3.Zero).transform;
        var outs = Child(t, "Outs", Vector3.Zero).transform;
        var handles = Child(t, "Handles", Vector3.Zero).transform;
        var doors = Child(t, "Doors", Vector3.Zero).transform;
        float front = FrontSeatZ(d), seatY = d.shape == CarShape.Truck ? floor + 0.8f : floor + 0.25f;
        // Four-seaters get two shorter doors a side that meet without overlapping.
        float doorLength = d.seats == 2 ? 1.25f : 0.85f;
        var doorMesh = d.shape == CarShape.Buggy ? null : CarModels.Door(d, paint, doorLength);
        for (int i = 0; i < d.seats; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = i < 2 ? front : front - 0.9f;
            car.sitPoint.Add(Child(seats, "Seat" + i, new Vector3(side * hw * 0.45f, seatY, z)).transform);
            var exit = Child(outs, "Out" + i, new Vector3(side * (hw + 0.8f), 0f, z));
            car.outs.Add(exit.transform);
            var handle = Child(handles, "Handle" + i, new Vector3(side * (hw + 0.45f), 0f, z + 0.15f));
            handle.transform.localRotation = Quat.Euler(0f, side < 0 ? 90f : -90f, 0f);
            parts.handles.Add(handle.transform);
            var door = Child(doors, "Door" + i, new Vector3(side * hw, 0f, z + doorLength * 0.55f));
            parts.doors.Add(door.transform);
            if (doorMesh is not null) door.AddComponent<MeshRenderer>(r => { r.mesh = doorMesh; r.material = material; r.cullDistance = 80f; });
        }
    }

    /// <summary>The get-in volumes, one each side at the front door, and the door-handle colliders.</summary>
    private static void HandleVolumes(CarDesign d, Transform t, float hw, float floor, float belt)
    {
        float z = FrontSeatZ(d);
        foreach (float side in new[] { -1f, 1f })
        {
            // Generous, so walking past the door is enough to be offered the seat.
            var trigger = Child(t, side < 0 ? "LeftHandleTrigger" : "RightHandleTrigger", new Vector3(side * (hw + 0.8f), 0.9f, z));
            trigger.tag = HandleTriggerTag;
            trigger.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(1.6f, 1.8f, 2.2f); });
            var handle = Child(t, side < 0 ? LeftHandleTag : RightHandleTag, new Vector3(side * (hw - 0.1f), MathF.Max(floor + 0.3f, belt - 0.15f), z + 0.2f));
            handle.tag = side < 0 ? LeftHandleTag : RightHandleTag;
            handle.AddComponent<BoxCollider>(c => c.size = new Vector3(0.18f, 0.12f, 0.3f));
        }
    }

    /// <summary>A steering wheel before the driver; it turns about its own z axis.</summary>
    private static GameObject SteeringWheel(CarDesign d, Transform t, float hw, float belt)
    {
        var wheel = Child(t, "SteeringWheel", new Vector3(-hw * 0.45f, belt + (d.shape == CarShape.Buggy ? 0.2f : 0.05f), FrontSeatZ(d) + 0.5f));
        wheel.transform.localRotation = Quat.Euler(-25f, 0f, 0f);
        wheel.AddComponent<MeshRenderer>(r => { r.mesh = CarModels.SteeringWheel; r.material = new Material(Color.white, "Steering wheel"); r.cullDistance = 25f; });
        return wheel;
    }

    private static Light Lamp(Transform t, string name, Vector3 at, Color color)
    {
        // Dark until the car logic brightens it (to 8); a short reach keeps that a glow on the bumper and road.
        return Child(t, name, at).AddComponent<Light>(l => { l.color = color; l.range = 1.6f; l.intensity = 0f; l.enabled = false; });
    }

    private static void Sounds(CarDesign d, Transform t, VehicleControl control)
    {
        var group = AudioMixer.main.FindGroup("SFX");
        AudioSource Source(string name, AudioClip clip, bool loop, float maxDistance, float volume) =>
            Child(t, name, Vector3.Zero).AddComponent<AudioSource>(a =>
            {
                a.clip = clip;
                a.loop = loop;
                a.playOnAwake = loop;
                a.spatialBlend = 1f;
                a.maxDistance = maxDistance;
                a.volume = volume;
                a.outputAudioMixerGroup = group;
            });
        var sounds = control.carSounds;
        sounds.IdleEngine = Source("EngineSound", VehicleSounds.Engine(d.engineHz), true, 45f, 0.5f);
        sounds.nitro = Source("NitroSound", VehicleSounds.Nitro, true, 40f, 0f);
        sounds.nitro.playOnAwake = false;
        sounds.crash = Source("CrashSound", VehicleSounds.Crash, false, 60f, 1f);
        sounds.horn = Source("HornSound", VehicleSounds.Horn(d.hornHz), false, 80f, 1f);
        sounds.openDoor = Source("OpenDoorSound", VehicleSounds.DoorOpen, false, 25f, 0.8f);
        sounds.closeDoor = Source("CloseDoorSound", VehicleSounds.DoorClose, false, 25f, 0.9f);
    }

    /// <summary>The trailing view's set-up, scaled to the car, and two fixed views: over the bonnet and high behind.</summary>
    private static void CameraViews(CarDesign d, Transform t, CarComponents car, float belt, float top, float hl)
    {
        var views = car.cameraViewSetting;
        views.distance = d.plan.size.Z + 1.2f;
        views.height = top * 0.6f + 0.3f;
        views.Angle = d.shape == CarShape.Truck ? 12f : 16f;
        var group = Child(t, "CameraViews", Vector3.Zero).transform;
        views.cameraViews.Add(Child(group, "Bonnet", new Vector3(0f, belt + 0.45f, hl * 0.2f)).transform);
        var high = Child(group, "High", new Vector3(0f, top + 3f, -hl - 6f));
        high.transform.localRotation = Quat.Euler(18f, 0f, 0f);
        views.cameraViews.Add(high.transform);
    }

    /// <summary>The inactive burnt-out copy with its own body, shown where the car was when it blows up.</summary>
    private static GameObject Wreck(CarDesign d, Transform t, Color paint)
    {
        var s = d.plan;
        var wreck = Child(t, "Wreck", Vector3.Zero);
        wreck.tag = "Vehicle";
        wreck.AddComponent<MeshRenderer>(r => { r.mesh = CarModels.Wreck(d, paint); r.material = new Material(Color.white, "Wreck"); });
        // It rests on its burnt tyres: the box reaches the ground.
        float height = CarModels.Floor(s) + s.size.Y;
        wreck.AddComponent<BoxCollider>(c => { c.size = new Vector3(s.size.X, height, s.size.Z); c.center = new Vector3(0f, height * 0.5f, 0f); });
        wreck.AddComponent<Rigidbody>(r => { r.mass = s.mass; r.angularDrag = 0.5f; });
        wreck.SetActive(false);
        return wreck;
    }

    /// <summary>Dark smoke from the engine, shown once the car is badly hurt.</summary>
    private static GameObject Smoke(Transform t, Vector3 at)
    {
        var smoke = Child(t, "Smoke", at);
        smoke.AddComponent<ParticleSystem>(p =>
        {
            p.loop = true;
            p.emissionRate = 14f;
            p.maxParticles = 60;
            p.startLifetime = new ParticleRange(1.2f, 2f);
            p.startSpeed = new ParticleRange(0.8f, 1.6f);
            p.startSize = new ParticleRange(0.4f, 0.7f);
            p.startColor = new Color(0.22f, 0.21f, 0.2f, 0.65f);
            p.colorOverLifetime = [new Color(1f, 1f, 1f, 1f), new Color(1f, 1f, 1f, 0f)];
            p.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 3f);
            p.gravityModifier = -0.05f;
            p.shape = ParticleShape.Cone;
            p.shapeAngle = 15f;
            p.shapeRadius = 0.3f;
            p.material = smokeMaterial;
        });
        smoke.SetActive(false);
        return smoke;
    }

    /// <summary>The roof bar's two flares and the siren.</summary>
    private static PoliceLight LightBar(Transform t, float top, float hl)
    {
        var bar = Child(t, "LightBar", new Vector3(0f, top + 0.14f, -hl * 0.15f));
        LensFlare Flare(string name, float x, Color color) => Child(bar.transform, name, new Vector3(x, 0.05f, 0f)).AddComponent<LensFlare>(f =>
        {
            f.directional = false;
            f.color = color;
            f.size = 0.07f;
            f.brightness = 0f;
        });
        var blue = Flare("Blue", -0.3f, new Color(0.2f, 0.35f, 1f));
        var red = Flare("Red", 0.3f, new Color(1f, 0.15f, 0.1f));
        bar.AddComponent<AudioSource>(a =>
        {
            a.clip = VehicleSounds.Siren;
            a.loop = true;
            a.playOnAwake = false;
            a.spatialBlend = 1f;
            a.maxDistance = 150f;
            a.outputAudioMixerGroup = AudioMixer.main.FindGroup("SFX");
        });
        return bar.AddComponent<PoliceLight>(p => { p.blue = blue; p.red = red; });
    }
}
