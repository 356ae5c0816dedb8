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
}
