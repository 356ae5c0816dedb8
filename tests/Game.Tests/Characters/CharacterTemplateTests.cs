/*
 * Checks what the character templates, outfits and sounds produce once they are in a running
 * world. Template tests instantiate a prefab and inspect its components, then let a human walk for
 * three seconds. Outfit and seed tests compare clothing flags, materials, vertex counts and baked
 * colours. The sound test plays clips through the engine's mixer and measures the samples, so it
 * judges what is heard and not just that a clip exists.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Content.Characters;
using OutbreakCity.Game.Player;

namespace OutbreakCity.Game.Tests.Characters;

public class CharacterTemplateTests
{
    public static TheoryData<string, int, bool> Templates => new()
    {
        { "player", CharacterTemplates.PlayerLayer, false },
        { "human", CharacterTemplates.CharacterLayer, true },
        { "zombie", CharacterTemplates.CharacterLayer, true },
    };

    /// <summary>
    /// Any name other than the first two gives a zombie, so a misspelt row would test the wrong
    /// template without an error here.
    /// </summary>
    private static Prefab Template(string which) => which switch
    {
        "player" => CharacterTemplates.Player,
        "human" => CharacterTemplates.Human(7),
        _ => CharacterTemplates.Zombie(7),
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_carries_the_character_body_voice_model_and_shadow(string which, int layer, bool isAI)
    {
        using var world = new TestWorld();
        var root = Template(which).Instantiate(new Vector3(0f, 0f, 0f), Quaternion.Identity);
        world.Step(2);

        Assert.Equal(layer, root.layer);
        // A layer belongs to each object separately, so the children are checked as well as the
        // root, down to a bone.
        foreach (var part in new[] { "Model", "Sprites", "Model/Hips/Spine" }) Assert.Equal(layer, root.transform.Find(part)!.gameObject.layer);
        Assert.Equal(which == "player", root.CompareTag("GG"));
        Assert.Equal(which == "player", root.GetComponent<InputHandler>() is not null);

        var s = root.GetComponent<StatesManager>()!;
        Assert.Equal(isAI, s.isAI);
        Assert.Equal(100, s.maxHealth);
        Assert.Equal(0, s.startWeaponID);
        Assert.Equal(4, s.footstepAudio.Count);
        Assert.Equal(3, s.hitAudio.Count);
        Assert.Equal(3, s.screamAudio.Count);
        Assert.Equal(3, s.deathAudio.Count);
        Assert.NotNull(root.GetComponent<AudioSource>());

        var body = root.GetComponent<Rigidbody>()!;
        Assert.Equal(CharacterTemplates.Mass, body.mass);
        // The mask picks out the rotation bits, so the test still passes if other constraints are
        // set too.
        Assert.Equal(RigidbodyConstraints.FreezeRotation, body.constraints & RigidbodyConstraints.FreezeRotation);
        var capsule = root.GetComponent<CapsuleCollider>()!;
        // The centre is at half the height, which puts the capsule's bottom at the root's origin,
        // where the feet stand.
        Assert.Equal((1.8f, 0.3f, new Vector3(0f, 0.9f, 0f)), (capsule.height, capsule.radius, capsule.center));

        var model = root.transform.Find("Model")!.gameObject;
        var anim = model.GetComponent<Animator>()!;
        // The search from the root must find this same animator, since code that looks it up that
        // way would otherwise drive another one.
        Assert.Same(anim, root.GetComponentInChildren<Animator>());
        Assert.Equal(17, anim.avatar.mappedCount);
        Assert.NotNull(anim.GetBoneTransform(HumanBone.RightUpperArm));
        Assert.NotNull(anim.GetBoneTransform(HumanBone.RightHand));
        var rendered = model.GetComponent<RiggedMeshRenderer>()!;
        Assert.True(rendered.mesh.vertexCount is > 300 and < 1200, $"{rendered.mesh.vertexCount} vertices");
        // Standing on the ground at the origin, about 1.8 tall.
        var bounds = rendered.mesh.bounds;
        Assert.True(MathF.Abs(bounds.min.Y) < 0.02f, $"lowest point {bounds.min.Y}");
        Assert.True(bounds.max.Y is > 1.55f and < 1.9f, $"top {bounds.max.Y}");

        var shadow = root.transform.Find("Sprites")!;
        var blob = shadow.GetComponent<MeshRenderer>()!;
        Assert.True(blob.material!.unlit && blob.material.blend == BlendMode.Transparent && blob.material.color.a < 0.6f);
        // The root is at height 0, so this is the gap above the ground: enough not to flicker
        // against the floor, too little to be seen floating.
        Assert.InRange(shadow.position.Y, 0.005f, 0.05f);
        Assert.Equal(0, GameLoop.exceptionCount);
    }

    [Fact]
    public void A_human_from_its_template_walks_animated_and_steps_on_its_footstep_times()
    {
        using var world = new TestWorld();
        OutbreakCity.Game.Tests.Player.TestCharacter.Ground();
        var root = CharacterTemplates.Human(2).Instantiate(new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var s = root.GetComponent<StatesManager>()!;
        // Runs before the driver is added, so the driver never ticks a character that is not set
        // up.
        s.Init();
        root.AddComponent<OutbreakCity.Game.Tests.Player.TestDriver>(d => { d.states = s; d.moveAmount = 1f; });
        world.RunSeconds(3f);
        float walked = root.transform.position.Z;
        // Three seconds at 4 units a second make 12, so 10.2 to 13.2 passes. The wider margin
        // below leaves room for getting up to speed.
        Assert.InRange(walked, 3f * 4f * 0.85f, 3f * 4f * 1.1f);
        var anim = s.anim!;
        Assert.Equal(Animator.StringToHash(CharacterAnimation.Move), anim.GetCurrentAnimatorStateInfo(0).shortNameHash);
        // The state alone does not prove that the mesh moved; a bake count this high shows it was
        // reshaped throughout the walk.
        Assert.True(root.transform.Find("Model")!.GetComponent<RiggedMeshRenderer>()!.bakeCount > 100);
        Assert.Equal(0, GameLoop.exceptionCount);
    }

    [Fact]
    public void Outfits_switch_pieces_and_body_palette_and_ignore_unknown_numbers()
    {
        using var world = new TestWorld();
        var root = CharacterTemplates.Player.Instantiate();
        world.Step();
        var outfit = root.GetComponentInChildren<CharacterOutfit>()!;
        var body = outfit.playerRender!;
        // Reads the pieces' active flags at the moment of the call, so each use compares the
        // current clothes.
        bool[] Shown() => outfit.clothes.Select(c => c!.activeSelf).ToArray();

        Assert.Equal([false, false, true, false, false], Shown());
        Assert.Same(outfit.clothMaterial[0], body.material);
        // Kept as a number before dressing, because the same renderer is measured again
        // afterwards.
        int plain = body.mesh.vertexCount;

        Assert.True(outfit.Dress(3));
        world.Step();
        Assert.Equal([false, true, false, false, true], Shown());
        Assert.Same(outfit.clothMaterial[3], body.material);
        // The worn pieces are part of the body's mesh, so other clothes must change its vertex
        // count.
        Assert.NotEqual(plain, body.mesh.vertexCount);

        // An unknown number is refused with false, and the checks below show that outfit 3 stays
        // on, both clothes and palette.
        Assert.False(outfit.Dress(7));
        Assert.Equal([false, true, false, false, true], Shown());
        Assert.Same(outfit.clothMaterial[3], body.material);

        // Each outfit's palette gives the shirt a colour of its own.
        var shirts = outfit.clothMaterial.Select(m => m!.mainTexture!.GetPixel(CharacterModels.SlotShirt, 0)).ToList();
        Assert.Equal(4, shirts.Distinct().Count());
    }

    [Fact]
    public void Humans_differ_by_seed_and_the_same_seed_gives_the_same_body()
    {
        using var world = new TestWorld();
        Color[] Colours(int seed)
        {
            var model = CharacterModels.Build(CharacterLook.Human(seed), new GameObject("h").transform);
            var r = model.GetComponent<RiggedMeshRenderer>()!;
            // No world step runs here, so the mesh is baked by hand before its colours are read.
            r.Bake();
            return r.mesh.colors.ToArray();
        }
        // Two separate models are built and their colours compared element by element, so equal
        // seeds must agree at each vertex.
        Assert.Equal(Colours(5), Colours(5));
        // Each look is reduced to its list of distinct colours. Five different lists out of six
        // are enough, which allows one chance match between seeds.
        var looks = Enumerable.Range(0, 6).Select(s => string.Join(",", Colours(s).Distinct())).Distinct().Count();
        Assert.True(looks >= 5, $"only {looks} different looks in 6 seeds");
    }

    [Fact]
    public void Sounds_are_made_once_and_are_real_sounds()
    {
        using var world = new TestWorld();
        var lists = new[]
        {
            CharacterSounds.Footsteps("street"), CharacterSounds.Footsteps("grass"),
            CharacterSounds.Hurt(CharacterKind.Player), CharacterSounds.Screams(CharacterKind.Human), CharacterSounds.Deaths(CharacterKind.Zombie),
        };
        // The same list object must come back, so asking again for a surface does not build its
        // clips a second time.
        Assert.Same(lists[0], CharacterSounds.Footsteps("street"));
        Assert.NotSame(CharacterSounds.Hurt(CharacterKind.Human), CharacterSounds.Hurt(CharacterKind.Zombie));
        foreach (var list in lists)
            foreach (var clip in list)
            {
                Assert.InRange(clip.length, 0.05f, 2f);
                var pcm = AudioPcm(clip);
                float peak = pcm.Max(MathF.Abs);
                // The lower bound rejects a silent or nearly silent clip, the upper one a clip
                // that goes beyond full scale.
                Assert.True(peak is > 0.1f and <= 1f, $"{clip.name} peaks at {peak}");
            }
        Assert.Equal(4, lists[0].Select(c => c.name).Distinct().Count());
    }

    // Plays a clip through a source into the engine's mix, the way the game hears it.
    private static float[] AudioPcm(AudioClip clip)
    {
        var source = new GameObject("ear").AddComponent<AudioSource>();
        source.PlayOneShot(clip);
        // Two floats per frame, left and right: a clip of 0.5 seconds needs 22050 frames, so 44100
        // floats.
        var stereo = new float[2 * (int)(clip.length * 44100f)];
        AudioSystem.Mix(stereo, 44100);
        // Switched off after mixing so that this source adds nothing to the next clip's
        // measurement.
        source.gameObject.SetActive(false);
        return stereo;
    }
}
