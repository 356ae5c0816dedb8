/*
 * Damages a hand-built car or bike, either by physics contact or by calling HitVehicle, and checks
 * what follows: health, smoke, a detached wreck, dead occupants, reported facts and the reaction
 * of a traffic car. Car builds the vehicle, and the tests step the world once before any damage so
 * that start-up has run. From then on mHealth is the running value, while health stays at the full
 * value the expectations are counted from. HitVehicle takes effect at once, so results are
 * asserted straight after the call; only the removal of the old vehicle waits for another step.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Tests.Player;
using OutbreakCity.Game.Vehicles;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Tests.Vehicles;

public class AIVehicleTests
{
    /// <summary>A boxy car with two seats, a hidden wreck and smoke.</summary>
    private static AIVehicle Car(Vector3 at, bool bike = false)
    {
        var root = new GameObject("Car") { tag = "Vehicle", layer = Layers.Vehicles };
        root.transform.position = at;
        root.AddComponent<Rigidbody>(r => r.mass = 1200f);
        root.AddComponent<BoxCollider>(b => { b.size = new Vector3(1.8f, 1.2f, 4f); b.center = new Vector3(0f, 0.6f, 0f); });
        var seat0 = GameObject.Create("Seat0", root.transform, new Vector3(-0.4f, 0.5f, 0f)).transform;
        var seat1 = GameObject.Create("Seat1", root.transform, new Vector3(0.4f, 0.5f, 0f)).transform;
        // A bike registers seat0 alone, while a car lists both seats. This decides how many
        // occupants, and so how many deaths, a test expects: one on a bike, two in a car.
        if (bike) root.AddComponent<BikeComponents>(c => c.sitPoint = seat0);
        else root.AddComponent<CarComponents>(c => c.sitPoint.AddRange([seat0, seat1]));
        var wreck = GameObject.Create("Wreck", root.transform, Vector3.Zero);
        wreck.AddComponent<Rigidbody>();
        wreck.AddComponent<BoxCollider>(b => b.size = new Vector3(1.8f, 1.2f, 4f));
        // The wreck and the smoke start inactive, so finding either active later shows that damage
        // switched it on.
        wreck.SetActive(false);
        var smoke = GameObject.Create("Smoke", root.transform, Vector3.Zero);
        smoke.SetActive(false);
        // Added last because its initialiser needs the finished wreck and smoke. The 100 health is
        // the base for the damage sums in the tests.
        return root.AddComponent<AIVehicle>(v => { v.health = 100f; v.destrBody = wreck; v.smokeParticle = smoke; });
    }

    /// <summary>
    /// The expected health is exact, so the faster landing must cost 5 in total over the ten steps,
    /// not 5 for each step in contact.
    /// </summary>
    [Theory]
    [InlineData(8f, 0f)]   // squared 64: a knock
    [InlineData(13f, 5f)]  // squared 169: a crash
    public void A_contact_hurts_only_above_the_crash_speed(float speed, float damage)
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var car = Car(new Vector3(0f, 0.3f, 0f));
        world.Step();
        // Set after the first step, so it replaces any speed gained by falling. The box's bottom
        // is 0.3 above the ground, a gap closed in about 0.04 s at speed 8, so contact comes while
        // the speed is still close to the given one.
        car.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, -speed, 0f);
        world.Step(10);
        Assert.Equal(car.health - damage, car.mHealth);
    }

    [Fact]
    public void Loose_props_do_not_hurt_it()
    {
        using var world = new TestWorld();
        var car = Car(Vector3.Zero);
        // Without gravity the car hangs in place, and the crate is the one thing that can touch
        // it.
        car.GetComponent<Rigidbody>()!.useGravity = false;
        var prop = GameObject.Create("Crate", null, new Vector3(0f, 4f, 0f));
        prop.layer = Layers.Ragdoll;
        prop.AddComponent<Rigidbody>();
        prop.AddComponent<BoxCollider>();
        world.Step();
        // A speed of 20 is 400 squared, well over the 169 that counts as a crash above. Unchanged
        // health must therefore come from what struck the car, not from a gentle hit.
        prop.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, -20f, 0f);
        world.Step(20);
        Assert.Equal(car.health, car.mHealth);
    }

    /// <summary>
    /// The cases are a car without the player, a car with the player in seat 0, and a bike without
    /// the player.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Blowing_up_happens_once_and_kills_everyone_inside(bool playerInside, bool bike)
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var gm = VehicleFixture.Hub();
        var car = Car(Vector3.Zero, bike);
        var seats = bike ? [car.GetComponent<BikeComponents>()!.sitPoint!] : car.GetComponent<CarComponents>()!.sitPoint.ToArray();
        var occupants = seats.Select((s, i) => VehicleFixture.Seat(s, playerInside && i == 0)).ToArray();
        var bystander = TestCharacter.AI(new Vector3(5f, 0f, 0f));
        var prop = GameObject.Create("Crate", null, new Vector3(-3f, 0.5f, 0f));
        prop.layer = Layers.Ragdoll;
        prop.AddComponent<Rigidbody>();
        prop.AddComponent<BoxCollider>();
        int deaths = 0;
        foreach (var o in occupants) o.states.deathEvent += _ => deaths++;
        world.Step();

        // From 100 health, 60 leaves 40 and no smoke, 10 more leaves 30 and starts it, and the
        // next 30 reaches zero and blows the vehicle up. The fourth hit lands on a dead vehicle
        // and must not add to the death count.
        car.HitVehicle(60f, null, true);
        Assert.False(car.smoke);
        car.HitVehicle(10f, null, true);
        Assert.True(car.smoke && car.smokeParticle!.activeSelf);
        car.HitVehicle(30f, null, true);
        car.HitVehicle(30f, null, true);

        Assert.True(car.dead);
        Assert.Equal(occupants.Length, deaths);
        var wreck = car.destrBody!.transform;
        Assert.True(wreck.gameObject.activeSelf);
        // The wreck has to leave its parent, because the old root is destroyed and would take its
        // children with it.
        Assert.Null(wreck.parent);
        // A rider goes with the wreck; car occupants are left where they sat.
        foreach (var o in occupants) Assert.Equal(bike ? wreck : null, o.go.transform.parent);
        // 200 at the centre falling to 100 at the edge: 5 units out of 15 takes about 167.
        Assert.True(bystander.states.curHealth <= 0);
        // The crate stands at x = -3 and the blast is at the origin, so being thrown outwards
        // means a negative X speed.
        Assert.True(prop.GetComponent<Rigidbody>()!.velocity.X < -0.5f);
        // Foot and vehicle cameras are exclusive here: the foot handler is on only if the player
        // was in the exploding vehicle.
        Assert.Equal(playerInside, gm.cameraHandler!.enabled);
        Assert.Equal(playerInside, !gm.vehicleCamera!.enabled);
        world.Step();
        Assert.False(car.gameObject);
        Assert.Equal(0, GameLoop.exceptionCount);
    }

    [Fact]
    public void A_wreck_is_told_once_and_takes_the_get_in_button_only_with_the_players_own_vehicle()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        VehicleFixture.Hub();
        var wrecked = new List<VehicleWrecked>();
        GameSession.current.facts.Subscribe<VehicleWrecked>(wrecked.Add);
        var hud = GameSession.current.hud;
        var far = Car(new Vector3(60f, 0f, 0f));
        far.traffic = true;
        var mine = Car(Vector3.Zero);
        VehicleFixture.Seat(mine.GetComponent<CarComponents>()!.sitPoint[0], player: true);
        world.Step();

        // Offered beforehand, so that the first wreck can be seen to leave the offer standing and
        // the second to withdraw it.
        hud.OfferGetIn(true);
        far.HitVehicle(500f, null, true);
        far.HitVehicle(500f, null, true); // hit again while it blows up
        far.DestroyVehicle(true);
        Assert.True(hud.getInOffered, "a wreck down the street leaves the player's button alone");
        var fact = Assert.Single(wrecked);
        Assert.True(fact.traffic && fact.byPlayer);
        Assert.Equal(far.destrBody, fact.wreck);
        // Only wrecks flagged as traffic are counted. The player's own car below adds a second
        // fact but leaves this at 1.
        Assert.Equal(1, TrafficStats.wrecks);

        mine.HitVehicle(500f, null, false);
        Assert.False(hud.getInOffered);
        Assert.Equal(2, wrecked.Count);
        Assert.Equal(1, TrafficStats.wrecks);
    }

    [Fact]
    public void A_vehicle_nobody_set_up_starts_with_full_health()
    {
        using var world = new TestWorld();
        var car = Car(Vector3.Zero);
        world.Step();
        // Nothing here assigns mHealth, so 95 after a hit of 5 proves it was filled from health at
        // start-up.
        car.HitVehicle(5f, null, false);
        Assert.False(car.dead);
        Assert.Equal(95f, car.mHealth);
    }

    [Fact]
    public void The_first_shot_at_a_traffic_vehicle_sets_its_occupants_reacting()
    {
        using var world = new TestWorld();
        var car = Car(Vector3.Zero);
        world.Step();
        // Two conditions are tried apart: first a hit with a source on a player's vehicle, then a
        // hit without a source on an AI one. Neither sets react; only both together do. One point
        // of damage at a time keeps the car far from smoking.
        car.vehicleStatus = VehicleStatus.Player;
        car.HitVehicle(1f, car.transform, false);
        Assert.False(car.react);
        car.vehicleStatus = VehicleStatus.AI;
        car.HitVehicle(1f, null, false);
        Assert.False(car.react);
        car.HitVehicle(1f, car.transform, false);
        Assert.True(car.react);
    }
}
