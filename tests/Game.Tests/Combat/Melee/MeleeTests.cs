/*
 * Checks melee damage along its separate routes: StatesManager.Punch with its timing, a PunchHit
 * limb that hurts what it touches while live, and MeleeFight's reach check for AI blows. Puncher
 * and Victim set up the limb tests with bodies held still, so that contact depends only on where
 * they are placed. The last test joins the parts by holding the fire input on real character
 * templates. Harm is read from curHealth falling below 100.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Content.Characters;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Tests.Combat.Projectiles;
using OutbreakCity.Game.Tests.Player;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.Combat.Melee;

public class MeleeTests
{
    [Fact]
    public void Punches_go_off_once_per_fire_interval_with_a_fresh_variant_and_the_bool_drops_after_a_tenth()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var c = TestCharacter.Player(Vector3.Zero);
        world.Step(2);
        var s = c.states;
        var fists = s.curWeapon!;
        float rate = fists.w_actual.fireRate;
        var variants = new HashSet<float>();
        // Punch takes its time from the caller, so the test runs a clock of its own. Each turn
        // adds a thousandth more than the interval, which is just enough for every call to go off.
        double t = 100;
        for (int i = 0; i < 40; i++, t += rate + 0.001)
        {
            s.Punch(t);
            Assert.Equal(t, fists.lastFired);
            Assert.True(c.anim.GetBool(s.hashAnim.punch));
            float v = c.anim.GetFloat(s.hashAnim.punchRandom);
            Assert.True(v is 0f or 1f or 2f or 3f or 4f, $"variant {v}");
            variants.Add(v);
        }
        // Forty punches must have shown at least three of the five variants, which a fixed choice
        // or a switch between two would not.
        Assert.True(variants.Count > 2);

        // At the interval's end exactly it is still too early; the bool stays up about a tenth of a second.
        double last = fists.lastFired;
        int frames = 0;
        while (c.anim.GetBool(s.hashAnim.punch) && frames < 100)
        {
            // The same instant is passed each time, so no new punch can start and only the running
            // down of the bool is seen. The limit of 100 frames ends the loop if the bool stays
            // up.
            s.Punch(last + rate);
            frames++;
        }
        Assert.Equal(last, fists.lastFired);
        // The world is not stepped here; each call stands for one frame, so calls times deltaTime
        // gives the seconds the bool stayed up. Two frames of rounding are allowed.
        Assert.InRange(frames * GameTime.deltaTime, 0.1f, 0.1f + 2f * GameTime.deltaTime);
    }

    /// <summary>The player (held still) with a live right hand, and characters standing where the hand is.</summary>
    private static (TestCharacter player, PunchHit limb) Puncher(TestWorld world)
    {
        TestCharacter.Ground();
        var p = TestCharacter.Player(Vector3.Zero);
        world.Step(2);
        // A kinematic body is not pushed by contacts or gravity, so the hand stays at the spot the
        // victims are placed around.
        p.body.isKinematic = true;
        var limb = PunchHit.AddTo(p.go.transform.Find("Model/Hips/Spine/Chest/RightUpperArm/RightLowerArm/RightHand"), p.states)!;
        return (p, limb);
    }

    private static TestCharacter Victim(Vector3 at)
    {
        var v = TestCharacter.AI(at);
        v.body.isKinematic = true;
        return v;
    }

    [Fact]
    public void A_limb_touching_two_characters_in_one_swing_hurts_only_the_first()
    {
        using var world = new TestWorld();
        var (_, limb) = Puncher(world);
        var hand = limb.transform.position;
        // The victims stand 0.3 to either side of the hand along z, close enough for the limb to
        // overlap both at once.
        var a = Victim(new Vector3(hand.X, 0f, hand.Z + 0.3f));
        var b = Victim(new Vector3(hand.X, 0f, hand.Z - 0.3f));

        limb.HitTrue();
        world.Step(3);

        // Which of the two is struck first is left open, so the hurt ones are counted: 1 + 0 and 0
        // + 1 pass, while 1 + 1 means that the swing hit twice.
        Assert.Equal(1, (a.states.curHealth < 100 ? 1 : 0) + (b.states.curHealth < 100 ? 1 : 0));
        // The first contact clears the hit flag, which is what spares the second victim. HitFalse
        // then ends the swing by turning the collider off as well.
        Assert.False(limb.hit);
        limb.HitFalse();
        Assert.False(limb.cc!.enabled);
    }

    [Theory]
    [InlineData("on foot", true)]
    [InlineData("in a vehicle", false)]
    [InlineData("god mode", false)]
    [InlineData("disarmed", false)]
    public void A_live_limb_hurts_a_character_it_touches(string victimState, bool hurt)
    {
        using var world = new TestWorld();
        var (_, limb) = Puncher(world);
        var hand = limb.transform.position;
        var v = Victim(new Vector3(hand.X, 0f, hand.Z + 0.3f));
        if (victimState == "in a vehicle") v.states.curState = CharState.car;
        if (victimState == "god mode") v.states.godMod = true;
        // The disarmed case leaves out only this call. The distance is the same in all four cases,
        // so a victim left unhurt was spared by state and not by a miss.
        if (victimState != "disarmed") limb.HitTrue();
        world.Step(3);
        Assert.Equal(hurt, v.states.curHealth < 100);
    }

    /// <summary>
    /// The blow reaches 1.5 units but not 2.6. The god mode case uses the near distance, so only
    /// that flag can explain the missing damage.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false, true)]
    [InlineData(2.6f, false, false)]
    [InlineData(1.5f, true, false)]
    public void An_AI_blow_reaches_its_distance_ahead(float distance, bool god, bool hurt)
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var player = TestCharacter.Player(new Vector3(0f, 0f, distance));
        var zombie = TestCharacter.AI(Vector3.Zero);
        world.Step(2);
        player.states.godMod = god;
        var fight = MeleeFight.AddTo(zombie.states, zombie.anim.gameObject);

        fight.CheckForHit(0);

        Assert.Equal(hurt, player.states.curHealth < 100);
    }

    [Fact]
    public void An_AI_blow_on_a_vehicle_costs_it_ten()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        // The car's two boxes are 2 long and centred on z = 2 and z = 4, so its near face is at z
        // = 1, within the zombie's reach although the car's own position is 3 away.
        var car = CountingVehicle.At(new Vector3(0f, 0f, 3f));
        var zombie = TestCharacter.AI(Vector3.Zero);
        world.Step(2);
        MeleeFight.AddTo(zombie.states, zombie.anim.gameObject).CheckForHit(1);
        Assert.Equal([(10f, true)], car.hits);
    }

    [Fact]
    public void Holding_fire_with_the_fists_punches_a_zombie_standing_in_front()
    {
        using var world = new TestWorld();
        TestCharacter.Ground();
        var player = CharacterTemplates.Player.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<StatesManager>()!;
        // The half turn makes the zombie face the player, who looks along +z from the origin.
        var zombie = CharacterTemplates.Zombie(3).Instantiate(new Vector3(0f, 0f, 0.75f), Quat.Euler(0f, 180f, 0f)).GetComponent<StatesManager>()!;
        world.Step(2);
        Assert.NotNull(player.melee);
        Input.SetScripted("Fire", 1f);
        world.RunSeconds(3f);
        Input.SetScripted("Fire", 0f);
        Assert.True(zombie.curHealth < 100, $"zombie health {zombie.curHealth}");
        // The player's own live fists, and the zombie in front of him, must have cost him nothing.
        Assert.Equal(100, player.curHealth);
    }
}
