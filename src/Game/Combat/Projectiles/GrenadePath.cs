namespace OutbreakCity.Game.Combat;

/// <summary>Gravity and flight time of a previewed throw.</summary>
public readonly record struct GrenadeDescription(float Gravity, float Duration);

/// <summary>The ballistic arithmetic of thrown and launched projectiles.</summary>
public static class GrenadePath
{
    /// <summary>One step: the position moves with the old velocity, then gravity acts.</summary>
    public static void Step(ref Vector3 position, ref Vector3 velocity, float step, float gravity)
    {
        position += velocity * step;
        velocity -= new Vector3(0f, gravity * step, 0f);
    }

    /// <summary>Launch velocity for a yaw and pitch in degrees and a speed.</summary>
    public static Vector3 LaunchVelocity(float horizontalAngle, float angleInDegrees, float velocity)
    {
        var h = Vec3.Normalize(Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, horizontalAngle * Mathf.Deg2Rad)));
        float a = angleInDegrees * Mathf.Deg2Rad;
        return (h * MathF.Cos(a) + Vector3.UnitY * MathF.Sin(a)) * velocity;
    }

    /// <summary>Writes the path into <paramref name="buffer"/> and returns the points written (at least 1 unless the buffer is empty).</summary>
    public static int Calculate(Vector3 start, float horizontalAngle, float angleInDegrees, float velocity, GrenadeDescription desc, IList<Vector3> buffer, float step)
    {
        if (buffer.Count == 0) return 0;
        buffer[0] = start;
        int n = 1;
        // A step that is zero, negative or not a number would never end the loop.
        if (!(step > 0f) || !float.IsFinite(velocity) || !(desc.Duration > 0f) || buffer.Count < 2) return n;
        var p = start;
        var v = LaunchVelocity(horizontalAngle, angleInDegrees, velocity);
        float time = 0f;
        while (v.Length() > 0.1f)
        {
            Step(ref p, ref v, step, desc.Gravity);
            buffer[n++] = p;
            time += step;
            if (time >= desc.Duration || n >= buffer.Count) break;
        }
        return n;
    }

    /// <summary>Signed yaw of a vector from the world forward axis in degrees, −180..180; 0 for one too short to measure.</summary>
    public static float AngleOfVector(Vector3 vector)
    {
        var d = new Vector2(vector.Z, vector.X);
        if (d.LengthSquared() > 0.01f) d = Vector2.Normalize(d);
        if (d.LengthSquared() < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector2.Dot(d, Vector2.UnitX) / d.Length(), -1f, 1f);
        float angle = MathF.Acos(cos) * Mathf.Rad2Deg;
        return d.Y < 0f ? -angle : angle;
    }
}
