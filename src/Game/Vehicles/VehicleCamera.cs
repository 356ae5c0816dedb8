namespace OutbreakCity.Game.Vehicles;

/// <summary>The view while seated: trails the vehicle, fixed views on a key, clear of obstacles, a tank mode.</summary>
public sealed partial class VehicleCamera : Component
{
    public Transform? target, camObst, camTrans, pivot;
    public float smooth = 0.3f, distance = 5f, height = 1f, Angle = 20f;
    public List<Transform> cameraSwitchView = new();
    public int Switch;
    public bool tankCam;
    public Camera? cam;

    public void TankCamera() { }
}
