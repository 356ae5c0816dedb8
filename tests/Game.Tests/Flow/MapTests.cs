/*
 * Checks the minimap's placement maths on its own, then the live minimap and the big map in a
 * TestWorld. Place and Turn are called directly with tables of inputs, while BuildMinimap and View
 * put one map component each on a small canvas. The two maps meet in the last test: a click on the
 * MapView sets or clears the waypoint kept by the Minimap, which also drops it once the player is
 * near. Tests that move or destroy objects run a frame before they read the markers.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Interface;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Tests.Flow;

public class MapTests
{
    /// <summary>
    /// The rows lie on both sides of the 46-unit limit: 45 comes back unchanged, while 47 and 300
    /// are both pulled in to 46.
    /// </summary>
    [Theory]
    [InlineData(45f, 0f, false, 45f)]
    [InlineData(47f, 0f, true, 46f)]
    // A helicopter 40 units off and 30 up is within the rim: height does not count.
    [InlineData(40f, 30f, false, 40f)]
    [InlineData(300f, 80f, true, 46f)]
    public void A_marker_within_46_units_is_at_its_place_and_one_farther_sits_on_the_rim_in_its_true_direction(float distance, float height, bool pinned, float shown)
    {
        // The player stands away from the origin, so a result not measured from him would fail.
        var player = new Vector3(100f, 2f, -50f);
        // (3, 0, 4) has length 5, so the direction is (0.6, 0, 0.8). At 300 units the marker is
        // pinned 27.6 along X and 36.8 along Z from the player, and the X share is still 0.6.
        var dir = Vector3.Normalize(new Vector3(3f, 0f, 4f));
        var (place, onRim) = Minimap.Place(player + dir * distance + Vector3.UnitY * height, player);
        Assert.Equal(pinned, onRim);
        var flat = new Vector2(place.X - player.X, place.Z - player.Z);
        Assert.Equal(shown, flat.Length(), 3);
        Assert.Equal(0.6f, flat.X / flat.Length(), 3);
        // The height of the result depends only on whether the marker is pinned, not on how high
        // the object is.
        Assert.Equal(pinned ? Minimap.PlayerY : Minimap.MarkerY, place.Y);
    }

    [Theory]
    [InlineData(0f, 10f, 0f, 0f, 10f)]     // facing north, north is up
    [InlineData(10f, 0f, 90f, 0f, 10f)]    // facing east, east is up
    [InlineData(0f, 10f, 90f, -10f, 0f)]   // facing east, north is on the left
    [InlineData(0f, -10f, 180f, 0f, 10f)]  // facing south, south is up
    public void The_minimap_turns_so_the_view_is_up(float east, float north, float yaw, float x, float y)
    {
        // The rows follow x = east·cos(yaw) - north·sin(yaw) and y = east·sin(yaw) +
        // north·cos(yaw). For (0, 10) at 90° that is x = -10 and y = 0, which is left on the map.
        var v = Minimap.Turn(east, north, yaw);
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
    }

    private static (Minimap map, GameObject player) BuildMinimap(TestWorld world)
    {
        var canvas = new GameObject("HUD").AddComponent<Canvas>();
        var map = MinimapHud.Build(canvas.transform, new Texture(8, 8), 0.5f);
        var player = new GameObject("Player") { tag = "GG" };
        map.player = player.transform;
        world.Step();
        return (map, player);
    }

    [Fact]
    public void Markers_pair_with_their_objects_stay_upright_and_go_with_them()
    {
        using var world = new TestWorld();
        var (map, player) = BuildMinimap(world);
        var enemy = GameObject.Create("Enemy", null, new Vector3(0f, 0f, 20f));
        var car = GameObject.Create("Car", null, new Vector3(200f, 0f, 0f));
        map.AddObject(enemy, MapMarks.Enemy);
        map.AddObject(enemy, MapMarks.Enemy);
        map.AddObject(car, MapMarks.Car);
        map.AddObject(new GameObject("Stop zone"), 3);
        // Four calls leave two markers: the repeated enemy and the object added with mark 3 get
        // none.
        Assert.Equal(2, map.objs.Count);
        // The two lists run in parallel, the icon at an index belonging to the object at the same
        // index; the lookups below rely on it.
        Assert.Equal(map.objs.Count, map.objsIcons.Count);

        player.transform.rotation = Quat.Euler(0f, 90f, 0f);
        world.Step();
        // Half the layer's width stands for Minimap.Radius world units. The enemy 20 units away
        // sits at that fraction of it, and the car at 200 is held on the rim.
        float rim = map.markerLayer!.rect.width * 0.5f;
        var e = map.objsIcons[0];
        var c = map.objsIcons[1];
        // With no camera the minimap follows the player's yaw: facing east, the enemy to the north is left.
        Assert.True(e.anchoredPosition.X < -1f && MathF.Abs(e.anchoredPosition.Y) < 0.01f, e.anchoredPosition.ToString());
        Assert.Equal(20f / Minimap.Radius * rim, e.anchoredPosition.Length(), 2);
        Assert.Equal(rim, c.anchoredPosition.Length(), 2);
        Assert.Equal(0f, e.transform.localEulerAngles.Z, 3);

        // A marked object that is destroyed without being unmarked takes its marker with it.
        EngineObject.Destroy(enemy);
        world.Step(2);
        // Object and icon have to leave together, or the remaining pairs would no longer match by
        // index.
        Assert.Equal([car], map.objs);
        Assert.Single(map.objsIcons);
        map.RemoveAll();
        Assert.Empty(map.objs);
        Assert.Equal(0, map.markerCount);
    }

    /// <summary>
    /// Builds a big map with an 800 by 600 viewport over an 800 by 491 picture. It has no minimap
    /// yet; a test that clicks on the map must assign one first.
    /// </summary>
    private static MapView View(TestWorld world)
    {
        var canvas = new GameObject("HUD").AddComponent<Canvas>();
        var view = RectTransform.Create("View", canvas.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 600f));
        var content = RectTransform.Create("Picture", view.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 491f));
        var map = view.gameObject.AddComponent<MapView>(m => { m.viewport = view; m.content = content; });
        world.Step();
        return map;
    }

    [Fact]
    public void The_big_map_zooms_in_steps_within_its_limits_and_a_zoom_from_nothing_gives_no_nonsense()
    {
        using var world = new TestWorld();
        var map = View(world);
        map.MapBigger(true);
        Assert.Equal(2f, map._currentZoom);
        map.MapBigger(true);
        map.MapBigger(true);
        // The zoom stops at 5 however often it is pressed. A step out halves it, 5 to 2.5 to 1.25,
        // and the floor of 1 holds for the remaining presses.
        Assert.Equal(5f, map._currentZoom);
        map.MapBigger(false);
        Assert.Equal(2.5f, map._currentZoom);
        for (int i = 0; i < 4; i++) map.MapBigger(false);
        Assert.Equal(1f, map._currentZoom);

        // One wheel notch ("Mouse ScrollWheel" 0.1) is a tenth nearer; the zoom eases there on real time.
        map.Wheel(0.1f, Vector2.Zero);
        Assert.Equal(1.1f, map._currentZoom, 4);
        PauseService.Pause(PauseReason.PauseMenu);
        world.RunSeconds(1f);
        // _currentZoom is the target and changes at once; shownZoom follows it over the next
        // frames, even with the game paused.
        Assert.Equal(1.1f, map.shownZoom, 3);

        // NaN fails every ordered comparison, so it could slip through a plain range check; Clamp
        // has to answer with the minimum zoom.
        Assert.Equal(map._minZoom, map.Clamp(float.NaN));
        // A zoom from 0 has no ratio to scale by, so the position comes back unchanged. From 1 to
        // 2 the ratio is 2, and (5, 5) moves to (10, 10).
        Assert.Equal(new Vector2(5f, 5f), MapView.ZoomAbout(new Vector2(5f, 5f), Vector2.Zero, 0f, 2f));
        Assert.Equal(new Vector2(10f, 10f), MapView.ZoomAbout(new Vector2(5f, 5f), Vector2.Zero, 1f, 2f));
    }

    [Fact]
    public void A_click_on_the_big_map_sets_the_players_marker_and_a_click_on_it_takes_it_away()
    {
        using var world = new TestWorld();
        var (mini, player) = BuildMinimap(world);
        var map = View(world);
        map.minimap = mini;
        map.Show(player.transform.position, 0f);
        // ToContent turns world X and Z into a point on the picture, and Click turns it back. The
        // comparison is in whole units, which leaves room for rounding on the way.
        var at = map.ToContent(300f, -200f);
        map.Click(at);
        Assert.NotNull(mini.waypoint);
        Assert.Equal(300f, mini.waypoint!.Value.X, 0);
        Assert.Equal(-200f, mini.waypoint.Value.Z, 0);
        Assert.Equal(1, mini.markerCount);
        map.Click(at);
        Assert.Null(mini.waypoint);

        // Reaching the marker puts it away.
        map.Click(map.ToContent(5f, 0f));
        // The player stands at the origin, so a marker 5 units away already counts as reached in
        // the next frame.
        world.Step();
        Assert.Null(mini.waypoint);
    }
}
