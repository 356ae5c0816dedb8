using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Content.Vehicles;

/// <summary>Pieces the motorbike, the helicopter and the tank are built from: meshed parts, smoke, wreck, engine sound.</summary>
internal static class VehicleKit
{
    private static readonly Material paint = new(Color.white, "Vehicle paint");
    private static readonly Material smokeMaterial = new(Color.white, "Vehicle smoke") { unlit = true, blend = BlendMode.Transparent };
    private static AudioClip? engine;

    public static readonly Color Charred = new(0.12f, 0.11f, 0.1f);

    /// <summary>A drawn child: one mesh, built in the child's own space.</summary>
    public static GameObject Part(Transform parent, string name, Vector3 localPosition, Action<MeshBuilder> build)
    {
        var go = GameObject.Create(name, parent, localPosition);
        var mb = new MeshBuilder(name);
        build(mb);
        var mesh = mb.ToMesh();
        go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = paint; });
        return go;
    }

    /// <summary>The unit cylinder turned to lie along x (an axle, a wheel) or z (a barrel).</summary>
    public static Matrix4x4 Tube(Vector3 center, float radius, float length, bool alongZ) =>
        Matrix4x4.CreateScale(radius * 2f, length, radius * 2f)
        * (alongZ ? Matrix4x4.CreateRotationX(MathF.PI / 2f) : Matrix4x4.CreateRotationZ(MathF.PI / 2f))
        * Matrix4x4.CreateTranslation(center);

    /// <summary>Dark smoke rising from a badly damaged vehicle; starts hidden.</summary>
    public static GameObject Smoke(Transform parent, Vector3 localPosition)
    {
        var go = GameObject.Create("Smoke", parent, localPosition);
        go.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        go.AddComponent<ParticleSystem>(p =>
        {
            p.loop = true;
            p.emissionRate = 10f;
            p.maxParticles = 40;
            p.startLifetime = new ParticleRange(1.5f, 2.5f);
            p.startSpeed = new ParticleRange(1f, 2f);
            p.startSize = new ParticleRange(0.6f, 1f);
            p.startColor = new Color(0.15f, 0.14f, 0.13f, 0.7f);
            p.colorOverLifetime = [Color.white, new Color(1f, 1f, 1f, 0f)];
            p.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 3f);
            p.gravityModifier = -0.05f;
            p.shapeAngle = 12f;
            p.shapeRadius = 0.3f;
            p.material = smokeMaterial;
        });
        go.SetActive(false);
        return go;
    }

    /// <summary>The burnt hull left behind: its own body, hidden until the vehicle blows up.</summary>
    public static GameObject Wreck(Transform root, Vector3 size, Vector3 center, float mass, Action<MeshBuilder> build)
    {
        var go = Part(root, "Wreck", Vector3.Zero, build);
        go.tag = "Vehicle";
        go.layer = Layers.Vehicles;
        go.AddComponent<Rigidbody>(r => r.mass = mass);
        go.AddComponent<BoxCollider>(c => { c.size = size; c.center = center; });
        go.SetActive(false);
        return go;
    }

    /// <summary>A looped, positional engine sound that the vehicle starts when driven.</summary>
    public static AudioSource EngineSound(GameObject on, float firingHz)
    {
        return on.AddComponent<AudioSource>(s =>
        {
            s.playOnAwake = false;
            s.loop = true;
            s.spatialBlend = 1f;
            s.maxDistance = 80f;
            s.volume = 0.6f;
            s.outputAudioMixerGroup = AudioMixer.main.FindGroup("SFX");
            // Made once per pitch: synthesising it for every new motorbike cost a frame each.
            s.clip = firingHz == 45f ? engine ??= SoundRecipes.EngineLoop() : VehicleSounds.Engine(firingHz);
        });
    }

    /// <summary>The root every vehicle shares: tagged, on the vehicles' layer, with its body.</summary>
    public static GameObject Root(string name, Vector3 position, Quaternion rotation, float mass)
    {
        var root = new GameObject(name) { tag = "Vehicle", layer = Layers.Vehicles };
        root.transform.SetPositionAndRotation(position, rotation);
        root.AddComponent<Rigidbody>(r => r.mass = mass);
        return root;
    }

    public static Transform Marker(Transform parent, string name, Vector3 localPosition) =>
        GameObject.Create(name, parent, localPosition).transform;
}
