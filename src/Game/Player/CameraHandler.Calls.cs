namespace OutbreakCity.Game.Player;

// Stand-ins for the camera's behaviour so the character compiles and runs on its own; the rig's own
// implementation replaces this file.
public sealed partial class CameraHandler
{
    public void Init(InputHandler inp)
    {
        mTransform = transform;
        target = inp.transform;
    }

    public void DeathCamera(float z) { }

    public void ReInit() { }
}
