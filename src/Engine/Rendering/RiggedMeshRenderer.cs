using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// Draws a jointed body as one mesh: rigid pieces, each riding a bone, are baked into a single
/// mesh in this object's space every frame after the animation pass, and drawn by a
/// <see cref="MeshRenderer"/> on the same object (one draw per body instead of one per limb).
/// Bodies far from the camera or behind it keep their last pose until they come near again.
/// </summary>
public sealed class RiggedMeshRenderer : Component, IRegistered
{
    /// <summary>One rigid piece: a mesh placed by <see cref="offset"/> in its bone's space.</summary>
    public sealed class Part
    {
        private readonly RiggedMeshRenderer owner;
        private Color tint;
        private readonly Vector2? paletteUv;
        internal readonly Matrix4x4 normalOffset;
        internal bool shown;

        public Transform bone { get; }
        public Mesh piece { get; }
        public Matrix4x4 offset { get; }
        /// <summary>Only drawn while this object is active (outfit pieces), or always when null.</summary>
        public GameObject? visibleWith { get; }

        internal Part(RiggedMeshRenderer owner, Transform bone, Mesh piece, Matrix4x4 offset, Color color, Vector2? uv, GameObject? visibleWith)
        {
            this.owner = owner;
            this.bone = bone;
            this.piece = piece;
            this.offset = offset;
            tint = color;
            paletteUv = uv;
            this.visibleWith = visibleWith;
            // Normals follow the inverse transpose of the linear part, so a scaled piece still shades right.
            var linear = offset;
            linear.Translation = Vector3.Zero;
            Matrix4x4.Invert(linear, out var inv);
            normalOffset = Matrix4x4.Transpose(inv);
        }

        /// <summary>Multiplies the piece's vertex colours.</summary>
        public Color color
        {
            get => tint;
            set { tint = value; owner.layoutDirty = true; }
        }

        /// <summary>When set, every vertex of the piece samples this point of the material's texture (a palette).</summary>
        public Vector2? uv => paletteUv;

        internal bool wantShown => visibleWith is null || visibleWith.activeInHierarchy;
    }

    private static readonly List<RiggedMeshRenderer> all = new();
    private static bool hooked;
    private int registryIndex = -1;
    int IRegistered.registryIndex { get => registryIndex; set => registryIndex = value; }

    private readonly List<Part> partList = new();
    private MeshRenderer? output;
    private bool layoutDirty = true;

    /// <summary>The baked body, in this object's space.</summary>
    public Mesh mesh { get; } = new() { name = "Body", dynamic = true };

    public IReadOnlyList<Part> parts => partList;

    /// <summary>Beyond this distance from the main camera the pose is not baked again (0 = always baked).</summary>
    public float bakeDistance = 45f;

    /// <summary>Bakes done so far (the pose written into the mesh).</summary>
    public int bakeCount { get; private set; }

    public MeshRenderer meshRenderer => output ??= gameObject.GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();

    public Material? material
    {
        get => meshRenderer.material;
        set => meshRenderer.material = value;
    }

    static RiggedMeshRenderer()
    {
        GameLoop.OnReset(() =>
        {
            foreach (var r in all) r.registryIndex = -1;
            all.Clear();
            hooked = false;
        });
    }

    internal override void OnAttached()
    {
        var r = meshRenderer;
        r.mesh = mesh;
    }

    public Part AddPart(Transform bone, Mesh piece, Matrix4x4 offset, Color color, Vector2? uv = null, GameObject? visibleWith = null)
    {
        ArgumentNullException.ThrowIfNull(bone);
        ArgumentNullException.ThrowIfNull(piece);
        var p = new Part(this, bone, piece, offset, color, uv, visibleWith);
        partList.Add(p);
        layoutDirty = true;
        return p;
    }

    internal override void OnLiveChanged(bool isLive)
    {
        meshRenderer.enabled = isLive;
        if (isLive)
        {
            if (!hooked)
            {
                GameLoop.AfterLateUpdate += BakeAll;
                hooked = true;
            }
            SwapRegistry.Add(all, this);
            // Drawn in the frame it appears, even before the first animation pass.
            Bake();
        }
        else SwapRegistry.Remove(all, this);
    }

    /// <summary>Runs after the animation pass: bakes every body near enough to be seen.</summary>
    internal static void BakeAll()
    {
        var cam = Camera.main;
        Vector3 eye = default, forward = default;
        float far = 0f;
        if (cam is not null)
        {
            var ct = cam.transform;
            eye = ct.position;
            forward = ct.forward;
            far = cam.farClipPlane;
        }
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (cam is not null && r.bakeCount > 0 && !r.layoutDirty && !r.NearView(eye, forward, far)) continue;
            // An animator waiting for its frame left the pose as it was: the baked mesh still holds it.
            if (r.bakeCount > 0 && !r.layoutDirty && r.Posed is { skippedLastPass: true, isActiveAndEnabled: true }) continue;
            try { r.Bake(); }
            catch (Exception e) { GameLoop.Report(e, r); }
        }
    }

    private Animator? poser;
    private bool poserLooked;

    /// <summary>The animator that poses this body (on the same object), if any.</summary>
    private Animator? Posed
    {
        get
        {
            if (!poserLooked) { poser = GetComponent<Animator>(); poserLooked = true; }
            return poser;
        }
    }

    // A cheap test: within the bake distance (and the far plane), and not well behind the camera.
    private bool NearView(Vector3 eye, Vector3 forward, float far)
    {
        Vector3 d = transform.position - eye;
        float limit = bakeDistance > 0f ? MathF.Min(bakeDistance, far) : far;
        if (d.LengthSquared() > limit * limit) return false;
        return Vector3.Dot(d, forward) > -3f;
    }

    /// <summary>Writes the current pose of the bones into the mesh now.</summary>
    public void Bake()
    {
        if (layoutDirty || VisibilityChanged()) RebuildLayout();
        var toLocal = transform.worldToLocalMatrix;
        var verts = mesh.vertices;
        var norms = mesh.normals;
        int v = 0;
        for (int p = 0; p < partList.Count; p++)
        {
            var part = partList[p];
            if (!part.shown) continue;
            var boneToBody = part.bone.localToWorldMatrix * toLocal;
            var m = part.offset * boneToBody;
            var nm = part.normalOffset * boneToBody;
            var src = part.piece.vertices;
            var srcN = part.piece.normals;
            bool hasN = srcN.Count == src.Count;
            for (int k = 0; k < src.Count; k++, v++)
            {
                verts[v] = Vector3.Transform(src[k], m);
                norms[v] = hasN ? Vec3.Normalize(Vector3.TransformNormal(srcN[k], nm)) : Vector3.UnitY;
            }
        }
        mesh.MarkChanged();
        bakeCount++;
    }

    private bool VisibilityChanged()
    {
        for (int p = 0; p < partList.Count; p++)
        {
            var part = partList[p];
            if (part.shown != part.wantShown) return true;
        }
        return false;
    }

    // Colours, uvs and triangles change only with the set of shown parts; the pose rewrites positions and normals.
    private void RebuildLayout()
    {
        layoutDirty = false;
        mesh.vertices.Clear(); mesh.normals.Clear(); mesh.colors.Clear(); mesh.uv.Clear(); mesh.triangles.Clear();
        for (int p = 0; p < partList.Count; p++)
        {
            var part = partList[p];
            part.shown = part.wantShown && !part.bone.destroyed;
            if (!part.shown) continue;
            var piece = part.piece;
            int first = mesh.vertices.Count;
            int n = piece.vertices.Count;
            bool hasC = piece.colors.Count == n, hasUv = piece.uv.Count == n;
            for (int k = 0; k < n; k++)
            {
                mesh.vertices.Add(piece.vertices[k]);
                mesh.normals.Add(Vector3.UnitY);
                mesh.colors.Add(hasC ? piece.colors[k] * part.color : part.color);
                mesh.uv.Add(part.uv ?? (hasUv ? piece.uv[k] : Vector2.Zero));
            }
            // A mirroring offset turns the faces inside out: flip them back.
            bool flip = part.offset.GetDeterminant() < 0f;
            var tris = piece.triangles;
            for (int t = 0; t + 2 < tris.Count; t += 3)
            {
                mesh.triangles.Add(first + tris[t]);
                mesh.triangles.Add(first + (flip ? tris[t + 2] : tris[t + 1]));
                mesh.triangles.Add(first + (flip ? tris[t + 1] : tris[t + 2]));
            }
        }
    }
}
