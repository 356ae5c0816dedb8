using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Content.Vehicles;

/// <summary>
/// What a wheeled vehicle's tyres find on each kind of the city's ground (grip, squeal or scrub, the rolling sound,
/// smoke or dust) and the effects its wheels and exhaust throw up.
/// </summary>
public static class TyreGround
{
    private static readonly Material dustMaterial = new(Color.white, "Wheel dust") { unlit = true, blend = BlendMode.Transparent };
    private static readonly Material flameMaterial = new(Color.white, "Boost flame") { unlit = true, blend = BlendMode.Additive };

    public static readonly Color TyreSmoke = new(0.86f, 0.86f, 0.84f, 0.55f), PavementSmoke = new(0.9f, 0.89f, 0.86f, 0.5f),
        EarthDust = new(0.58f, 0.47f, 0.32f, 0.6f), GrassDust = new(0.5f, 0.44f, 0.3f, 0.6f);

    /// <summary>A fresh table of the ground kinds for one vehicle. Earth and grass hold less and raise dust while rolling.</summary>
    public static HitGround[] Table() =>
    [
        new() { tag = GroundKinds.Street, grip = 1f, brakeSound = TyreSounds.Screech, brakeColor = TyreSmoke },
        new() { tag = GroundKinds.Pavement, grip = 0.95f, brakeSound = TyreSounds.Screech, brakeColor = PavementSmoke },
        new() { tag = GroundKinds.Dirt, grip = 0.7f, grounded = true, brakeSound = TyreSounds.Scrub, groundSound = TyreSounds.Gravel, brakeColor = EarthDust },
        new() { tag = GroundKinds.Grass, grip = 0.6f, grounded = true, brakeSound = TyreSounds.Scrub, groundSound = TyreSounds.Grass, brakeColor = GrassDust },
        // Whatever else a wheel may land on (a roof, a crate) is hard and smooth.
        new() { tag = "Untagged", grip = 0.95f, brakeSound = TyreSounds.Screech, brakeColor = TyreSmoke },
    ];

    /// <summary>Smoke or dust from one wheel, rising from the ground; the car or bike colours it by the ground.</summary>
    public static readonly Prefab WheelDust = new("WheelParticle", go =>
    {
        var plume = GameObject.Create("Plume", go.transform, Vector3.Zero);
        plume.transform.localRotation = Quat.Euler(-90f, 0f, 0f); // the cone opens upwards
        plume.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.loop = true;
            p.emissionRate = 30f;
            p.maxParticles = 60;
            p.startLifetime = new ParticleRange(0.7f, 1.4f);
            p.startSpeed = new ParticleRange(0.4f, 1.2f);
            p.startSize = new ParticleRange(0.3f, 0.55f);
            p.startColor = TyreSmoke;
            p.colorOverLifetime = [Color.white, new Color(1f, 1f, 1f, 0f)];
            p.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 3.5f);
            p.gravityModifier = -0.02f;
            p.damping = 1.5f;
            p.shapeAngle = 60f;
            p.shapeRadius = 0.2f;
            p.material = dustMaterial;
        });
    });

    /// <summary>The boost's flame out of a car's exhaust, held in the exhaust's own space so it keeps its shape at speed; starts hidden.</summary>
    public static ParticleSystem BoostFlame(Transform car, Vector3 at)
    {
        var go = GameObject.Create("BoostFlame", car, at);
        go.transform.localRotation = Quat.Euler(0f, 180f, 0f);
        var flame = go.AddComponent<ParticleSystem>(p =>
        {
            p.loop = true;
            p.emissionRate = 140f;
            p.maxParticles = 60;
            p.startLifetime = new ParticleRange(0.1f, 0.25f);
            p.startSpeed = new ParticleRange(4f, 7f);
            p.startSize = new ParticleRange(0.2f, 0.35f);
            p.startColor = new Color(0.45f, 0.65f, 1f);
            p.colorOverLifetime = [Color.white, new Color(1f, 0.55f, 0.15f, 0.8f), new Color(1f, 0.3f, 0.1f, 0f)];
            p.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.4f);
            p.shapeAngle = 6f;
            p.shapeRadius = 0.04f;
            p.simulationSpace = ParticleSpace.Local;
            p.material = flameMaterial;
        });
        go.SetActive(false);
        return flame;
    }
}
