using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Session;

// The facts of the city, each published once by whoever knows it (see Facts for the delivery).

/// <summary>The player died, on foot or in a vehicle.</summary>
public readonly record struct PlayerDied(bool inVehicle);

/// <summary>The player stands again after a death.</summary>
public readonly record struct PlayerRespawned();

/// <summary>The player lost health or armour and lives.</summary>
public readonly record struct PlayerHurt(int health, int armor);

/// <summary>The player sat down in a vehicle (a car, a motorbike, the helicopter, the tank).</summary>
public readonly record struct VehicleEntered(GameObject vehicle);

/// <summary>The player is out of the vehicle he sat in.</summary>
public readonly record struct VehicleLeft(GameObject? vehicle);

/// <summary>The player's cash changed by <paramref name="amount"/> (negative for a cost) to <paramref name="total"/>.</summary>
public readonly record struct MoneyEarned(int amount, int total);

/// <summary>A reward is due to the player (a kill): it is shown as a popup and credited in turn.</summary>
public readonly record struct ScoreEarned(int amount);

/// <summary>
/// An AI character died: a zombie or a human, by a headshot or not, with the weapon of the hit
/// that killed it (0 for fists or none), whether the player caused it, and whether it died seated in a wreck.
/// </summary>
public readonly record struct CharacterKilled(GameObject victim, bool zombie, bool headshot, int weaponId, bool byPlayer, GameObject? killer, bool inVehicle);

/// <summary>A shot was fired; <paramref name="loudness"/> is how far it is heard, in units.</summary>
public readonly record struct ShotFired(Vector3 position, float loudness, bool byPlayer, GameObject? shooter);

/// <summary>Something exploded; <paramref name="loudness"/> is how far it is heard, in units.</summary>
public readonly record struct ExplosionHappened(Vector3 position, float radius, float loudness, bool byPlayer);

/// <summary>
/// A vehicle blew up at <paramref name="position"/>; <paramref name="wreck"/> is what is left of it,
/// <paramref name="traffic"/> whether it was one of the traffic around the player.
/// </summary>
public readonly record struct VehicleWrecked(GameObject vehicle, GameObject? wreck, Vector3 position, bool byPlayer, bool traffic);

/// <summary>The opening drive began: the player sits in <paramref name="car"/> while it drives itself.</summary>
public readonly record struct IntroStarted(GameObject car);

/// <summary>The opening drive ended and the car is the player's (<paramref name="skipped"/>: he skipped the cinema).</summary>
public readonly record struct IntroHandedOver(GameObject? car, bool skipped);

/// <summary>The player picked up an item.</summary>
public readonly record struct PickupTaken(Items item, int amount);

/// <summary>A mission began; <paramref name="kind"/> is "cargo", "taxi", "story" or "enemy".</summary>
public readonly record struct MissionStarted(string name, string kind);

/// <summary>A mission ended: won (with its pay), failed or given up.</summary>
public readonly record struct MissionEnded(string name, string kind, bool success, int reward);

/// <summary>The distance the player has driven in all, stored now (in units).</summary>
public readonly record struct DistanceDriven(float total);

/// <summary>The player took one of the hidden cars (1..5).</summary>
public readonly record struct HiddenCarFound(int id);

/// <summary>The player or a vehicle went down in deep water.</summary>
public readonly record struct SankInWater(GameObject what, bool player);

/// <summary>The traffic put a vehicle on the road; the population may seat people in it.</summary>
public readonly record struct TrafficVehicleSpawned(GameObject vehicle);

/// <summary>A zombie or a human has noticed the player and goes for him.</summary>
public readonly record struct PlayerNoticed(GameObject by, bool zombie);

/// <summary>Someone left a vehicle's seat on foot: fled, went to fight, or was pulled out by the player.</summary>
public readonly record struct OccupantLeft(GameObject person, GameObject? vehicle, bool pulled);
/// <summary>
/// Something was bought in a shop (<paramref name="itemId"/> of the shop's catalogue) for
/// <paramref name="price"/> (0 for a grant that costs nothing, such as putting on an owned outfit).
/// </summary>
public readonly record struct ItemPurchased(int itemId, string name, int price);

/// <summary>A reward was granted: <paramref name="source"/> is "gift", "video" or "double" (a doubled mission pay to come).</summary>
public readonly record struct RewardGranted(string source, int amount);
