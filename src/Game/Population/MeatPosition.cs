namespace OutbreakCity.Game.Population;

/// <summary>Puts the pieces of a reused gib object back together: the local poses of its whole tree as made.</summary>
public sealed class MeatPosition : Component
{
    public readonly List<Vector3> pos = new();
    public readonly List<Quaternion> rot = new();
    private readonly List<Transform> order = new();

    protected override void Awake() => Record();

    /// <summary>Remembers every transform's local pose, the object first, then its descendants in order.</summary>
    public void Record()
    {
        pos.Clear();
        rot.Clear();
        order.Clear();
        Walk(transform);
    }

    private void Walk(Transform t)
    {
        order.Add(t);
        pos.Add(t.localPosition);
        rot.Add(t.localRotation);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
    }

    /// <summary>Every piece (not the object itself) back at its recorded local pose, at rest.</summary>
    public void ResetMeat()
    {
        for (int i = 1; i < order.Count && i < pos.Count; i++)
        {
            var t = order[i];
            if (!t) continue;
            t.SetLocalPositionAndRotation(pos[i], rot[i]);
            if (t.GetComponent<Rigidbody>() is { } rb && !rb.isKinematic)
            {
                rb.velocity = Vector3.Zero;
                rb.angularVelocity = Vector3.Zero;
            }
            t.ResetInterpolation();
        }
    }
}
