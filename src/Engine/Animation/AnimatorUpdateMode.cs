namespace OutbreakCity.Engine;

/// <summary>Which clock advances an animator: game time (stops when paused) or real time.</summary>
public enum AnimatorUpdateMode
{
    Normal,
    UnscaledTime,
}
