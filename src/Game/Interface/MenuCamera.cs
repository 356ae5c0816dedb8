namespace OutbreakCity.Game.Interface;

/// <summary>The main menu's camera: it eases to the car in the garage and to the character in the wardrobe, and back.</summary>
public sealed class MenuCamera : Component
{
    public MenuManager? menu;
    public Vector3 home, homeLook, garage, garageLook, wardrobe, wardrobeLook;
    public float speed = 3f;
    private Vector3 look;
    private bool started;

    protected override void LateUpdate()
    {
        var (at, target) = menu is { onCar: true } ? (garage, garageLook) : menu is { onCloth: true } ? (wardrobe, wardrobeLook) : (home, homeLook);
        float k = started ? Math.Clamp(speed * GameTime.unscaledDeltaTime, 0f, 1f) : 1f;
        started = true;
        transform.position = Vector3.Lerp(transform.position, at, k);
        look = Vector3.Lerp(look, target, k);
        transform.rotation = Quat.LookRotation(look - transform.position, Vector3.UnitY);
    }
}
