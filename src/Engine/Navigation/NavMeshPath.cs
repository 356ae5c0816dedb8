using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// A path over the navigation mesh: its corners from the start to the end (the string pulled tight
/// through the polygons it crosses) and whether it reaches the destination. Reuse one object for
/// many queries: it keeps its lists and allocates nothing once they are large enough.
/// </summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> cornerList = new();
    /// <summary>The polygons the path crosses, from the start's to the end's.</summary>
    internal readonly List<int> corridor = new();

    public IReadOnlyList<Vector3> corners => cornerList;
    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>Length along the corners.</summary>
    public float length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < cornerList.Count; i++) sum += Vector3.Distance(cornerList[i - 1], cornerList[i]);
            return sum;
        }
    }

    public void ClearCorners()
    {
        cornerList.Clear();
        corridor.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }
}
