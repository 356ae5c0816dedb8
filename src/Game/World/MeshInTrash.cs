namespace OutbreakCity.Game.World;

/// <summary>Loose rubbish is only to be seen: every mesh collider under it is switched off when it is made.</summary>
public sealed class MeshInTrash : Component
{
    protected override void Awake()
    {
        foreach (var c in GetComponentsInChildren<MeshCollider>(true)) c.enabled = false;
    }
}
