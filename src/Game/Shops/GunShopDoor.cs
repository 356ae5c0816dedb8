using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Shops;

/// <summary>
/// The gun shop's door in the city: standing at it on foot, the player is offered the shop (the use key,
/// the pad's Y, or the offer's own button) and the shop opens.
/// </summary>
public sealed class GunShopDoor : Component
{
    /// <summary>How near the door the player must stand, in units.</summary>
    public float reach = 3f;
    public ShopPanel? shop;
    /// <summary>The offer shown while the player stands at the door.</summary>
    public GameObject? prompt;

    public bool playerAtDoor { get; private set; }

    protected override void Update()
    {
        var session = GameSession.current;
        bool at = shop is not null && !shop.isOpen && session.hud.onFoot && session.playerTransform is { } p
                  && Vector3.DistanceSquared(Flat(p.position), Flat(transform.position)) <= reach * reach
                  && MathF.Abs(p.position.Y - transform.position.Y) < 2.5f;
        if (at != playerAtDoor)
        {
            playerAtDoor = at;
            prompt?.SetActive(at);
        }
        if (at && GameTime.timeScale > 0f && Input.GetButtonDown("Use")) Enter();
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Opens the shop (the offer's button, or the use key at the door).</summary>
    public void Enter()
    {
        if (shop is null || shop.isOpen) return;
        shop.Open();
        playerAtDoor = false;
        prompt?.SetActive(false);
    }
}
