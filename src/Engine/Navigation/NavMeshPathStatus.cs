namespace OutbreakCity.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete,
    /// <summary>The destination cannot be reached: the path goes as near to it as the mesh allows.</summary>
    PathPartial,
    /// <summary>No path: the start (or the destination) is not on the mesh.</summary>
    PathInvalid,
}
