namespace OutbreakCity.Game.Vehicles;

public sealed partial class VehicleCamera
{
    /// <summary>
    /// Builds the rig: "Vehicle Camera Rig" (the follower) → "pivot" → "camTrans" → "camObst" (slides
    /// forward before obstacles) → the camera with its listener. It starts off: the seat logic turns it on.
    /// </summary>
    public static VehicleCamera Build(float farClip = 1500f)
    {
        var rig = new GameObject("Vehicle Camera Rig");
        var pivot = GameObject.Create("pivot", rig.transform, Vector3.Zero).transform;
        var camTrans = GameObject.Create("camTrans", pivot, Vector3.Zero).transform;
        var camObst = GameObject.Create("camObst", camTrans, Vector3.Zero).transform;
        var camGo = GameObject.Create("Vehicle Camera", camObst, Vector3.Zero);
        camGo.tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 60f;
            c.nearClipPlane = 0.2f;
            c.farClipPlane = farClip;
            c.backgroundColor = RenderSettings.skyHorizon;
            c.enabled = false;
        });
        camGo.AddComponent<AudioListener>().enabled = false;
        var vc = rig.AddComponent<VehicleCamera>(v =>
        {
            v.pivot = pivot;
            v.camTrans = camTrans;
            v.camObst = camObst;
            v.cam = cam;
            // High enough to see over our tank's turret to where the gun points.
            v.Offset = new Vector3(0f, 4.5f, 0f);
            v.tankAimHeight = 1.5f;
        });
        vc.enabled = false;
        return vc;
    }
}
