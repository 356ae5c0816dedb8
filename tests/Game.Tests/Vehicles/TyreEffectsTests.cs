/*
 * Drives vehicles over pads of a chosen ground and checks the particles and sounds of their
 * wheels, along with the boost flame and the ground tables. ProvingGround supplies the pad, the
 * vehicle, the run up to speed and the controls. The controls belong to no one vehicle, so the
 * driving tests release them at the end, or they could carry over into another test.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Scenes;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Tests.Vehicles;

/// <summary>What the driver hears and sees of the tyres and the exhaust, on each kind of ground.</summary>
public class TyreEffectsTests
{
    /// <summary>
    /// The particle system is looked for in the children too, the sound only on the object itself.
    /// A null particle gives two nulls, on which the callers' checks fail.
    /// </summary>
    private static (ParticleSystem? fx, AudioSource? audio) Effect(GameObject? particle) =>
        (particle?.GetComponentInChildren<ParticleSystem>(), particle?.GetComponent<AudioSource>());

    [Fact]
    public void A_car_sliding_on_the_street_screeches_and_smokes_from_its_rear_wheels()
    {
        using var world = new TestWorld(seed: 3);
        ProvingGround.Pad(GroundKinds.Street);
        var body = ProvingGround.Vehicle("car0");
        var car = body.GetComponent<VehicleControl>()!;
        Assert.True(ProvingGround.RunUpTo(world, body, 20f));
        // Into a turn, then the hand brake: look while the rear is out.
        for (int i = 0; i < 10; i++) { ProvingGround.Controls(0.3f, 1f); world.Step(1, ProvingGround.Step); }
        // The checks follow at once, with the hand brake still on, because smoke and screech
        // belong to the slide and not to what comes after it.
        for (int i = 0; i < 15; i++) { ProvingGround.Controls(0f, 1f, handBrake: true); world.Step(1, ProvingGround.Step); }

        // Slots 2 and 3 of Particle are the rear wheels.
        foreach (int rear in new[] { 2, 3 })
        {
            var (fx, audio) = Effect(car.Particle[rear]);
            Assert.True(fx!.isEmitting, "no smoke");
            Assert.Equal(TyreGround.TyreSmoke, fx.startColor);
            Assert.Same(TyreSounds.Screech, audio!.clip);
            Assert.True(audio.isPlaying && audio.volume > 0.2f, "no screech");
            Assert.Equal("SFX", audio.outputAudioMixerGroup?.name); // the player's sound volume reaches it
        }
        ProvingGround.Controls();
    }

    [Theory]
    [InlineData(GroundKinds.Grass)]
    [InlineData(GroundKinds.Dirt)]
    public void Rolling_off_the_road_raises_dust_and_the_ground_is_heard(string ground)
    {
        using var world = new TestWorld(seed: 3);
        ProvingGround.Pad(ground);
        var body = ProvingGround.Vehicle("car0");
        var car = body.GetComponent<VehicleControl>()!;
        Assert.True(ProvingGround.RunUpTo(world, body, 8f));
        for (int i = 0; i < 25; i++) { ProvingGround.Controls(0.3f); world.Step(1, ProvingGround.Step); }

        // Single throws unless exactly one entry has this tag, so a missing or doubled ground
        // fails here.
        var kind = TyreGround.Table().Single(g => g.tag == ground);
        // Rolling is enough off the road: every wheel must raise dust with no brake applied,
        // though the colour is the entry's brakeColor.
        Assert.All(car.Particle, p =>
        {
            var (fx, audio) = Effect(p);
            Assert.True(fx!.isEmitting);
            Assert.Equal(kind.brakeColor, fx.startColor);
            Assert.Same(kind.groundSound, audio!.clip);
            Assert.True(audio.isPlaying);
        });
        ProvingGround.Controls();
    }

    [Fact]
    public void The_boost_shows_its_flame_only_while_it_pushes()
    {
        using var world = new TestWorld(seed: 3);
        ProvingGround.Pad();
        var body = ProvingGround.Vehicle("car4");
        var flame = body.GetComponent<VehicleControl>()!.carParticles.shiftParticle1!;
        Assert.False(flame.gameObject.activeSelf);
        Assert.True(ProvingGround.RunUpTo(world, body, 25f));
        ProvingGround.Controls(1f);
        GameManager.shift = true;
        world.Step(5, ProvingGround.Step);
        Assert.True(flame.gameObject.activeSelf && flame.isEmitting);
        GameManager.shift = false;
        // Two steps are allowed for the flame to go out. The throttle stays on, so letting go of
        // shift is what ends it.
        world.Step(2, ProvingGround.Step);
        Assert.False(flame.gameObject.activeSelf);
        ProvingGround.Controls();
    }

    [Fact]
    public void Every_wheeled_vehicle_knows_the_city_s_ground_and_brings_its_skid_marks()
    {
        using var world = new TestWorld();
        foreach (var kind in VehicleTemplates.Kinds.Where(k => k is not ("heli" or "tank")))
        {
            var go = VehicleTemplates.Create(kind, new Vector3(0f, 0f, 0f), Quaternion.Identity)!;
            // Cars keep the table in carSetting and bikes in bikeSetting, so the bike is tried
            // when there is no VehicleControl.
            var table = go.GetComponent<VehicleControl>()?.carSetting.hitGround ?? go.GetComponent<BikeControl>()!.bikeSetting.hitGround;
            // The first four grounds must come in this order; more may follow.
            Assert.Equal([GroundKinds.Street, GroundKinds.Pavement, GroundKinds.Dirt, GroundKinds.Grass], table.Select(g => g.tag).Take(4));
            Assert.All(table, g => Assert.NotNull(g.brakeSound));
            Assert.NotNull(go.GetComponent<VehicleSkidmarks>());
            // Each vehicle is destroyed and a frame run before the next one is created on the same
            // spot.
            EngineObject.Destroy(go);
            world.Step();
        }
    }
}
