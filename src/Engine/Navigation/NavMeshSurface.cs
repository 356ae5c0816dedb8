namespace OutbreakCity.Engine;

/// <summary>
/// Puts a scene's navigation mesh in play: <see cref="NavMesh.active"/> is its mesh while the object is
/// active, and is cleared when the object goes (with its scene), unless another mesh has taken over.
/// </summary>
public sealed class NavMeshSurface : Component
{
    public NavMesh? mesh;

    protected internal override void OnEnable()
    {
        if (mesh is not null) NavMesh.active = mesh;
    }

    protected internal override void OnDisable()
    {
        if (mesh is not null && NavMesh.active == mesh) NavMesh.active = null;
    }
}
