namespace OutbreakCity.Engine;

/// <summary>How a 3D sound fades between its minimum and maximum distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>minDistance / distance: natural, still faintly audible at the maximum distance.</summary>
    Logarithmic = 0,
    /// <summary>Straight line from full volume at the minimum to silence at the maximum distance.</summary>
    Linear = 1,
}
