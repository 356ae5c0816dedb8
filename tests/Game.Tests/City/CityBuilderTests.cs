/*
 * Builds the generated city into game objects and checks them against the layout they came from:
 * paths and junctions, merged meshes, box colliders, ground tags, place markers, the whole scene
 * and the free camera. Layouts come from CityGeneratorTests.City, a cache shared between tests, so
 * they are read here and not changed. Each test opens a TestWorld first and builds into it.
 * Indices need care: object names and way numbers count from 1, while layout lists and child
 * indices count from 0.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.City;
using OutbreakCity.Game.Content.City;
using OutbreakCity.Game.Scenes;
using OutbreakCity.Game.Traffic;
using OutbreakCity.Game.World;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.City;

public class CityBuilderTests
{
    [Fact]
    public void Road_network_objects_keep_the_stored_layout()
    {
        using var world = new TestWorld();
        var layout = CityGeneratorTests.City(2);
        var built = CityBuilder.Build(layout, null);
        world.Step();

        var paths = built.root.transform.Children.Single(t => t.name == "Paths");
        Assert.Equal(layout.network.paths.Count, paths.childCount);
        // Child order has to match the order of the layout's lists, because path p is compared
        // with network.paths[p] and its name must be Path-(p + 1).
        for (int p = 0; p < paths.childCount; p++)
        {
            var path = paths.GetChild(p);
            Assert.Equal($"Path-{p + 1}", path.name);
            Assert.Same(path.GetChild(0), path.GetComponent<VehiclePath>()!.firstNode);
            var data = layout.network.paths[p];
            for (int i = 0; i < path.childCount; i++)
            {
                var t = path.GetChild(i);
                var n = t.GetComponent<Node>()!;
                Assert.Equal((i + 1).ToString(), t.name);
                Assert.Equal(path.name, n.parentPath);
                Assert.Equal(data.twoWay ? "TwoWay" : "OneWay", n.mode);
                Assert.Equal(i == 0, n.firistNode);
                Assert.Equal(i == path.childCount - 1, n.lastNode);
                // The first node is marked PreviousPoint and the last NextPoint, the two places
                // where the chain passes over to a junction; nodes between them carry an empty
                // state.
                Assert.Equal(i == 0 ? "PreviousPoint" : i == path.childCount - 1 ? "NextPoint" : "", n.nodeState);
                // The chain does not stop at the path's ends: the first node's previous link and
                // the last node's next link lead to the junction objects, so neither link is null
                // on any node.
                if (i > 0) Assert.Same(path.GetChild(i - 1), n.previousNode);
                else Assert.Equal($"Way-{data.startJunction + 1}", n.previousNode!.name);
                if (i + 1 < path.childCount) Assert.Same(path.GetChild(i + 1), n.nextNode);
                else Assert.Equal($"Way-{data.endJunction + 1}", n.nextNode!.name);
                // Nodes face their next node.
                Assert.True(Vector3.Dot(t.forward, Vector3.Normalize(n.nextNode!.position - t.position)) > 0.999f);
            }
        }

        var ways = built.root.transform.Children.Single(t => t.name == "Ways");
        Assert.Equal(layout.network.junctions.Count, ways.childCount);
        for (int j = 0; j < ways.childCount; j++)
        {
            var wc = ways.GetChild(j).GetComponent<WaysControl>()!;
            Assert.Equal($"Way-{j + 1}", wc.name);
            // GetWay takes numbers from 1 to wc.ways. The ways in use must fill the low numbers
            // without a gap, and no way may appear twice.
            var used = Enumerable.Range(1, wc.ways).Select(wc.GetWay).ToList();
            Assert.All(used, w => Assert.NotNull(w));
            Assert.Equal(used.Count, used.Distinct().Count());
            // All four slots are tried, used or not. GetWay(k) and waysConnected[k - 1] have to
            // name the same way, and GetWayMode gives 1 for a two-way path and 0 for a one-way
            // path.
            for (int k = 1; k <= 4; k++)
                if (wc.GetWay(k) is { } w)
                {
                    Assert.Same(w.GetComponent<Node>(), wc.waysConnected[k - 1]);
                    Assert.Equal(w.GetComponent<Node>()!.mode == "TwoWay" ? 1 : 0, wc.GetWayMode(k));
                }
        }
        Assert.Equal(0, GameLoop.exceptionCount);
    }

    [Fact]
    public void World_is_merged_into_few_meshes_and_box_colliders_with_tagged_streets_and_water()
    {
        using var world = new TestWorld();
        var built = CityBuilder.Build(CityGeneratorTests.City(2), null);

        // No mesh may be empty or go over the vertex limit, so merging has to split its output
        // when a batch grows too large.
        Assert.All(built.renderers, r => Assert.InRange(r.mesh!.vertexCount, 1, MeshBuilder.MaxVerticesPerMesh));
        // Drawn from anywhere: a mesh or two per chunk. Windows and small things have a reach, and most triangles are in those.
        var always = built.renderers.Where(r => r.cullDistance == 0f).ToList();
        // The upper bound is two meshes for each cell of the ChunksX by ChunksZ grid; a material
        // or a part that escaped merging would push the count past it.
        Assert.InRange(always.Count, 32, CityBuilder.ChunksX * CityBuilder.ChunksZ * 2);
        Assert.All(always, r => Assert.Null(r.material!.mainTexture));
        int Triangles(IEnumerable<MeshRenderer> rs) => rs.Sum(r => r.mesh!.triangles.Count / 3);
        // Doubling the always-drawn triangles and still staying below the total means that more
        // than half of them belong to renderers with a cull distance.
        Assert.True(Triangles(always) * 2 < Triangles(built.renderers), $"{Triangles(always)} of {Triangles(built.renderers)} triangles are drawn at any distance");
        Assert.Contains(built.renderers, r => r.material!.mainTexture is not null && r.cullDistance == CityBuilder.WindowDistance);
        Assert.Empty(built.root.GetComponentsInChildren<MeshCollider>(true));

        var streets = GameObject.FindGameObjectsWithTag("street").Where(s => s.name == "Roads").ToList();
        Assert.NotEmpty(streets);
        var roadBoxes = streets.SelectMany(s => s.GetComponents<BoxCollider>()).ToList();
        // Each road segment and each junction area gets exactly one box, so the counts must add up
        // with none missing or doubled.
        Assert.Equal(built.layout.roadSegments.Count + built.layout.junctionAreas.Count, roadBoxes.Count);
        Assert.All(roadBoxes, b => Assert.Equal(CityLayout.RoadY, b.bounds.max.Y, 3));
        // Triggers are left out because the water volume is one; everything solid has to be on the
        // World layer, which is also the only layer the ground rays in the next test look at.
        Assert.All(built.root.GetComponentsInChildren<BoxCollider>(true).Where(b => !b.isTrigger), b => Assert.Equal(Layers.World, b.gameObject.layer));

        var water = GameObject.FindWithTag("Water")!;
        Assert.Equal(CityLayout.WaterSurfaceY, water.transform.position.Y);
        var volume = water.GetComponent<BoxCollider>()!;
        Assert.True(volume.isTrigger);
        Assert.Equal(CityLayout.WaterSurfaceY, volume.bounds.max.Y, 3);
        Assert.Equal(CityLayout.SeabedY, volume.bounds.min.Y, 3);
        // A point 5 below zero and 30 south of the quay line must be inside the volume, which ties
        // the box to the layout's harbour as well as to its heights.
        Assert.True(volume.bounds.Contains(new Vector3(0, -5, built.layout.quayZ - 30)));
    }

    [Fact]
    public void Every_piece_of_ground_carries_the_kind_a_wheel_reads_there()
    {
        using var world = new TestWorld();
        var layout = CityGeneratorTests.City(2);
        CityBuilder.Build(layout, null);
        world.Step();
        string KindAt(float x, float z)
        {
            // The ray starts at height 20 and runs 40 down, so it covers heights from 20 to -20.
            // It sees the World layer and ignores triggers, and the tag of the first collider hit
            // is the ground kind.
            Assert.True(Physics.Raycast(new Vector3(x, 20f, z), -Vector3.UnitY, out var hit, 40f, 1 << Layers.World, QueryTriggerInteraction.Ignore), $"no ground at {x}, {z}");
            return hit.collider.tag;
        }
        var road = layout.roadSegments[0];
        Assert.Equal(GroundKinds.Street, KindAt(road.center.X, road.center.Y));
        var junction = layout.junctionAreas[0];
        Assert.Equal(GroundKinds.Street, KindAt(junction.center.X, junction.center.Y));

        // (block kind, a point inside its lot as a share of the lot's size, the kind found there)
        var cases = new (BlockKind kind, float u, float v, string ground)[]
        {
            (BlockKind.Park, 0.2f, 0.2f, GroundKinds.Grass),
            (BlockKind.Park, 0.5f, 0.1f, GroundKinds.Dirt),
            (BlockKind.Park, 0.9f, 0.5f, GroundKinds.Dirt),
            (BlockKind.ParkingLot, 0.5f, 0.5f, GroundKinds.Street),
            (BlockKind.Buildings, 0.5f, 0.5f, GroundKinds.Pavement),
            (BlockKind.Verge, 0.5f, 0.5f, GroundKinds.Grass),
        };
        foreach (var (kind, u, v, ground) in cases)
        {
            // The block must have a lot that is not empty and lies inside its area, since the
            // sample point is worked out from the lot's size.
            var block = layout.blocks.FirstOrDefault(b => b.kind == kind && !b.lot.isEmpty && b.area.Contains(b.lot));
            Assert.True(block is not null, $"the city has no {kind}");
            var lot = block!.lot;
            // The shares run from the lot's low corner: for a lot from x = 100 with a width of 50,
            // u = 0.2 gives x = 110.
            float x = lot.minX + lot.width * u, z = lot.minZ + lot.depth * v;
            if (kind == BlockKind.Buildings)
            {
                // A courtyard may hold a building: the pavement ring always shows.
                x = (block.area.minX + lot.minX) * 0.5f;
                z = block.area.center.Y;
            }
            Assert.True(ground == KindAt(x, z), $"{kind} at ({u}, {v}) of its lot is {KindAt(x, z)}, not {ground}");
        }
        var park = layout.blocks.First(b => b.kind == BlockKind.Park);
        // The same halfway point is used for a park, whose pavement must stay pavement although
        // the lot inside it is grass and dirt.
        Assert.Equal(GroundKinds.Pavement, KindAt((park.area.minX + park.lot.minX) * 0.5f, park.area.center.Y));
    }

    [Fact]
    public void Places_are_marked_objects_and_the_intro_start_is_a_road_node()
    {
        using var world = new TestWorld();
        var layout = CityGeneratorTests.City(2);
        CityBuilder.Build(layout, null);
        world.Step();
        foreach (var place in layout.places)
        {
            // The intro start is not an object of its own but a road node, and nodes are named by
            // their number in the path, so it cannot be found by its place name. Its marker is
            // checked after the loop instead.
            var go = GameObject.Find(place.kind == PlaceKind.IntroCarStart ? "1" : place.name);
            Assert.NotNull(go);
            if (place.kind == PlaceKind.IntroCarStart) continue;
            Assert.Equal(place.kind, go!.GetComponent<CityMarker>()!.kind);
            Assert.Equal(place.position, go.transform.position);
        }
        var intro = Assert.Single(CityMarker.FindAll(PlaceKind.IntroCarStart));
        Assert.NotNull(intro.GetComponent<Node>()!.nextNode);
        Assert.Single(CityMarker.FindAll(PlaceKind.GunShop));
    }

    [Fact]
    public void City_scene_builds_with_sun_fog_the_player_and_his_camera_or_the_free_camera()
    {
        foreach (bool fly in new[] { false, true })
        {
            // Each pass gets its own world, disposed before the next one, so the player and camera
            // of the first scene cannot be found in the second.
            using var world = new TestWorld(seed: 9);
            // ToList reads the progress values to the end, so work done between two reports is
            // finished before the scene is looked at. The last value must be 1 and none may be
            // lower than the one before it.
            var progress = CityScene.Build(SceneManager.activeScene, new StartOptions { fly = fly }).ToList();
            Assert.Equal(1f, progress[^1]);
            Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First));
            world.Step(2);
            Assert.Equal(LightType.Directional, RenderSettings.sun!.type);
            Assert.True(RenderSettings.fog);
            Assert.Equal("MainCamera", Camera.main!.tag);
            Assert.Equal(fly, Camera.main.GetComponent<FlyCamera>() is not null);
            var player = GameObject.FindWithTag("GG");
            Assert.NotNull(player);
            // The player is expected in both modes; only the FlyCamera component depends on the
            // fly option.
            Assert.True(player!.GetComponent<OutbreakCity.Game.Player.InputHandler>()!.isInit);
            Assert.True(NavMesh.active is { polygonCount: > 1000 }, "the walkways are in play");
            Assert.Equal(0, GameLoop.exceptionCount);
        }
    }

    [Fact]
    public void Fly_camera_moves_with_keys_faster_with_shift_and_looks_with_the_right_button()
    {
        using var world = new TestWorld();
        var cam = new GameObject("cam").AddComponent<FlyCamera>(f => f.speed = 10f);
        world.Step();
        Input.raw[Key.W] = true;
        world.Step(60);
        // Sixty steps at speed 10 cover 10 units, so the steps add up to one second. Precision 0
        // rounds both sides to whole units.
        Assert.Equal(10f, cam.transform.position.Z, 0);
        Input.raw[Key.LeftShift] = true;
        world.Step(60);
        // The second stretch adds 40 units in the same time, so shift makes the camera four times
        // as fast: 10 + 40 = 50.
        Assert.Equal(50f, cam.transform.position.Z, 0);
        // Shift is let go together with W, so the climb runs at normal speed: 30 steps are half a
        // second, and 10 × 0.5 = 5.
        Input.raw[Key.W] = Input.raw[Key.LeftShift] = false;
        Input.raw[Key.E] = true;
        world.Step(30);
        Assert.Equal(5f, cam.transform.position.Y, 0);
        Input.raw[Key.E] = false;

        Input.raw.mouseDelta = new Vector2(100, 0);
        world.Step();
        Assert.Equal(0f, cam.yaw);               // no button: no look
        Input.raw.mouseButtons[1] = true;
        world.Step();
        Assert.Equal(15f, cam.yaw, 3);           // 100 px × 0.15°
        // After a turn of 15 degrees the forward X is sin 15°, about 0.26, so a positive yaw has
        // to mean a turn to the right.
        Assert.True(cam.transform.forward.X > 0.2f); // turned right
        // Input.raw is static, so the button and the mouse movement are cleared before the test
        // ends.
        Input.raw.mouseButtons[1] = false;
        Input.raw.mouseDelta = Vector2.Zero;
    }
}
