using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.World;

/// <summary>
/// Deep water: drowns the player whose feet sink more than <see cref="DrownDepth"/> below the surface (god
/// mode does not help), and sinks any vehicle that enters, taking the player out of it first. The object
/// stands at the surface; its trigger volume reaches down to the bed.
/// </summary>
public sealed class Water : Component
{
    public const float DrownDepth = 1.5f;
    /// <summary>A vehicle in the water takes this much damage: it is wrecked.</summary>
    public const float SinkDamage = 9999f;

    protected override void OnTriggerStay(Collider other)
    {
        float surface = transform.position.Y;
        if (other.CompareTag("GG"))
        {
            // The dead are not drowned again, so the event goes out once a death.
            if (other.GetComponentInParent<StatesManager>() is not { } player || player.states.isDead) return;
            if (other.transform.position.Y >= surface - DrownDepth) return;
            player.ExplosionHit(999f, false, false, true);
            GameSession.current.facts.Publish(new SankInWater(player.gameObject, true));
            return;
        }
        if (!other.CompareTag("Vehicle")) return;
        var root = other.transform.root;
        // Whoever drives it is put ashore in the water before it goes; the water then judges him on foot.
        if (GameSession.current.player?.GetComponent<DriveVehicle>() is { } drive && drive.vehicleInUse == root) drive.FastOut();
        var status = root.GetComponent<AIVehicle>();
        if (status is { dead: true }) return;
        if (root.GetComponent<IVehicleHit>() is not { } hit) return;
        hit.HitVehicle(SinkDamage, null, false, false);
        GameSession.current.facts.Publish(new SankInWater(root.gameObject, false));
    }
}
