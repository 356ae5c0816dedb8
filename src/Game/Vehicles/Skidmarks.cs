namespace OutbreakCity.Game.Vehicles;

/// <summary>Every skid mark of the scene in one ring of mesh sections.</summary>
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

    /// <summary>Quads drawn by the last rebuild.</summary>
    public int drawnQuads { get; private set; }

    private readonly List<Vector4> tangents = new();
    private static Material? markMaterial;

    protected override void Awake()
    {
        inst = this;
        maxMarks = Math.Max(1, maxMarks);
        skidmarks = new markSection[maxMarks];
        for (int i = 0; i < maxMarks; i++) skidmarks[i].lastIndex = -1;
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
        if (inst == this) inst = null;
    }

    /// <summary>Adds a section; returns its number, or −1 when nothing was added.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (skidmarks.Length == 0) return -1;
        intensity = MathF.Min(intensity, 1f);
        if (!(intensity >= 0f) || !IsFinite(pos) || !IsFinite(normal)) return -1;
        ref var s = ref skidmarks[numMarks % maxMarks];
        s.intensity = intensity;
        s.normal = normal;
        s.pos = pos + normal * groundOffset;
        s.lastIndex = lastIndex;
        if (lastIndex != -1)
        {
            ref var p = ref skidmarks[lastIndex % maxMarks];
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
        }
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
        Rebuild();
    }

    /// <summary>Tangents of the last rebuild, four per quad (the mesh has no place for them).</summary>
    public IReadOnlyList<Vector4> meshTangents => tangents;

    /// <summary>Rebuilds the mesh from the ring: one quad per section whose predecessor is still there.</summary>
    public void Rebuild()
    {
        var mesh = meshRenderer?.mesh;
        if (mesh is null) return;
        mesh.vertices.Clear(); mesh.normals.Clear(); mesh.colors.Clear(); mesh.uv.Clear(); mesh.triangles.Clear();
        tangents.Clear();
        int q = 0;
        for (int i = 0; i < numMarks && i < maxMarks; i++)
        {
            ref var c = ref skidmarks[i];
            // Drawn while its predecessor is still in the ring (the oldest kept is numMarks − maxMarks).
            if (c.lastIndex == -1 || c.lastIndex < numMarks - maxMarks) continue;
            ref var p = ref skidmarks[c.lastIndex % maxMarks];
            int b = 4 * q;
            mesh.vertices.Add(p.posl); mesh.vertices.Add(p.posr); mesh.vertices.Add(c.posl); mesh.vertices.Add(c.posr);
            mesh.normals.Add(p.normal); mesh.normals.Add(p.normal); mesh.normals.Add(c.normal); mesh.normals.Add(c.normal);
            tangents.Add(p.tangent); tangents.Add(p.tangent); tangents.Add(c.tangent); tangents.Add(c.tangent);
            var pc = new Color(0f, 0f, 0f, p.intensity);
            var cc = new Color(0f, 0f, 0f, c.intensity);
            mesh.colors.Add(pc); mesh.colors.Add(pc); mesh.colors.Add(cc); mesh.colors.Add(cc);
            mesh.uv.Add(new Vector2(0f, 0f)); mesh.uv.Add(new Vector2(1f, 0f)); mesh.uv.Add(new Vector2(0f, 1f)); mesh.uv.Add(new Vector2(1f, 1f));
            // Clockwise seen from above the ground.
            mesh.triangles.Add(b); mesh.triangles.Add(b + 2); mesh.triangles.Add(b + 1);
            mesh.triangles.Add(b + 2); mesh.triangles.Add(b + 3); mesh.triangles.Add(b + 1);
            q++;
        }
        drawnQuads = q;
        mesh.MarkChanged();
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
