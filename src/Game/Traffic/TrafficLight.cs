using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Traffic;

/// <summary>A light model showing the mode of one node: exactly one lamp lit near the player, none far away.</summary>
public sealed class TrafficLight : Component
{
    /// <summary>Beyond this distance from the player (squared: 200²) every lamp is off.</summary>
    public const float ShowRangeSqr = 200f * 200f;

    public Transform? currentNode;
    public GameObject? redLight, yellowLight, greenLight;
    /// <summary>The Node of currentNode, found on start.</summary>
    public Node? nodeComponent;

    protected override void Start() => nodeComponent = currentNode?.GetComponent<Node>();

    protected override void Update()
    {
        if (currentNode is null || nodeComponent is null) return;
        bool near = WaysControl.TryGetPlayerPosition(out var player)
            && Vector3.DistanceSquared(player, currentNode.position) <= ShowRangeSqr;
        var mode = nodeComponent.trafficMode;
        Show(greenLight, near && mode == TrafficMode.Go);
        Show(yellowLight, near && mode == TrafficMode.Wait);
        Show(redLight, near && mode == TrafficMode.Stop);
    }

    private static void Show(GameObject? lamp, bool on)
    {
        if (lamp is not null && lamp.activeSelf != on) lamp.SetActive(on);
    }
}
