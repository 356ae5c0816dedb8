using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>Draws a mesh with a material at its object's (interpolated) pose.</summary>
public sealed class MeshRenderer : Component, IRegistered
{
    internal static readonly List<MeshRenderer> all = new();
    internal int registryIndex = -1;
    int IRegistered.registryIndex { get => registryIndex; set => registryIndex = value; }

    public Mesh? mesh;
    public Material? material;
    public bool castShadows = true;
    /// <summary>Beyond this distance from the camera it is not drawn (0 = the camera's own limit for the layer).</summary>
    public float cullDistance;
    /// <summary>A simpler mesh drawn instead of <see cref="mesh"/> from <see cref="lodDistance"/> on (it should fit inside the mesh's bounds).</summary>
    public Mesh? lodMesh;
    /// <summary>Distance from the camera to the nearest point of the bounds at which <see cref="lodMesh"/> takes over (0 = never).</summary>
    public float lodDistance;

    private int boundsTransformVersion = -1, boundsMeshVersion = -1, boundsVertexVersion = -1;
    private Mesh? boundsMesh;
    private Bounds cachedBounds;

    /// <summary>Every enabled renderer in active objects, for the host's draw pass.</summary>
    public static IReadOnlyList<MeshRenderer> active => all;

    /// <summary>World-space box around the mesh at the given drawing matrix.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.center, m);
        var e = local.extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { center = c, extents = ext };
    }

    /// <summary>The mesh's box in the world where it is drawn this frame.</summary>
    public Bounds worldBounds
    {
        get
        {
            if (mesh is null) return new Bounds(transform.position, Vector3.Zero);
            var t = transform;
            if (t.interpolate) return TransformBounds(mesh.bounds, t.GetRenderMatrix());
            // Vertices changed in place grow the mesh's bounds too.
            if (boundsMesh != mesh || boundsMeshVersion != mesh.version || boundsVertexVersion != mesh.vertexVersion || boundsTransformVersion != t.version)
            {
                cachedBounds = TransformBounds(mesh.bounds, t.localToWorldMatrix);
                boundsMesh = mesh; boundsMeshVersion = mesh.version; boundsVertexVersion = mesh.vertexVersion; boundsTransformVersion = t.version;
            }
            return cachedBounds;
        }
    }

    /// <summary>The mesh to draw when the nearest point of the bounds is this far away (squared): the detailed one near, the simple one far.</summary>
    public Mesh? MeshForDistance(float sqrDistance) =>
        lodMesh is not null && lodDistance > 0f && sqrDistance >= lodDistance * lodDistance ? lodMesh : mesh;

    internal override void OnLiveChanged(bool isLive)
    {
        if (isLive) SwapRegistry.Add(all, this);
        else SwapRegistry.Remove(all, this);
    }
}
