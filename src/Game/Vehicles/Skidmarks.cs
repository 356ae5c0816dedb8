namespace OutbreakCity.Game.Vehicles;

/// <summary>
/// Every skid mark of the scene in one ring of mesh sections. The mesh holds one quad per slot of the
/// ring, made once; adding a section rewrites only the quads it changes (its own, and the one that
/// loses its predecessor when the ring wraps), and the host uploads only those. A quad that draws
/// nothing is folded to a point.
/// </summary>
public sealed partial class Skidmarks : Component
{
    /// <summary>One section of a strip; a strip's sections point back at the one before.</summary>
    public struct markSection
    {
        public Vector3 pos, normal;
        public Vector4 tangent;
        public Vector3 posl, posr;
        public float intensity;
        public int lastIndex;
    }

    public static Skidmarks? inst { get; private set; }

    public int maxMarks = 1024;
    public float markWidth = 0.275f, groundOffset = 0.02f;
    public float minDistance = 0.1f;
    public int indexShift;
    public int numMarks;
    public markSection[] skidmarks = [];
    public bool updated, skidmake;
    public MeshRenderer? meshRenderer;

    /// <summary>Quads that draw a mark now.</summary>
    public int drawnQuads { get; private set; }

    // The slot of the section that continues each slot's strip (−1: none).
    private int[] next = [];
    private bool[] drawn = [];
    private Vector4[] tangents = [];
    // Slots whose quads changed since the host last heard of it.
    private int dirtyFirst = int.MaxValue, dirtyLast = -1;
    private bool laidOut;
    private static Material? markMaterial;

    protected override void Awake()
    {
        inst = this;
        maxMarks = Math.Max(1, maxMarks);
        skidmarks = new markSection[maxMarks];
        for (int i = 0; i < maxMarks; i++) skidmarks[i].lastIndex = -1;
        next = new int[maxMarks];
        Array.Fill(next, -1);
        drawn = new bool[maxMarks];
        tangents = new Vector4[4 * maxMarks];
        RunReport.AddSection("skidmarks", () => new { sections = numMarks, drawnQuads });
        meshRenderer ??= GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        meshRenderer.castShadows = false;
        meshRenderer.mesh ??= new Mesh { name = "Skidmarks", dynamic = true };
        // Dark, blended by the vertex alpha; seen from either side so a mark on a slope never vanishes.
        meshRenderer.material ??= markMaterial ??= new Material(Color.white, "Skidmarks")
        {
            unlit = true, blend = BlendMode.Transparent, doubleSided = true,
        };
    }

    protected override void Start()
    {
        // Section positions are world positions and become the vertices unchanged.
        if (transform.position != Vector3.Zero || transform.rotation != Quaternion.Identity)
            transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    protected override void OnDestroy()
    {
        if (inst != this) return;
        inst = null;
        RunReport.RemoveSection("skidmarks");
    }

    /// <summary>Adds a section; returns its number, or −1 when nothing was added.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (skidmarks.Length == 0) return -1;
        intensity = MathF.Min(intensity, 1f);
        if (!(intensity >= 0f) || !IsFinite(pos) || !IsFinite(normal)) return -1;
        // Only a section still in the ring can be continued; anything else starts a strip.
        if (lastIndex < 0 || lastIndex <= numMarks - maxMarks || lastIndex >= numMarks) lastIndex = -1;
        int slot = numMarks % maxMarks;
        LayOut(pos);

        // The section overwritten here leaves the strip it was in: the quad joining it to its successor goes.
        if (next[slot] is int follower and >= 0 && skidmarks[follower].lastIndex == numMarks - maxMarks) Fold(follower, skidmarks[follower].pos);
        next[slot] = -1;

        ref var s = ref skidmarks[slot];
        s.intensity = intensity;
        s.normal = normal;
        s.pos = pos + normal * groundOffset;
        s.lastIndex = lastIndex;
        if (lastIndex != -1)
        {
            int prev = lastIndex % maxMarks;
            ref var p = ref skidmarks[prev];
            var side = Vector3.Cross(s.pos - p.pos, normal);
            float len = side.Length();
            // Two sections on the same spot (a wheel spinning in place) have no direction: keep the
            // previous section's so the strip never gets NaN corners.
            side = len > 1e-6f ? side / len : p.lastIndex != -1 ? new Vector3(p.tangent.X, p.tangent.Y, p.tangent.Z) : Vector3.Zero;
            float half = markWidth * 0.5f;
            s.posl = s.pos + side * half;
            s.posr = s.pos - side * half;
            s.tangent = new Vector4(side, 1f);
            if (p.lastIndex == -1)
            {
                p.tangent = s.tangent;
                p.posl = s.pos + side * half;
                p.posr = s.pos - side * half;
            }
            next[prev] = slot;
            WriteQuad(slot, in p, in s);
        }
        else Fold(slot, s.pos);
        updated = true;
        return numMarks++;
    }

    protected override void LateUpdate()
    {
        if (!skidmake)
        {
            foreach (var wheel in FindObjectsOfType<WheelCollider>())
                if (wheel.GetComponent<WheelSkidmarks>() is null) wheel.gameObject.AddComponent<WheelSkidmarks>();
            skidmake = true;
        }
        if (!updated) return;
        updated = false;
        var mesh = meshRenderer?.mesh;
        if (mesh is null || dirtyLast < 0 || mesh.vertexCount != 4 * maxMarks) return;
        mesh.MarkVerticesChanged(4 * dirtyFirst, 4 * (dirtyLast - dirtyFirst + 1));
        dirtyFirst = int.MaxValue;
        dirtyLast = -1;
    }

    /// <summary>Tangents of the quads, four per slot (the mesh has no place for them).</summary>
    public IReadOnlyList<Vector4> meshTangents => tangents;

    /// <summary>The four corners of a slot's quad in the mesh; all four at one point when it draws nothing.</summary>
    public ReadOnlySpan<Vector3> QuadCorners(int slot) =>
        meshRenderer?.mesh is { } mesh && mesh.vertexCount == 4 * maxMarks
            ? System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.vertices).Slice(4 * slot, 4)
            : default;

    /// <summary>Whether a slot's quad draws a mark now.</summary>
    public bool Draws(int slot) => slot >= 0 && slot < drawn.Length && drawn[slot];

    /// <summary>Writes every quad again from the ring: one per section whose predecessor is still there.</summary>
    public void Rebuild()
    {
        var mesh = meshRenderer?.mesh;
        if (mesh is null) return;
        laidOut = false;
        var rest = numMarks > 0 ? skidmarks[(numMarks - 1) % maxMarks].pos : Vector3.Zero;
        LayOut(rest);
        for (int i = 0; i < maxMarks; i++)
        {
            ref var c = ref skidmarks[i];
            // Drawn while its predecessor is still in the ring (the oldest kept is numMarks − maxMarks).
            if (i < numMarks && c.lastIndex != -1 && c.lastIndex >= numMarks - maxMarks) WriteQuad(i, in skidmarks[c.lastIndex % maxMarks], in c);
            else Fold(i, i < numMarks ? c.pos : rest);
        }
        mesh.MarkChanged();
        dirtyFirst = int.MaxValue;
        dirtyLast = -1;
    }

    /// <summary>
    /// The mesh's fixed layout, made with the first mark: four vertices and two triangles a slot, every
    /// unused slot folded at that first mark so the bounds only ever take in real marks.
    /// </summary>
    private void LayOut(Vector3 at)
    {
        if (laidOut) return;
        var mesh = meshRenderer?.mesh;
        if (mesh is null) return;
        laidOut = true;
        mesh.vertices.Clear(); mesh.normals.Clear(); mesh.colors.Clear(); mesh.uv.Clear(); mesh.triangles.Clear();
        var clear = new Color(0f, 0f, 0f, 0f);
        for (int q = 0; q < maxMarks; q++)
        {
            int b = 4 * q;
            for (int k = 0; k < 4; k++) { mesh.vertices.Add(at); mesh.normals.Add(Vector3.UnitY); mesh.colors.Add(clear); }
            mesh.uv.Add(new Vector2(0f, 0f)); mesh.uv.Add(new Vector2(1f, 0f)); mesh.uv.Add(new Vector2(0f, 1f)); mesh.uv.Add(new Vector2(1f, 1f));
            // Clockwise seen from above the ground.
            mesh.triangles.Add(b); mesh.triangles.Add(b + 2); mesh.triangles.Add(b + 1);
            mesh.triangles.Add(b + 2); mesh.triangles.Add(b + 3); mesh.triangles.Add(b + 1);
        }
        Array.Clear(drawn);
        drawnQuads = 0;
        mesh.MarkChanged();
    }

    private void WriteQuad(int slot, in markSection p, in markSection c)
    {
        var mesh = meshRenderer?.mesh;
        if (mesh is null || mesh.vertexCount != 4 * maxMarks) return;
        int b = 4 * slot;
        var v = mesh.vertices; var n = mesh.normals; var col = mesh.colors;
        v[b] = p.posl; v[b + 1] = p.posr; v[b + 2] = c.posl; v[b + 3] = c.posr;
        n[b] = p.normal; n[b + 1] = p.normal; n[b + 2] = c.normal; n[b + 3] = c.normal;
        tangents[b] = p.tangent; tangents[b + 1] = p.tangent; tangents[b + 2] = c.tangent; tangents[b + 3] = c.tangent;
        var pc = new Color(0f, 0f, 0f, p.intensity);
        var cc = new Color(0f, 0f, 0f, c.intensity);
        col[b] = pc; col[b + 1] = pc; col[b + 2] = cc; col[b + 3] = cc;
        if (!drawn[slot]) { drawn[slot] = true; drawnQuads++; }
        Dirty(slot);
    }

    /// <summary>Folds a slot's quad to a point, so it covers no pixel.</summary>
    private void Fold(int slot, Vector3 at)
    {
        var mesh = meshRenderer?.mesh;
        if (drawn[slot]) { drawn[slot] = false; drawnQuads--; }
        if (mesh is null || mesh.vertexCount != 4 * maxMarks) return;
        int b = 4 * slot;
        for (int k = 0; k < 4; k++) { mesh.vertices[b + k] = at; mesh.colors[b + k] = default; }
        Dirty(slot);
    }

    private void Dirty(int slot)
    {
        dirtyFirst = Math.Min(dirtyFirst, slot);
        dirtyLast = Math.Max(dirtyLast, slot);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>Leaves a strip of marks while its wheel slides sideways.</summary>
public sealed class WheelSkidmarks : Component
{
    public GameObject? skidCaller;
    public float startSlipValue = 0.4f;
    public Skidmarks? skidmarks;
    public int lastSkidmark = -1;
    public WheelCollider? wheel_col;
    private Rigidbody? body;

    protected override void Start()
    {
        wheel_col ??= GetComponent<WheelCollider>();
        body = wheel_col?.attachedRigidbody ?? GetComponentInParent<Rigidbody>();
        skidCaller ??= body?.gameObject ?? transform.root.gameObject;
        skidmarks ??= Skidmarks.inst ?? FindObjectOfType<Skidmarks>();
        if (skidmarks is null) Log.Info("No skidmarks object found. Skidmarks will not be drawn");
    }

    protected override void FixedUpdate()
    {
        if (skidmarks is null || wheel_col is null) return;
        if (!wheel_col.GetGroundHit(out var hit))
        {
            lastSkidmark = -1;
            return;
        }
        float slip = MathF.Abs(hit.sidewaysSlip);
        if (!(slip > startSlipValue))
        {
            lastSkidmark = -1;
            return;
        }
        var v = body?.velocity ?? Vector3.Zero;
        lastSkidmark = skidmarks.AddSkidMark(hit.point + 2f * v * GameTime.fixedDeltaTime, hit.normal, slip * 0.5f, lastSkidmark);
    }

    protected override void OnDisable() => lastSkidmark = -1;
}
