namespace OutbreakCity.Game.Vehicles;

/// <summary>
/// Drive that lets off while a driven wheel spins on the spot. A tyre spinning far past its peak grips less and
/// less, so without it a wheel that once broke loose would spin ever faster instead of pulling; with it the wheel
/// spins briefly, smoking, and bites again.
/// </summary>
public static class Traction
{
    /// <summary>Share of the motor torque kept each step the wheel spins.</summary>
    public const float LetOff = 0.7f;

    /// <summary>The wheel's rim runs ahead of the ground (or behind it, reversing) by more than <paramref name="slip"/> m/s.</summary>
    public static bool Spinning(WheelCollider col, float slip) =>
        col.GetGroundHit(out var hit) && MathF.Abs(hit.forwardSlip) > slip;

    /// <summary>Degrees from a vehicle's nose to where it is going, positive when it slides to its right; 0 near a standstill.</summary>
    public static float SlipAngle(Rigidbody body)
    {
        var v = body.velocity;
        float along = Vector3.Dot(v, body.transform.forward), side = Vector3.Dot(v, body.transform.right);
        return along * along + side * side < 0.25f ? 0f : MathF.Atan2(side, along) * Mathf.Rad2Deg;
    }
}
