/*
 * Checks how street props drawn inside one merged mesh are knocked loose by vehicles. Row merges
 * props and records which vertices belong to which prop, then hands the records to StreetProps;
 * Car supplies a sliding vehicle to run into them. A knocked prop has its vertices collapsed in
 * the shared mesh and reappears as a separate body. The last test checks the same vertex records
 * on a whole built city.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.City;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.City;
using OutbreakCity.Game.Tests.City;
using OutbreakCity.Game.Tests.Player;
using OutbreakCity.Game.Vehicles;
using OutbreakCity.Game.World;

namespace OutbreakCity.Game.Tests.World;

public class StreetPropsTests
{
    /// <summary>Props of a row merged into one mesh, as the city draws them, and the manager that knocks them over.</summary>
    private static (StreetProps props, Mesh mesh, List<StandingProp> standing) Row(params CityProp[] row)
    {
        var merged = new MeshBuilder("Row");
        var standing = new List<StandingProp>();
        foreach (var p in row)
        {
            // The mark must be read before Append: it gives the first vertex of this prop, and the
            // mark afterwards minus that start gives its count. With marks of 120 and then 200,
            // the prop owns 80 vertices from 120 on.
            var (part, start) = merged.mark;
            merged.Append(CityBuilder.PropMesh(p), Matrix4x4.CreateTranslation(p.position));
            standing.Add(new StandingProp(p, [(part, start, merged.mark.vertex - start)]));
        }
        var mesh = merged.ToMesh();
        new GameObject("Row").AddComponent<MeshRenderer>(r => r.mesh = mesh);
        var props = new GameObject("Street Props").AddComponent<StreetProps>(s => { s.bodies = new PropBodies(); s.vehicleScan = 0.05f; });
        props.Add(standing);
        return (props, mesh, standing);
    }

    /// <summary>A box of a car's size tagged as a vehicle, sliding along +z on ice at a speed.</summary>
    private static Rigidbody Car(Vector3 at, float speed)
    {
        var go = GameObject.Create("Car", null, at);
        go.tag = Tags.Vehicle;
        go.layer = Layers.Vehicles;
        go.AddComponent<AIVehicle>(a => a.vehicleStatus = VehicleStatus.EmptyOff);
        // Without gravity, turning or friction, the car keeps its speed until it hits something,
        // so a change in velocity comes from a collision.
        var rb = go.AddComponent<Rigidbody>(r => { r.mass = 1200f; r.useGravity = false; r.freezeRotation = true; });
        go.AddComponent<BoxCollider>(b => { b.center = new Vector3(0f, 0.8f, 0f); b.size = new Vector3(1.9f, 1.4f, 4.4f); b.friction = 0f; });
        rb.velocity = new Vector3(0f, 0f, speed);
        return rb;
    }

    private static bool Hidden(Mesh mesh, StandingProp p)
    {
        // A prop counts as hidden when all its vertices sit on its first one, leaving triangles
        // without area. The vertices stay in the mesh, so the ranges recorded for other props
        // remain valid.
        var (_, start, count) = p.pieces[0];
        for (int i = start + 1; i < start + count; i++) if (mesh.vertices[i] != mesh.vertices[start]) return false;
        return true;
    }

    [Fact]
    public void A_car_running_into_a_hydrant_takes_it_out_of_the_merged_mesh_and_it_flies_off_as_a_body_of_its_own()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var (props, mesh, standing) = Row(
            new CityProp(PropKind.Hydrant, new Vector3(0f, 0f, 10f), 0f),
            new CityProp(PropKind.Bench, new Vector3(6f, 0f, 10f), 0f),
            new CityProp(PropKind.StreetLamp, new Vector3(0f, 0f, 18f), 0f));
        // Three props are in the row but just two are counted, as not all kinds can be knocked
        // over.
        Assert.Equal(2, props.standingCount);
        // A copy is needed because the mesh's vertices are changed during the run; it is compared
        // with the bench's range afterwards.
        var before = mesh.vertices.ToArray();
        int version = mesh.version;
        var car = Car(new Vector3(0f, 0.05f, 0f), 12f);
        // At 12 units a second the car travels up to 14.4. Its front, 2.2 ahead of its centre,
        // passes the hydrant at 10 and stops short of the lamp at 18.
        world.RunSeconds(1.2f);

        Assert.Equal(1, props.knockedCount);
        Assert.True(Hidden(mesh, standing[0]));
        Assert.True(mesh.version > version);
        // The bench beside the way and everything else in the mesh are where they were.
        var (_, benchStart, benchCount) = standing[1].pieces[0];
        Assert.Equal(before.Skip(benchStart).Take(benchCount), mesh.vertices.Skip(benchStart).Take(benchCount));

        // Single also asserts that exactly one loose body exists; none or two would throw.
        var loose = EngineObject.FindObjectsOfType<DestrObj>().Single();
        Assert.True(loose.knocked);
        var body = loose.GetComponent<Rigidbody>()!;
        Assert.False(body.isKinematic);
        Assert.False(loose.GetComponent<SphereCollider>()!.enabled);
        Assert.True(loose.transform.position.Z > 12f, $"the hydrant lies at {loose.transform.position}, not ahead of where it stood");
        Assert.True(car.velocity.Z > 10f, "a hydrant does not stop a car");
    }

    [Fact]
    public void A_car_creeping_into_a_prop_leaves_it_standing_and_a_prop_with_a_trigger_falls_to_a_vehicle_entering_it()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var (props, _, _) = Row(new CityProp(PropKind.Bin, new Vector3(0f, 0f, 3f), 0f));
        // At 0.6 of KnockSpeed the car is too slow to knock the bin over, so contact alone is not
        // enough.
        Car(new Vector3(0f, 0.05f, 0f), StreetProps.KnockSpeed * 0.6f);
        world.RunSeconds(1f);
        Assert.Equal(0, props.knockedCount);

        // A prop standing on its own (not merged) goes by its trigger.
        var bin = new PropBodies().Knocked(new CityProp(PropKind.Bin, new Vector3(20f, 0f, 3f), 0f), null)!;
        var destr = bin.GetComponentInChildren<DestrObj>()!;
        world.Step(2);
        // The car's front starts at z = -0.8 and closes at 8 units a second, so it reaches the bin
        // at z = 3 in about half a second, well inside the run.
        Car(new Vector3(20f, 0.05f, -3f), 8f);
        world.RunSeconds(1f);
        Assert.True(destr.knocked);
        Assert.False(destr.GetComponent<Rigidbody>()!.isKinematic);
        // A knocked bin leaves its rubbish, which never trips anyone.
        var heap = bin.transform.Find("Rubbish")!;
        Assert.All(heap.GetComponentsInChildren<MeshCollider>(true), c => Assert.False(c.enabled));
    }

    [Fact]
    public void The_city_remembers_where_each_knockable_prop_is_drawn_and_only_those()
    {
        using var world = new TestWorld();
        var layout = CityGeneratorTests.City(2);
        var built = CityBuilder.Build(layout, null);
        int knockable = layout.props.Count(p => StreetProps.Knockable(p.kind));
        Assert.Equal(knockable, built.standingProps.Count);
        Assert.Contains(layout.props, p => p.kind == PropKind.Sign);
        foreach (var s in built.standingProps.Take(50))
        {
            // A prop can be recorded in several pieces, so the counts are summed before being
            // compared with the vertex count of its own mesh.
            int n = s.pieces.Sum(p => p.count);
            Assert.Equal(CityBuilder.PropMesh(s.prop).vertexCount, n);
            // Each piece lies around its prop.
            var (mesh, start, _) = s.pieces[0];
            // A wrong start index would usually point at a vertex of some other prop, so the first
            // vertex is required to lie within 4 units of this one.
            Assert.True(Vector3.Distance(mesh.vertices[start], s.prop.position) < 4f);
        }
    }
}
