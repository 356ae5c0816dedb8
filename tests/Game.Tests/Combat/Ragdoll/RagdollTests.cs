/*
 * Checks how a character's body passes from the animator to the ragdoll at death, and back at
 * respawn. Player builds the real template and steps it twice, so that its ragdoll parts are in
 * place before a test reads them. AssertArmed describes the living state and is used both before
 * death and after Init. The other tests cover death in a vehicle and which blasts can bring the
 * player down.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Content.Characters;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Tests.Player;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.Combat.Ragdoll;

public class RagdollTests
{
    /// <summary>The real player from its template, started on flat ground.</summary>
    private static StatesManager Player(TestWorld world)
    {
        TestCharacter.Ground();
        var root = CharacterTemplates.Player.Instantiate(Vector3.Zero, Quaternion.Identity);
        world.Step(2);
        return root.GetComponent<StatesManager>()!;
    }

    /// <summary>
    /// While the character lives, the ragdoll parts are present but idle: their bodies are
    /// kinematic, their colliders are disabled triggers, and the controller's collider alone stands
    /// for him.
    /// </summary>
    private static void AssertArmed(StatesManager s)
    {
        Assert.Equal(CharacterRagdoll.partCount, s.ragdollRigids.Count);
        Assert.Equal(CharacterRagdoll.partCount, s.ragdollColliders.Count);
        Assert.All(s.ragdollRigids, rb => Assert.True(rb.isKinematic));
        Assert.All(s.ragdollRigids, rb => Assert.Equal(Layers.PlayerRagdoll, rb.gameObject.layer));
        Assert.All(s.ragdollColliders, c => Assert.True(c.isTrigger && !c.enabled));
        Assert.True(s.controllerCollider!.enabled);
        Assert.False(s.isRagdoll);
    }

    [Fact]
    public void Death_hands_the_body_to_the_ragdoll_once_and_respawn_stands_it_up_again()
    {
        using var world = new TestWorld();
        var s = Player(world);
        AssertArmed(s);
        var hips = s.pelColPos!;
        Assert.Equal("Hips", hips.name);
        var rig = s.anim!.avatar!;
        // The distance from hips to chest is measured while he stands, to show later whether the
        // joints have stretched.
        var restChest = rig[HumanBone.Chest]!.position - hips.position;
        int deaths = 0;
        s.deathEvent += _ => deaths++;
        var body = s.activeModel!.GetComponent<RiggedMeshRenderer>()!;

        s.ExplosionHit(500f, false, false, true);
        // The second lethal hit strikes a body that is already dead and must not raise deathEvent
        // again.
        s.ExplosionHit(500f, false, false, true);
        Assert.Equal(1, deaths);
        Assert.True(s.isRagdoll);
        // The animator, the controller's collider and the root body all have to let go, or they
        // would work against the physics that now moves the parts.
        Assert.False(s.anim.enabled);
        Assert.False(s.controllerCollider!.enabled);
        Assert.True(s.rigid!.isKinematic);
        Assert.All(s.ragdollRigids, rb => Assert.True(rb.enabled && !rb.isKinematic));
        Assert.All(s.ragdollColliders, c => Assert.True(c.enabled && !c.isTrigger));

        // Both values are taken before the body falls, to show afterwards that the drawn mesh was
        // baked again and sank with the bones.
        int bakes = body.bakeCount;
        float meshTop = body.mesh.vertices.Max(v => v.Y);
        world.RunSeconds(2f);
        // The body collapses onto the ground, held together by its joints, and the drawn body follows.
        Assert.All(s.activeModel.GetComponentsInChildren<Joint>(true), j => Assert.True(j.isConnected));
        Assert.InRange(hips.position.Y, 0f, 0.5f);
        // Five hundredths either way allows for give in the joints; a larger gap would mean that
        // the body came apart.
        Assert.InRange(Vector3.Distance(rig[HumanBone.Chest]!.position, hips.position), restChest.Length() - 0.05f, restChest.Length() + 0.05f);
        Assert.True(body.bakeCount > bakes);
        Assert.True(body.mesh.vertices.Max(v => v.Y) < meshTop - 0.6f);

        s.Init();
        AssertArmed(s);
        Assert.True(s.anim.enabled);
        // The hips are back at their stored offset before any step has run, so it is Init that
        // resets them and not the animation.
        Assert.Equal(s.offsetPelPos, hips.localPosition);
        world.Step(2);
        Assert.InRange(hips.position.Y, 0.85f, 1.05f);
    }

    [Fact]
    public void A_death_in_a_vehicle_runs_once_and_lays_the_body_beside_the_seat()
    {
        using var world = new TestWorld();
        var s = Player(world);
        int deaths = 0;
        bool credited = false;
        // The event's argument is gathered with an or, so a single true in any death would show at
        // the end.
        s.deathEvent += fromGG => { deaths++; credited |= fromGG; };
        // The position is saved first, because the death moves the character.
        var at = s.transform.position;

        s.DeathInVehicle(true);
        Assert.Equal(0, s.curHealth);
        s.DeathInVehicle(true);
        // After two vehicle deaths a blast is tried as well: whichever way it comes, a further
        // death must not be counted.
        s.ExplosionHit(500f, true, true, true);

        Assert.Equal(1, deaths);
        Assert.False(credited);
        Assert.True(s.states.isDead && s.isRagdoll);
        // Taking away the right vector puts him one unit to the left of where he sat.
        Assert.Equal(at - s.transform.right, s.transform.position);
    }

    [Fact]
    public void His_own_grenade_leaves_the_player_standing_and_a_wrecks_blast_ragdolls_him()
    {
        using var world = new TestWorld();
        var s = Player(world);
        // The blast goes off 0.3 to his side with a radius of 5, so only the rule that spares the
        // player can keep him standing.
        Explosion.Projectile(s.transform.position + new Vector3(0.3f, 0.1f, 0f), 5f, Explosion.ProjectileDamage);
        Assert.False(s.states.isDead || s.isRagdoll);
        // A vehicle's or barrel's blast is an area blast: it hurts whoever stands near.
        s.ExplosionHit(200f, false, true, true);
        Assert.True(s.states.isDead);
        Assert.True(s.isRagdoll);
        world.RunSeconds(1f);
        // Standing hips are at 0.85 or higher, so less than 0.6 means that he has gone down.
        Assert.True(s.pelColPos!.position.Y < 0.6f);
    }
}
