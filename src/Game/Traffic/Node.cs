using OutbreakCity.Engine;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Traffic;

/// <summary>One point of a road path; traffic reads the object's name as its number along the path.</summary>
public sealed class Node : Component
{
    /// <summary>The node before this one; on a path's first node, the junction at that end.</summary>
    public Transform? previousNode;
    /// <summary>The node after this one; on a path's last node, the junction at that end.</summary>
    public Transform? nextNode;
    /// <summary>Half-width of the road here: how far sideways traffic may drive.</summary>
    public float widthDistance = 5f;
    public Color nodeColor = Color.green;
    /// <summary>Written by the junction that controls this node.</summary>
    public TrafficMode trafficMode = TrafficMode.Go;
    /// <summary>"PreviousPoint" or "NextPoint" on the end nodes that touch junctions; empty elsewhere.</summary>
    public string nodeState = "";
    /// <summary>"OneWay" or "TwoWay".</summary>
    public string mode = "OneWay";
    public string parentPath = "";
    public bool firistNode, lastNode;
    /// <summary>Controlled by a junction's light cycle.</summary>
    public bool trafficNode;
}
