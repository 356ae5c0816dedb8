namespace OutbreakCity.Engine;

/// <summary>How a keyframed clip moves between its keys.</summary>
public enum CurveInterpolation
{
    Linear,
    /// <summary>Passes through every key with a smooth (Hermite) path through its neighbours.</summary>
    Smooth,
}
