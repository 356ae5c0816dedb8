/*
 * Assembles a flyable helicopter under one root object whose origin is at ground level between the
 * skids. Create adds colliders and meshes first, then the rotors, seat markers, smoke, wreck and
 * engine sound, and finally hands all of these to a HelicopterController. Hull holds the fixed
 * body shape, while the rotors are separate parts so that each can turn about its own origin.
 */
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Content.Vehicles;

/// <summary>A light helicopter: cabin, tail boom, skids, two rotors, a pilot's seat and its wreck.</summary>
public static class HeliTemplate
{
    /// <summary>
    /// Shared by the flying body and the wreck, so both weigh the same.
    /// </summary>
    public const float Mass = 1500f;
    private static readonly Color body = new(0.16f, 0.3f, 0.22f), glass = new(0.25f, 0.35f, 0.42f),
        metal = new(0.2f, 0.2f, 0.22f), blade = new(0.1f, 0.1f, 0.1f);

    public static GameObject Create(Vector3 position, Quaternion rotation)
    {
        var root = VehicleKit.Root("Heli", position, rotation, Mass);
        var t = root.transform;
        // VehicleKit.Root must return an object that already has a Rigidbody, because the next
        // line uses it unchecked.
        var rb = root.GetComponent<Rigidbody>()!;
        rb.angularDrag = 2f;
        // Three boxes stand in for cabin, boom and skids. The skid box is centred at 0.15 and 0.3
        // high, so its underside is at the root's height; the rotors lie outside all three.
        root.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, 1.35f, 0.2f); c.size = new Vector3(1.8f, 1.6f, 3.8f); });
        root.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, 1.6f, -3.3f); c.size = new Vector3(0.45f, 0.5f, 3f); });
        root.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, 0.15f, 0.2f); c.size = new Vector3(2f, 0.3f, 3.2f); });

        VehicleKit.Part(t, "Body", Vector3.Zero, Hull);
        // Two crossed blades 9 long reach 4.5 from the hub, so at z 0.2 they sweep back to -4.3,
        // just short of the tail fin's front edge at -4.4.
        var main = VehicleKit.Part(t, "MainRotor", new Vector3(0f, 2.45f, 0.2f), mb =>
        {
            mb.AddCylinder(Matrix4x4.CreateScale(0.3f, 0.25f, 0.3f), 8, metal);
            mb.AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(0.3f, 0.04f, 9f), blade);
            mb.AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(9f, 0.04f, 0.3f), blade);
        }).AddComponent<HeliRotorController>(r => r.RotateAxis = Axis.Y);
        // Thin along x and spun about x, so the disc stands upright beside the fin, whose side is
        // at 0.075.
        var tail = VehicleKit.Part(t, "TailRotor", new Vector3(0.3f, 1.75f, -4.75f), mb =>
        {
            mb.AddBox(Vector3.Zero, new Vector3(0.06f, 1.6f, 0.18f), blade);
            mb.AddBox(Vector3.Zero, new Vector3(0.06f, 0.18f, 1.6f), blade);
        }).AddComponent<HeliRotorController>(r => r.RotateAxis = Axis.X);

        var seat = VehicleKit.Marker(t, "SitPoint", new Vector3(-0.4f, 0.75f, 0.8f));
        // On the pilot's side at ground height, 1.3 out from the cabin wall at -0.9.
        var exit = VehicleKit.Marker(t, "ExitPoint", new Vector3(-2.2f, 0f, 0.8f));
        var smoke = VehicleKit.Smoke(t, new Vector3(0f, 2.2f, -0.8f));
        var wreck = VehicleKit.Wreck(t, new Vector3(1.8f, 1.6f, 3.8f), new Vector3(0f, 1.1f, 0.2f), Mass, mb =>
        {
            mb.AddBox(new Vector3(0f, 1.1f, 0.2f), new Vector3(1.8f, 1.5f, 3.6f), VehicleKit.Charred);
            mb.AddBox(new Vector3(0.2f, 1.3f, -2.6f), new Vector3(0.4f, 0.4f, 1.8f), VehicleKit.Charred);
        });
        var sound = VehicleKit.EngineSound(root, 90f);

        // Comes last because it needs the references made above.
        root.AddComponent<HelicopterController>(h =>
        {
            h.HelicopterModel = rb;
            h.HelicopterSound = sound;
            h.MainRotorController = main;
            h.SubRotorController = tail;
            h.sitPoint = seat;
            h.exitPoint = exit;
            h.destrBody = wreck;
            h.smokeParticle = smoke;
            h.cameraViewSetting = new CameraViewSetting { distance = 12f, height = 3f, Angle = 12f };
        });
        return root;
    }

    /// <summary>
    /// Boxes are in root coordinates and meet by matching numbers: the boom's front end and the
    /// cabin's back are both at z -1.5, so moving one means moving the other.
    /// </summary>
    private static void Hull(MeshBuilder mb)
    {
        mb.AddBox(new Vector3(0f, 1.3f, 0f), new Vector3(1.8f, 1.4f, 3f), body);
        mb.AddBox(new Vector3(0f, 1.25f, 1.75f), new Vector3(1.6f, 1.1f, 0.6f), glass);
        mb.AddBox(new Vector3(0f, 2.1f, 0.1f), new Vector3(1f, 0.3f, 1.6f), body);
        mb.AddBox(new Vector3(0f, 1.6f, -3.2f), new Vector3(0.35f, 0.4f, 3.4f), body);
        mb.AddBox(new Vector3(0f, 2f, -4.7f), new Vector3(0.15f, 0.9f, 0.6f), body);
        mb.AddBox(new Vector3(0f, 1.6f, -4.5f), new Vector3(1.4f, 0.08f, 0.4f), body);
        foreach (float x in new[] { -0.85f, 0.85f })
        {
            mb.AddBox(new Vector3(x, 0.08f, 0.2f), new Vector3(0.12f, 0.12f, 3.2f), metal);
            // Struts span y 0.1 to 0.6, ending at the cabin's underside.
            mb.AddBox(new Vector3(x * 0.85f, 0.35f, 0.9f), new Vector3(0.08f, 0.5f, 0.08f), metal);
            mb.AddBox(new Vector3(x * 0.85f, 0.35f, -0.6f), new Vector3(0.08f, 0.5f, 0.08f), metal);
        }
    }
}
