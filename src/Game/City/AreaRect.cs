/*
 * Holds a rectangle by its edges and answers size, containment and overlap; a Vector2 from it
 * carries z in Y.
 */
using System.Numerics;

namespace OutbreakCity.Game.City;

/// <summary>An axis-aligned rectangle on the ground (x, z).</summary>
public readonly record struct AreaRect(float minX, float minZ, float maxX, float maxZ)
{
    public float width => maxX - minX;
    public float depth => maxZ - minZ;
    public Vector2 center => new((minX + maxX) * 0.5f, (minZ + maxZ) * 0.5f);
    public Vector3 Center3(float y = 0f) => new((minX + maxX) * 0.5f, y, (minZ + maxZ) * 0.5f);
    public bool isEmpty => width <= 0f || depth <= 0f;

    public bool Contains(float x, float z) => x >= minX && x <= maxX && z >= minZ && z <= maxZ;
    public bool Contains(Vector3 p) => Contains(p.X, p.Z);
    public bool ContainsStrict(float x, float z) => x > minX && x < maxX && z > minZ && z < maxZ;
    public bool Contains(AreaRect r) => r.minX >= minX && r.maxX <= maxX && r.minZ >= minZ && r.maxZ <= maxZ;
    /// <summary>
    /// Strict, so two blocks sharing an edge do not overlap, whereas Contains counts the edge as
    /// inside.
    /// </summary>
    public bool Overlaps(AreaRect r) => r.minX < maxX && r.maxX > minX && r.minZ < maxZ && r.maxZ > minZ;

    /// <summary>
    /// Too large an inset turns the rectangle inside out: 3 wide by 2 gives width -1, which isEmpty
    /// reports.
    /// </summary>
    public AreaRect Inset(float d) => new(minX + d, minZ + d, maxX - d, maxZ - d);

    public static AreaRect FromCenter(float x, float z, float width, float depth) =>
        new(x - width * 0.5f, z - depth * 0.5f, x + width * 0.5f, z + depth * 0.5f);
}
