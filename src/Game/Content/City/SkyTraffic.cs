/*
 * Builds two independent groups of fliers under one root, centred on the player's base. Each group
 * has its own ShitInAir component, filled with waypoints from Ring and with the objects that
 * travel them, each at its own speed. Flocks share one pair of meshes made by FlockMeshes, while
 * Plane builds a mesh for each aircraft and hangs a separate propeller on it.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.City;
using OutbreakCity.Game.World;

namespace OutbreakCity.Game.Content.City;

/// <summary>
/// What crosses the sky: flocks of gulls low over the middle of the city, and small propeller planes high
/// above it, each on a ring of waypoints of its own.
/// </summary>
public static class SkyTraffic
{
    public const int Flocks = 5, Planes = 2;
    public const float BirdHeight = 75f, BirdRing = 300f, PlaneHeight = 240f, PlaneRing = 1300f;

    /// <summary>
    /// Shared by flocks, planes and propellers; the colours that tell them apart are given to the
    /// mesh builders.
    /// </summary>
    private static readonly Material material = new(Color.white, "Sky traffic");

    public static GameObject Build(CityLayout city, Transform? parent)
    {
        // A layout without a player base puts the rings round the world origin.
        var root = new GameObject("Sky Traffic", parent);
        // Round the player's base, where play starts and comes back to, above the roofs there.
        var centre = city.Place(PlaceKind.PlayerBase)?.position ?? Vector3.Zero;

        var birds = root.AddComponent<ShitInAir>();
        birds.points.AddRange(Ring(root.transform, "Bird Point", centre, BirdRing, BirdHeight, 10, 12f));
        var (up, down) = FlockMeshes();
        for (int i = 0; i < Flocks; i++)
        {
            var flock = new GameObject("Flock-" + i, root.transform);
            flock.AddComponent<MeshRenderer>(r => { r.mesh = up; r.material = material; r.castShadows = false; });
            // The half value grows with the index, from 0.16 for the first flock to 0.28 for the
            // fifth, so the flocks don't beat their wings in unison.
            flock.AddComponent<WingBeat>(w => { w.up = up; w.down = down; w.half = 0.16f + 0.03f * i; });
            birds.objs.Add(new FlyObject { obj = flock, speed = 0.11f + 0.02f * i, rotate = true });
        }

        // A second component keeps the planes' waypoints and speeds apart from the birds' lists.
        var planes = new GameObject("Planes", root.transform).AddComponent<ShitInAir>();
        planes.points.AddRange(Ring(planes.transform, "Plane Point", centre, PlaneRing, PlaneHeight, 8, 30f));
        for (int i = 0; i < Planes; i++) planes.objs.Add(new FlyObject { obj = Plane(planes.transform, i), speed = 0.45f + 0.1f * i, rotate = true });
        return root;
    }

    /// <summary>Waypoints round a ring, each a little higher or lower than the last.</summary>
    private static IEnumerable<Transform> Ring(Transform parent, string name, Vector3 centre, float radius, float height, int count, float rise)
    {
        // This is an iterator, so the waypoint objects are created as AddRange walks it; walking
        // the result twice would create them twice.
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            // The first point lies on the +Z side. Heights cycle through low, middle and high:
            // with height 75 and rise 12 they are 63, 75 and 87 above the centre.
            var p = centre + new Vector3(MathF.Sin(a) * radius, height + (i % 3 - 1) * rise, MathF.Cos(a) * radius);
            yield return GameObject.Create($"{name}-{i}", parent, p).transform;
        }
    }

    /// <summary>Seven gulls in a V, wings raised and lowered.</summary>
    private static (Mesh up, Mesh down) FlockMeshes()
    {
        // Both poses come from the same layout and differ only in wing angle, so swapping the
        // meshes moves the wings and leaves the bodies in place.
        Mesh Flock(float wingLift, string name)
        {
            var m = new MeshBuilder(name);
            var body = Color.FromHex(0xE8E8E4);
            var wing = Color.FromHex(0x9EA3A8);
            for (int i = 0; i < 7; i++)
            {
                // Integer division pairs the birds behind the leader: indices 0 to 6 give rows 0,
                // 1, 1, 2, 2, 3, 3. Odd indices go to −X and even ones to +X, so bird 3 sits at x
                // −4.4, z −4.8.
                int row = (i + 1) / 2;
                float side = i == 0 ? 0f : (i % 2 == 0 ? 1f : -1f);
                var at = Matrix4x4.CreateTranslation(side * row * 2.2f, (i % 3) * 0.4f, -row * 2.4f);
                m.AddBox(Matrix4x4.CreateScale(0.25f, 0.22f, 0.9f) * at, body);
                for (int s = -1; s <= 1; s += 2)
                {
                    // The order matters: the wing is shifted outwards before it is rotated, so it
                    // swings about the body's axis instead of its own middle. Multiplying the
                    // angle by s mirrors it, so a positive lift raises both tips.
                    var w = Matrix4x4.CreateScale(0.85f, 0.04f, 0.32f) * Matrix4x4.CreateTranslation(s * 0.5f, 0f, 0f)
                            * Matrix4x4.CreateRotationZ(s * wingLift) * at;
                    m.AddBox(w, wing);
                }
            }
            return m.ToMesh();
        }
        return (Flock(0.55f, "Flock up"), Flock(-0.35f, "Flock down"));
    }

    /// <summary>A small high-wing plane with a spinning propeller.</summary>
    private static GameObject Plane(Transform parent, int i)
    {
        var go = new GameObject("Plane-" + i, parent);
        var m = new MeshBuilder("Plane");
        var paint = i % 2 == 0 ? Color.FromHex(0xE9E4D8) : Color.FromHex(0xC7462F);
        var trim = Color.FromHex(0x2F4F7A);
        // The nose points along +Z: the fuselage is 7.5 long and ends at z 3.75, with the tail
        // surfaces round z −3.4.
        m.AddBox(new Vector3(0f, 0f, 0f), new Vector3(1.3f, 1.4f, 7.5f), paint);
        m.AddBox(new Vector3(0f, 0.75f, 0.6f), new Vector3(11f, 0.18f, 1.6f), paint);
        m.AddBox(new Vector3(0f, 0.2f, -3.4f), new Vector3(3.6f, 0.14f, 1f), trim);
        m.AddBox(new Vector3(0f, 1f, -3.4f), new Vector3(0.14f, 1.5f, 1f), trim);
        // Slightly wider than the fuselage, 1.32 against 1.3, so its side faces stand just proud
        // of the paint.
        m.AddBox(new Vector3(0f, 0.3f, 1.9f), new Vector3(1.32f, 0.5f, 1.2f), Color.FromHex(0x3F5566));
        var mesh = m.ToMesh();
        go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = material; });
        // A child object of its own lets Rotate spin the propeller without rolling the plane; at z
        // 3.85 the blade clears the nose.
        var prop = GameObject.Create("Propeller", go.transform, new Vector3(0f, 0f, 3.85f));
        var blade = MeshBuilder.Box(new Vector3(2.4f, 0.18f, 0.06f), Color.FromHex(0x303234), "Propeller");
        prop.AddComponent<MeshRenderer>(r => { r.mesh = blade; r.material = material; });
        prop.AddComponent<Rotate>(r => { r.rotateAxe = RotateAxe.Z; r.speed = 150f; });
        return go;
    }
}
