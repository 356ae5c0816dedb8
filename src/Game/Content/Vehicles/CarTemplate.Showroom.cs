/*
 * Builds a display car as one tree under the given parent: a body, hinged doors and four tyres,
 * each a plain mesh. The kind is looked up before Prefab.Build runs, so an unknown one creates no
 * objects. Seat positions come from FrontSeatZ, shared with the drivable car, but door lengths and
 * offsets are repeated from Seats and must change together with it.
 */
namespace OutbreakCity.Game.Content.Vehicles;

public static partial class CarTemplate
{
    private static readonly Material showroomTyre = new(new Color(0.1f, 0.1f, 0.11f), "Tyre");

    /// <summary>
    /// A car to look at, not to drive: the body, doors and tyres of one of the player's cars ("car0".."car5"),
    /// standing on its wheels at the parent's origin, with no physics, lights or sounds. Null for an unknown kind.
    /// </summary>
    public static GameObject? Showroom(string kind, Transform parent)
    {
        if (!CarDesign.All.TryGetValue(kind, out var d)) return null;
        return Prefab.Build(() =>
        {
            var root = new GameObject(d.objectName, parent);
            var s = d.plan;
            // White because the paint colour is passed into the body and door meshes; all of them
            // share this one material.
            var material = new Material(Color.white, d.kind);
            var body = new GameObject("Body", root.transform);
            body.AddComponent<MeshRenderer>(r => { r.mesh = CarModels.Body(d, d.paint); r.material = material; });
            float hw = s.size.X * 0.5f, front = FrontSeatZ(d);
            float doorLength = d.seats == 2 ? 1.25f : 0.85f;
            if (d.shape != CarShape.Buggy)
            {
                var door = CarModels.Door(d, d.paint, doorLength);
                for (int i = 0; i < d.seats; i++)
                {
                    float side = i % 2 == 0 ? -1f : 1f;
                    float z = i < 2 ? front : front - 0.9f;
                    var go = GameObject.Create("Door" + i, root.transform, Vector3.Zero);
                    // The origin is the hinge, ahead of the seat. With front at 0, a four-seater's
                    // hinges fall at 0.4675 and -0.4325, 0.9 apart for doors 0.85 long.
                    go.transform.localPosition = new Vector3(side * hw, 0f, z + doorLength * 0.55f);
                    go.AddComponent<MeshRenderer>(r => { r.mesh = door; r.material = material; });
                }
            }
            float x = s.track * 0.5f, zw = s.wheelBase * 0.5f;
            var tyre = MeshBuilder.Cylinder(s.wheelRadius, s.wheelRadius * 0.6f, 16, Color.white, "Tyre");
            foreach (var at in new[] { new Vector3(x, s.wheelRadius, zw), new Vector3(-x, s.wheelRadius, zw), new Vector3(x, s.wheelRadius, -zw), new Vector3(-x, s.wheelRadius, -zw) })
            {
                var wheel = GameObject.Create("Tyre", root.transform, Vector3.Zero);
                wheel.transform.localPosition = at;
                // A quarter turn about z lays the cylinder's y axis across the car, as an axle.
                wheel.transform.localRotation = Quat.Euler(0f, 0f, 90f);
                wheel.AddComponent<MeshRenderer>(r => { r.mesh = tyre; r.material = showroomTyre; });
            }
            return root;
        });
    }
}
