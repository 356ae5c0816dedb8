using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests.Rendering;

public class CameraCullingTests
{
    private static Camera MakeCamera()
    {
        var go = new GameObject("cam") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 500f;
        return cam;
    }

    private static bool Drawn(Camera cam, Vector3 at, int layer = 0, float own = 0f, float size = 1f)
    {
        var pose = cam.GetViewPose();
        return cam.ShouldDraw(cam.GetFrustum(pose), pose.Translation, new Bounds(at, new Vector3(size)), layer, own);
    }

    [Theory]
    [InlineData(0f, 0f, 50f, true)]      // straight ahead
    [InlineData(0f, 0f, -50f, false)]    // behind
    [InlineData(200f, 0f, 50f, false)]   // far outside the side planes
    [InlineData(0f, 0f, 600f, false)]    // past the far plane
    [InlineData(0f, 0f, 0.02f, false)]   // wholly in front of the near plane
    [InlineData(25f, 0f, 50f, true)]     // inside the wide 16:9 view (half-width at 50 is about 51)
    [InlineData(0f, 35f, 50f, false)]    // above the 60° vertical view (half-height at 50 is about 29)
    public void Frustum_keeps_what_is_in_view(float x, float y, float z, bool expected)
    {
        using var world = new TestWorld();
        var cam = MakeCamera();
        Assert.Equal(expected, Drawn(cam, new Vector3(x, y, z), size: 0.5f));
    }

    [Fact]
    public void Frustum_follows_the_camera_turn_and_a_box_straddling_a_plane_stays()
    {
        using var world = new TestWorld();
        var cam = MakeCamera();
        cam.transform.eulerAngles = new Vector3(0, 90, 0); // now looking along +x
        Assert.True(Drawn(cam, new Vector3(50, 0, 0)));
        Assert.False(Drawn(cam, new Vector3(0, 0, 50)));
        // A long box whose centre is behind but whose far end reaches into the view.
        Assert.True(Drawn(cam, new Vector3(0, 0, 0), size: 20f));
    }

    [Fact]
    public void Layer_distances_mask_and_own_limit_decide_together()
    {
        using var world = new TestWorld();
        var cam = MakeCamera();
        cam.layerCullDistances[Layers.Characters] = 40f;
        var near = new Vector3(0, 0, 30);
        var far = new Vector3(0, 0, 60);

        Assert.True(Drawn(cam, near, Layers.Characters));
        Assert.False(Drawn(cam, far, Layers.Characters));
        Assert.True(Drawn(cam, far, Layers.World));            // other layers use the far plane
        Assert.True(Drawn(cam, far, Layers.Characters, own: 80f)); // the renderer's own limit wins
        Assert.False(Drawn(cam, near, Layers.World, own: 20f));

        // The distance is to the nearest point of the bounds: a big chunk you stand beside stays.
        Assert.True(Drawn(cam, new Vector3(0, 0, 90), Layers.Characters, size: 110f));

        cam.cullingMask = LayerMask.AllExcept(Layers.Characters);
        Assert.False(Drawn(cam, near, Layers.Characters));
        Assert.True(Drawn(cam, near, Layers.World));
    }

    [Fact]
    public void Orthographic_view_keeps_its_box_only()
    {
        using var world = new TestWorld();
        var cam = MakeCamera();
        cam.orthographic = true;
        cam.orthographicSize = 10f;
        UIDraw.screenWidth = 100; UIDraw.screenHeight = 100;
        cam.transform.position = new Vector3(0, 100, 0);
        cam.transform.eulerAngles = new Vector3(90, 0, 0); // looking straight down
        Assert.True(Drawn(cam, new Vector3(8, 0, 8), size: 0.5f));
        Assert.False(Drawn(cam, new Vector3(12, 0, 0), size: 0.5f));
    }

    [Fact]
    public void World_to_screen_and_back_through_a_ray_agree()
    {
        using var world = new TestWorld();
        var cam = MakeCamera();
        cam.transform.position = new Vector3(3, 2, -5);
        cam.transform.eulerAngles = new Vector3(10, 30, 0);
        var target = new Vector3(10, 0, 12);
        var s = cam.WorldToScreenPoint(target);
        Assert.True(s.Z > 0);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        var onRay = ray.GetPoint(Vector3.Distance(cam.transform.position, target));
        Assert.True(Vector3.Distance(onRay, target) < 0.01f, $"ray passes {onRay}, expected {target}");
        var centre = cam.WorldToScreenPoint(cam.transform.position + cam.transform.forward * 10f);
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
    }

    [Fact]
    public void Render_once_reaches_the_host_even_for_a_camera_switched_off_right_after()
    {
        using var world = new TestWorld();
        var cam = MakeCamera();
        cam.targetTexture = new RenderTexture(64, 64);
        var seen = new List<Camera>();
        Camera.renderNow = seen.Add;
        cam.Render();
        cam.gameObject.SetActive(false);
        Assert.Equal([cam], seen);
        Assert.Equal(1, cam.renderCount);
        Assert.Null(Camera.main);
    }

    [Theory]
    [InlineData(0f, false)]      // beside it
    [InlineData(79.9f, false)]   // just inside the switch distance (to the nearest point of the box)
    [InlineData(80f, true)]      // from the switch distance on, the simple mesh
    [InlineData(400f, true)]
    public void Renderer_swaps_to_its_simple_mesh_from_the_lod_distance_on(float gap, bool simple)
    {
        using var world = new TestWorld();
        var detailed = MeshBuilder.Box(new Vector3(10f), Color.white);
        var plain = MeshBuilder.Plane(10f, 10f, Color.white);
        var r = new GameObject("house").AddComponent<MeshRenderer>(m => { m.mesh = detailed; m.lodMesh = plain; m.lodDistance = 80f; });
        var eye = new Vector3(5f + gap, 0f, 0f);
        Assert.Same(simple ? plain : detailed, r.MeshForDistance(r.worldBounds.SqrDistance(eye)));

        // Without a simple mesh, or with no distance, the detailed one is drawn everywhere.
        r.lodDistance = 0f;
        Assert.Same(detailed, r.MeshForDistance(1e8f));
        r.lodDistance = 80f; r.lodMesh = null;
        Assert.Same(detailed, r.MeshForDistance(1e8f));
    }
}
