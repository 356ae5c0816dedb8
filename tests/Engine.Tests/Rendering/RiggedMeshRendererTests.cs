/*
 * Checks that boxes tied to bones are baked into one mesh in the body's own space, that parts can
 * be hidden or recoloured, and that baking is skipped for distant or unseen bodies and allocates
 * nothing once warm. TwoBoxBody builds the shared subject. Parts lie in the mesh in the order they
 * were added, 24 vertices to a box, so the tests find a part by its vertex index. A changed bone,
 * colour or visibility shows in the mesh only after the next world step or a direct BakeAll.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests.Rendering;

public class RiggedMeshRendererTests
{
    // A body of two unit-ish boxes: one on the root's own bone, one on an arm bone 1 up and 0.5 right.
    private static (GameObject body, Transform arm, RiggedMeshRenderer r) TwoBoxBody()
    {
        var body = new GameObject("body");
        var torso = GameObject.Create("torso", body.transform, Vector3.Zero).transform;
        var arm = GameObject.Create("arm", torso, new Vector3(0.5f, 1f, 0f)).transform;
        var r = body.AddComponent<RiggedMeshRenderer>();
        // Both parts use the same source box, so only bone, offset and part colour tell them apart
        // in the result.
        var box = MeshBuilder.Box(new Vector3(0.2f), Color.white);
        r.AddPart(torso, box, Matrix4x4.Identity, new Color(1f, 0f, 0f));
        // The arm's box hangs 0.3 below its joint.
        r.AddPart(arm, box, Matrix4x4.CreateTranslation(0f, -0.3f, 0f), new Color(0f, 1f, 0f));
        return (body, arm, r);
    }

    /// <summary>
    /// Averages the vertices from first onwards, which for a box is its middle. The count must be
    /// above zero, or the division gives NaN.
    /// </summary>
    private static Vector3 Centre(Mesh m, int first, int count)
    {
        var sum = Vector3.Zero;
        for (int i = first; i < first + count; i++) sum += m.vertices[i];
        return sum / count;
    }

    [Fact]
    public void Baked_mesh_follows_the_bones_in_the_body_space_and_is_drawn_by_one_renderer()
    {
        using var world = new TestWorld();
        var (body, arm, r) = TwoBoxBody();
        // The body is moved and turned on purpose: if world positions leaked into the mesh, the
        // centre checked below would be far off.
        body.transform.SetPositionAndRotation(new Vector3(10f, 0f, 5f), Quat.Euler(0f, 90f, 0f));
        world.Step();

        var mesh = r.mesh;
        // Both components hold the same mesh instance, so a bake reaches what is drawn without
        // handing the mesh over again.
        Assert.Same(mesh, body.GetComponent<MeshRenderer>()!.mesh);
        Assert.Single(body.GetComponents<MeshRenderer>());
        Assert.Equal(48, mesh.vertexCount);
        // Vertices 0 to 23 are the torso and 24 to 47 the arm. The arm box's centre is expected at
        // y = 0.7, its joint at 1 less the 0.3 it hangs down.
        Assert.Equal(new Color(0f, 1f, 0f), mesh.colors[24]);
        // Where the body stands does not matter: the mesh is in its own space.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.7f, 0f), Centre(mesh, 24, 24)) < 1e-4f);

        // Swing the arm forward by 90°: the hanging box now sticks out ahead of the joint.
        arm.localRotation = Quat.Euler(-90f, 0f, 0f);
        // Read before the step, since the same mesh object is baked again in place.
        int version = mesh.version;
        world.Step();
        Assert.True(mesh.version > version, "the pose is baked again after the frame's animation");
        // Turning -90° about x carries the offset (0, -0.3, 0) to (0, 0, 0.3); added to the joint
        // at (0.5, 1, 0) that gives the expected centre.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1f, 0.3f), Centre(mesh, 24, 24)) < 1e-4f, $"arm box at {Centre(mesh, 24, 24)}");
        // The box's top face, once facing up, now faces back (towards -z).
        int topFace = -1;
        var src = MeshBuilder.Box(new Vector3(0.2f), Color.white);
        // Each face has four vertices of its own with one normal, so every fourth vertex is enough
        // to look at. The index found in the source box, plus 24, is the same vertex in the arm's
        // part.
        for (int i = 0; i < src.vertexCount; i += 4) if (src.normals[i].Y > 0.9f) topFace = i;
        Assert.True(Vector3.Distance(-Vector3.UnitZ, mesh.normals[24 + topFace]) < 1e-4f, $"normal {mesh.normals[24 + topFace]}");
        Assert.True(mesh.bounds.max.Z > 0.35f);
    }

    [Fact]
    public void Parts_tied_to_an_object_show_and_hide_with_it()
    {
        using var world = new TestWorld();
        var (body, arm, r) = TwoBoxBody();
        var cap = new GameObject("cap", body.transform);
        // The piece moves with the arm but shows with the cap, so its bone and the object that
        // hides it are independent.
        var piece = r.AddPart(arm, MeshBuilder.Box(new Vector3(0.1f), Color.white), Matrix4x4.Identity, Color.white, uv: new Vector2(0.3f, 0.5f), visibleWith: cap);
        world.Step();
        // Three boxes make 72 vertices, and index 71, the last, belongs to the new piece.
        Assert.Equal(72, r.mesh.vertexCount);
        Assert.Equal(new Vector2(0.3f, 0.5f), r.mesh.uv[71]);

        cap.SetActive(false);
        world.Step();
        // A hidden part leaves the mesh altogether, 72 - 24, instead of staying as collapsed
        // triangles.
        Assert.Equal(48, r.mesh.vertexCount);
        cap.SetActive(true);
        // The piece returned by AddPart stays live: a colour set on it is picked up by the next
        // bake.
        piece.color = new Color(0f, 0f, 1f);
        world.Step();
        Assert.Equal(72, r.mesh.vertexCount);
        Assert.Equal(new Color(0f, 0f, 1f), r.mesh.colors[71]);

        // Switching off passes to the drawing renderer at once; no step is run before the check.
        r.enabled = false;
        Assert.False(body.GetComponent<MeshRenderer>()!.enabled);
    }

    [Fact]
    public void Bodies_far_from_the_camera_or_behind_it_keep_their_last_pose()
    {
        using var world = new TestWorld();
        var camGo = new GameObject("camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        var (near, _, nearR) = TwoBoxBody();
        near.transform.position = new Vector3(0f, 0f, 10f);
        var (far, _, farR) = TwoBoxBody();
        far.transform.position = new Vector3(0f, 0f, 200f);
        var (behind, _, behindR) = TwoBoxBody();
        behind.transform.position = new Vector3(0f, 0f, -20f);
        world.Step(3);
        // Counts are taken after three steps, so the checks below compare only what the next five
        // add and do not depend on how the first frames went.
        int nearCount = nearR.bakeCount, farCount = farR.bakeCount, behindCount = behindR.bakeCount;
        world.Step(5);
        Assert.Equal(nearCount + 5, nearR.bakeCount);
        Assert.Equal(farCount, farR.bakeCount);
        Assert.Equal(behindCount, behindR.bakeCount);
        // The skipped body still has its full mesh of two boxes; only the refresh stops.
        Assert.Equal(48, farR.mesh.vertexCount);

        // At 30 m it is near enough again, and the very next step bakes it exactly once.
        far.transform.position = new Vector3(0f, 0f, 30f);
        world.Step();
        Assert.Equal(farCount + 1, farR.bakeCount);
    }

    [Fact]
    public void Baking_allocates_nothing_per_frame_after_warm_up()
    {
        using var world = new TestWorld();
        var bodies = new List<(Transform arm, RiggedMeshRenderer r)>();
        for (int i = 0; i < 40; i++)
        {
            var (body, arm, r) = TwoBoxBody();
            // Fifteen more parts on top of the two make 17 for each body, 680 over the 40 bodies.
            for (int k = 0; k < 15; k++) r.AddPart(arm, MeshBuilder.Box(new Vector3(0.1f), Color.white), Matrix4x4.CreateTranslation(0f, -0.02f * k, 0f), Color.white);
            body.transform.position = new Vector3(i, 0f, 0f);
            bodies.Add((arm, r));
        }
        // Calls BakeAll directly instead of stepping the world, so only turning the arms and
        // baking are measured. The angle changes each frame, so there is a new pose to bake.
        void Frame(int f)
        {
            foreach (var (arm, _) in bodies) arm.localRotation = Quat.Euler(f % 90, 0f, 0f);
            RiggedMeshRenderer.BakeAll();
        }
        // Ten frames run first so that one-time allocations, such as buffers growing to size, fall
        // outside the measurement.
        for (int f = 0; f < 10; f++) Frame(f);
        // The counter covers this thread only, so tests running on others do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 10; f < 70; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the bakes measured did hold all 17 parts of a body.
        Assert.Equal(17 * 24, bodies[0].r.mesh.vertexCount);
    }
}
