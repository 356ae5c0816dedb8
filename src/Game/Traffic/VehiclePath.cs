using OutbreakCity.Engine;

namespace OutbreakCity.Game.Traffic;

/// <summary>One road path: its nodes are its children, in child order.</summary>
public sealed class VehiclePath : Component
{
    public Color pathColor = new(1f, 0.5f, 0f);
    /// <summary>The node an authoring tool is working on.</summary>
    public Node? nodeComponent;
    /// <summary>The path's first node, found on start.</summary>
    public Transform? firstNode;

    protected override void Start()
    {
        if (transform.childCount == 0) return;
        firstNode = transform.GetChild(0);
        // A junction may have set the first node's direction rule on creation: the whole path follows it.
        var first = firstNode.GetComponent<Node>();
        if (first is null) return;
        for (int i = 0; i < transform.childCount; i++)
        {
            var node = transform.GetChild(i).GetComponent<Node>();
            if (node is not null) node.mode = first.mode;
        }
    }
}
