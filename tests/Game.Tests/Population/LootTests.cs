/*
 * Checks what characters drop when they die and how the player picks drops up. The first test
 * kills one human in each of forty seeded worlds and adds up the ammunition and money found, since
 * the ammunition drop is a matter of chance. The second makes pickups directly from the templates
 * and follows them through being taken, being left by a player who is full, and running out of
 * time. Its wallet and its subscription to PickupTaken let it compare what was credited with what
 * was announced.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.People;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Population;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Tests.Population;

public class LootTests
{
    /// <summary>
    /// Finds the items of the world now running, so each seed needs its own world, disposed before
    /// the next one; otherwise drops would be counted twice.
    /// </summary>
    private static List<Item> Drops() => EngineObject.FindObjectsOfType<Item>();

    [Theory]
    [InlineData(AIAgressive.passive, false)]
    [InlineData(AIAgressive.shooter, false)]
    [InlineData(AIAgressive.shooter, true)]
    public void The_dead_leave_money_a_shooter_its_rounds_one_time_in_two_and_an_officer_no_money(AIAgressive temper, bool police)
    {
        int ammo = 0, money = 0, deaths = 0, together = 0;
        for (int seed = 1; seed <= 40; seed++)
        {
            // The seed fixes the random draws, so the forty outcomes repeat from run to run and
            // the range checked below cannot fail by luck.
            using var w = new PopulationWorld(size: 40f, seed: seed);
            var h = w.Human(new Vector3(3f, 0f, 3f), police);
            h.aiAgressive = temper;
            h.hashWeapon = temper == AIAgressive.shooter ? WeaponCatalog.PistolId : 0;
            h.states!.ExplosionHit(500f, false, true, true);
            deaths++;
            var drops = Drops();
            var a = drops.Where(d => d.item == Items.ammo).ToList();
            var m = drops.Where(d => d.item == Items.money).ToList();
            Assert.All(a, d => Assert.Equal(WeaponCatalog.PistolId, d.weapon!.id));
            Assert.All(drops, d => Assert.True(d.destroy));
            ammo += a.Count;
            money += m.Count;
            if (a.Count == 1 && m.Count == 1)
            {
                together++;
                // When a death leaves both, the two items must lie 2 units apart, compared to two
                // decimals.
                Assert.Equal(2f, Vector3.Distance(a[0].transform.position, m[0].transform.position), 2);
            }
        }
        // With 40 deaths a shooter must leave between 10 and 30 lots of rounds, which is 20 give
        // or take 10.
        if (temper == AIAgressive.passive) Assert.Equal(0, ammo);
        else Assert.InRange(ammo, deaths / 2 - 10, deaths / 2 + 10);
        Assert.Equal(police ? 0 : deaths, money);
        // Such a shooter leaves money at every death, so each drop of rounds must have money
        // beside it and the two counts are equal.
        if (temper == AIAgressive.shooter && !police) Assert.Equal(ammo, together);
    }

    [Fact]
    public void A_pickup_gives_once_a_full_player_leaves_armour_where_it_lies_and_an_unclaimed_drop_goes_after_a_minute()
    {
        using var w = new PopulationWorld(size: 40f);
        var wallet = new CountingWallet();
        GameSession.current.wallet = wallet;
        var taken = new List<PickupTaken>();
        GameSession.current.facts.Subscribe<PickupTaken>(taken.Add);
        var p = w.player.states;

        var cash = PickupTemplates.Create(Items.money, 0, Vector3.Zero, dropped: true)!.GetComponent<Item>()!;
        cash.valueEffect = 50;
        // Armour is filled before the vest appears, so the first run shows it being refused
        // although the player stands within reach.
        w.player.states.curArmor = p.maxArmor;
        var vest = PickupTemplates.Create(Items.armor, 0, new Vector3(0.3f, 0f, 0f), dropped: false)!;
        w.RunSeconds(0.2f);
        Assert.Single(taken);
        // The item is worth 50 but the credit may fall anywhere from 45 to 54, so the exact sum is
        // checked against the announced fact instead.
        Assert.InRange(wallet.credited, 45, 54);
        Assert.Equal(wallet.credited, taken[0].amount);
        // An engine object converts to false once destroyed, though the variable still refers to
        // it; the same test is used for the vest and the unclaimed drop.
        Assert.False(cash);
        // Full armour: the vest stays for later.
        Assert.True(vest);

        p.curArmor = 10;
        w.RunSeconds(0.2f);
        Assert.Equal(10 + PickupTemplates.ArmorValue, p.curArmor);
        Assert.False(vest);
        Assert.Equal(2, taken.Count);

        // Placed 15 units off so the player cannot take it: it still exists after 59 seconds and
        // is gone by 60.5.
        var left = PickupTemplates.Create(Items.health, 0, new Vector3(15f, 0f, 0f), dropped: true)!;
        w.RunSeconds(59f);
        Assert.True(left);
        w.RunSeconds(1.5f);
        Assert.False(left);
        // Fists use no rounds, so no ammunition pickup exists for them and Create returns null.
        Assert.Null(PickupTemplates.Create(Items.ammo, WeaponCatalog.FistsId, Vector3.Zero, dropped: true));
    }

    /// <summary>
    /// Adds up credits and refuses every charge, so the balance can only change through pickups.
    /// </summary>
    private sealed class CountingWallet : IWallet
    {
        public int credited;
        public int money => credited;
        public void Credit(int amount, bool sound) => credited += amount;
        public bool TryCharge(int amount, bool sound) => false;
    }
}
