using OutbreakCity.Game.Player;

namespace OutbreakCity.Game.Scenes.Showcase;

/// <summary>Keeps a character's animator in one pose: its move amount and the flags that are on.</summary>
public sealed class HoldPose : Component
{
    public float vertical;
    public string[] on = [];
    private static readonly string[] Flags = ["sprint", "crouch", "aiming", "Falling", "DriveCar", "DriveBike"];

    protected override void Start()
    {
        if (GetComponent<Rigidbody>() is { } rb) rb.isKinematic = true;
    }

    protected override void LateUpdate()
    {
        if (GetComponent<StatesManager>()?.anim is not { } anim) return;
        anim.SetFloat("vertical", vertical);
        foreach (var f in Flags) anim.SetBool(f, Array.IndexOf(on, f) >= 0);
    }
}
