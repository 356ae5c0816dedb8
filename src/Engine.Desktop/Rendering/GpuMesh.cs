using System.Numerics;
using Raylib_cs;
using EMesh = OutbreakCity.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace OutbreakCity.Engine.Desktop;

/// <summary>
/// An engine mesh uploaded to the GPU, split into parts of at most 65,535 vertices (raylib's
/// indices are 16-bit). Positions and normals are mirrored on z into raylib's right-handed frame,
/// and each triangle's order is reversed so the engine's clockwise fronts face OpenGL's way.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int MaxPartVertices = 65535;

    public RMesh[] parts = [];
    public int uploadedVersion = -1, uploadedVertexVersion = -1;
    public readonly WeakReference<EMesh> owner;
    private bool dynamic;
    private List<(int[] vertexMap, ushort[] indices)>? lastSplit;
    private int[]? lastTriangles;
    private int lastVertexCount;

    private GpuMesh(EMesh mesh) { owner = new WeakReference<EMesh>(mesh); }

    private static readonly List<GpuMesh> live = new();

    /// <summary>The uploaded form of a mesh, uploaded again when its version moved.</summary>
    public static GpuMesh Get(EMesh mesh)
    {
        if (mesh.hostData is not GpuMesh g)
        {
            g = new GpuMesh(mesh);
            mesh.hostData = g;
            live.Add(g);
        }
        if (g.uploadedVersion != mesh.version) g.Upload(mesh);
        else if (g.uploadedVertexVersion != mesh.vertexVersion) g.UploadChangedVertices(mesh);
        return g;
    }

    /// <summary>Frees GPU buffers of meshes the game no longer holds.</summary>
    public static void Sweep()
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            if (live[i].owner.TryGetTarget(out _)) continue;
            live[i].Dispose();
            live.RemoveAt(i);
        }
    }

    public static void DisposeAll()
    {
        foreach (var g in live)
        {
            if (g.owner.TryGetTarget(out var m) && m.hostData == g) m.hostData = null;
            g.Dispose();
        }
        live.Clear();
    }

    /// <summary>Splits triangles into parts whose vertices fit 16-bit indices: per part, the source vertex of each local vertex and the local indices.</summary>
    public static List<(int[] vertexMap, ushort[] indices)> Split(IReadOnlyList<int> triangles, int vertexCount, int maxVertices = MaxPartVertices)
    {
        var result = new List<(int[], ushort[])>();
        // Small enough for one part: the vertices keep their numbers, so a run of them can be refreshed in place.
        if (vertexCount <= maxVertices)
        {
            var map = new int[vertexCount];
            for (int i = 0; i < map.Length; i++) map[i] = i;
            var idx = new ushort[triangles.Count / 3 * 3];
            for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)triangles[i];
            if (idx.Length > 0) result.Add((map, idx));
            return result;
        }
        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var local = new List<ushort>();
        int triCount = triangles.Count / 3 * 3;
        for (int i = 0; i < triCount; i += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (remap[triangles[i + k]] < 0) fresh++;
            if (used.Count + fresh > maxVertices)
            {
                result.Add((used.ToArray(), local.ToArray()));
                foreach (int v in used) remap[v] = -1;
                used.Clear();
                local.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[i + k];
                if (remap[v] < 0) { remap[v] = used.Count; used.Add(v); }
                local.Add((ushort)remap[v]);
            }
        }
        if (local.Count > 0) result.Add((used.ToArray(), local.ToArray()));
        return result;
    }

    private void Upload(EMesh mesh)
    {
        uploadedVersion = mesh.version;
        uploadedVertexVersion = mesh.vertexVersion;
        mesh.TakeChangedVertices(out _, out _);
        int n = mesh.vertices.Count;
        var tris = mesh.triangles;
        for (int i = 0; i < tris.Count; i++)
            if ((uint)tris[i] >= (uint)n)
            {
                Log.Error($"mesh '{mesh.name}': triangle index {tris[i]} is outside its {n} vertices; not drawn");
                FreeParts();
                return;
            }

        // A rebuilt body (a dynamic mesh) usually keeps its triangles and only moves its vertices:
        // reuse the last split then, so a frame's re-upload allocates nothing.
        List<(int[] vertexMap, ushort[] indices)> split;
        bool sameTriangles = mesh.dynamic && lastSplit is not null && lastTriangles is not null && lastVertexCount == n &&
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tris).SequenceEqual(lastTriangles);
        if (sameTriangles) split = lastSplit!;
        else
        {
            split = Split(tris, n);
            if (mesh.dynamic) { lastSplit = split; lastTriangles = tris.ToArray(); lastVertexCount = n; }
            else { lastSplit = null; lastTriangles = null; }
        }
        // Same layout as before (a dynamic mesh that kept its sizes): refresh the buffers in place.
        if (dynamic && mesh.dynamic && split.Count == parts.Length && SameSizes(split))
        {
            for (int p = 0; p < parts.Length; p++) Fill(ref parts[p], mesh, split[p], 0, split[p].vertexMap.Length, sameTriangles ? Refresh.Vertices : Refresh.All);
            return;
        }
        FreeParts();
        dynamic = mesh.dynamic;
        parts = new RMesh[split.Count];
        for (int p = 0; p < split.Count; p++)
        {
            var (map, indices) = split[p];
            var rm = new RMesh(map.Length, indices.Length / 3);
            rm.AllocVertices(); rm.AllocNormals(); rm.AllocColors(); rm.AllocTexCoords(); rm.AllocIndices();
            Fill(ref rm, mesh, split[p], 0, map.Length, Refresh.None);
            Raylib.UploadMesh(ref rm, dynamic);
            parts[p] = rm;
        }
    }

    private bool SameSizes(List<(int[] vertexMap, ushort[] indices)> split)
    {
        for (int p = 0; p < parts.Length; p++)
            if (parts[p].VertexCount != split[p].vertexMap.Length || parts[p].TriangleCount * 3 != split[p].indices.Length) return false;
        return true;
    }

    /// <summary>
    /// A run of vertices changed in place: refresh just that run of the buffers. Only a one-part mesh keeps
    /// its vertex numbers on the GPU; a split one refreshes all its vertices.
    /// </summary>
    private void UploadChangedVertices(EMesh mesh)
    {
        uploadedVertexVersion = mesh.vertexVersion;
        if (!mesh.TakeChangedVertices(out int first, out int count) || parts.Length == 0) return;
        int n = mesh.vertices.Count;
        if (parts.Length == 1 && parts[0].VertexCount == n)
        {
            first = Math.Clamp(first, 0, n);
            count = Math.Clamp(count, 0, n - first);
            if (count > 0) Fill(ref parts[0], mesh, (null, []), first, count, Refresh.Vertices);
            return;
        }
        var split = lastSplit;
        if (split is null || split.Count != parts.Length) { uploadedVersion = -1; Upload(mesh); return; }
        for (int p = 0; p < parts.Length; p++) Fill(ref parts[p], mesh, split[p], 0, split[p].vertexMap.Length, Refresh.Vertices);
    }

    private enum Refresh { None, Vertices, All }

    /// <summary>Writes local vertices first .. first + count − 1 (a null map keeps the mesh's numbers) and, unless only vertices are refreshed, the indices; then sends what changed.</summary>
    private static void Fill(ref RMesh rm, EMesh mesh, (int[]? vertexMap, ushort[] indices) part, int first, int vcount, Refresh refresh)
    {
        var (map, indices) = part;
        int count = indices.Length;
        var pos = rm.VerticesAs<Vector3>();
        var nrm = rm.NormalsAs<Vector3>();
        var col = rm.ColorsAs<byte>();
        var uv = rm.TexCoordsAs<Vector2>();
        var idx = rm.IndicesAs<ushort>();
        bool hasN = mesh.normals.Count == mesh.vertices.Count;
        bool hasC = mesh.colors.Count == mesh.vertices.Count;
        bool hasUv = mesh.uv.Count == mesh.vertices.Count;
        for (int i = first; i < first + vcount; i++)
        {
            int s = map is null ? i : map[i];
            var v = mesh.vertices[s];
            pos[i] = new Vector3(v.X, v.Y, -v.Z);
            var nn = hasN ? mesh.normals[s] : Vector3.UnitY;
            nrm[i] = new Vector3(nn.X, nn.Y, -nn.Z);
            var c = hasC ? mesh.colors[s] : Color.white;
            col[i * 4] = ToByte(c.r); col[i * 4 + 1] = ToByte(c.g); col[i * 4 + 2] = ToByte(c.b); col[i * 4 + 3] = ToByte(c.a);
            uv[i] = hasUv ? mesh.uv[s] : Vector2.Zero;
        }
        // The mirror keeps the picture but not the order: clockwise fronts must become counter-clockwise.
        if (refresh != Refresh.Vertices)
            for (int i = 0; i + 2 < count; i += 3)
            {
                idx[i] = indices[i];
                idx[i + 1] = indices[i + 2];
                idx[i + 2] = indices[i + 1];
            }
        if (refresh == Refresh.None) return;
        fixed (Vector3* p = pos) Raylib.UpdateMeshBuffer(rm, 0, p + first, vcount * 12, first * 12);
        fixed (Vector2* p = uv) Raylib.UpdateMeshBuffer(rm, 1, p + first, vcount * 8, first * 8);
        fixed (Vector3* p = nrm) Raylib.UpdateMeshBuffer(rm, 2, p + first, vcount * 12, first * 12);
        fixed (byte* p = col) Raylib.UpdateMeshBuffer(rm, 3, p + first * 4, vcount * 4, first * 4);
        if (refresh == Refresh.All)
            fixed (ushort* p = idx) Raylib.UpdateMeshBuffer(rm, 6, p, count * 2, 0);
    }

    internal static byte ToByte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);

    private void FreeParts()
    {
        foreach (var p in parts) Raylib.UnloadMesh(p);
        parts = [];
    }

    public void Dispose() => FreeParts();
}
