namespace OutbreakCity.Game.Vehicles;

/// <summary>A ground kind under a wheel, matched by the surface's tag.</summary>
public sealed class HitGround
{
    public string tag = "street";
    public bool grounded;
    public AudioClip? brakeSound, groundSound;
    public Color brakeColor = Color.white;
    /// <summary>How well tyres hold on this ground, as a share of their grip on asphalt.</summary>
    public float grip = 1f;

    /// <summary>How far (m/s) a rim may run ahead of the ground or behind it before the wheel counts as spinning or locked.</summary>
    public const float SpinSlip = 2.5f;

    /// <summary>A wheel spinning on the spot or locked and dragged: it squeals and smokes as a sideways slide does.</summary>
    public static bool Spinning(in WheelHit hit) => MathF.Abs(hit.forwardSlip) > SpinSlip;

    /// <summary>The grip of the ground a wheel stands on: that of the last kind in the table matching its tag, 1 for any other.</summary>
    public static float Grip(HitGround[] table, Collider? ground)
    {
        if (ground is null) return 1f;
        string tag = ground.tag;
        float grip = 1f;
        foreach (var g in table)
            if (g.tag == tag) grip = g.grip;
        return float.IsFinite(grip) ? MathF.Max(grip, 0f) : 1f;
    }

    /// <summary>Gives a wheel's effect the sound and colour of the surface it is on (the last matching kind wins);
    /// true when that surface raises dust.</summary>
    public static bool Apply(HitGround[] table, in WheelHit hit, bool handBrake, float speed, AudioSource? audio, ParticleSystem? particles)
    {
        bool grounded = false;
        string? surface = hit.collider?.tag;
        foreach (var g in table)
        {
            if (g.tag != surface) continue;
            grounded = g.grounded;
            if (audio is not null)
            {
                if ((handBrake || MathF.Abs(hit.sidewaysSlip) > 0.5f || Spinning(hit)) && speed > 1f) audio.clip = g.brakeSound;
                // Skid sounds loop, so waiting for one to finish would keep it for ever: the ground's own sound
                // takes over as soon as the skid ends.
                else if (audio.clip != g.groundSound) audio.clip = g.groundSound;
            }
            if (particles is not null) particles.startColor = g.brakeColor;
        }
        return grounded;
    }
}

public sealed class WheelSetting
{
    public float Radius = 0.4f, Weight = 1000f, Distance = 0.2f;
}

/// <summary>One wheel as the car or bike logic tracks it.</summary>
public sealed class WheelComponent
{
    public Transform? wheel, axle;
    public WheelCollider? collider;
    public Vector3 startPos;
    public float rotation, rotation2, maxSteer, pos_y;
    public bool drive;
}

/// <summary>The seat and view settings a vehicle hands the vehicle camera.</summary>
public sealed class CameraViewSetting
{
    public List<Transform> cameraViews = new();
    public float distance = 5f, height = 1f, Angle = 20f;
}
