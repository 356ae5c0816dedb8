namespace OutbreakCity.Game.Combat;

/// <summary>The weapons every character may carry: the fists and the pistol, with their models and sounds.</summary>
public static class WeaponCatalog
{
    public const int FistsId = 0, PistolId = 1;

    // Models and sounds are shared by every copy of an entry; sounds are made once, on first use.
    private static readonly Lazy<List<AudioClip>> pistolShots = new(() =>
        [SoundRecipes.Gunshot(seed: 31, weight: 0.7f), SoundRecipes.Gunshot(seed: 37, weight: 0.75f)]);
    private static readonly Lazy<List<AudioClip>> pistolReload = new(() => [ReloadClick()]);
    private static readonly Lazy<Prefab> pistolModel = new(() => new Prefab("pistol", BuildPistol));

    /// <summary>A fresh catalogue with both entries, in id order.</summary>
    public static ResourcesManager CreateResources() => new() { all_weapons = { CreateFists(), CreatePistol() } };

    public static Weapon CreateFists() => new()
    {
        id = FistsId,
        name = "fists",
        weaponType = WeaponType.melee,
        // One "round" that never runs out, so the fists can always be raised.
        magazineAmmo = 1,
        maxAmmo = 0,
        damage = 10f,
        randomDamage = 2f,
        range = 1.5f,
        fireRate = 0.5f,
        spread = 0f,
        onIdleDisableOh = true,
        m_h_ik = new IKPositions(new Vector3(0f, -0.1f, 0.3f), Vector3.Zero),
        recoilY = Flat(),
        recoilZ = Flat(),
    };

    public static Weapon CreatePistol()
    {
        var w = new Weapon
        {
            id = PistolId,
            name = "pistol",
            weaponType = WeaponType.pistol,
            modelPrefab = pistolModel.Value,
            bulletAmount = 1,
            // About half a degree at rest, a degree and a half on the move.
            spread = 25f,
            range = 60f,
            fireRate = 0.25f,
            magazineAmmo = 12,
            maxAmmo = 60,
            damage = 12f,
            randomDamage = 2f,
            onIdleDisableOh = true,
            // The hand a forearm's length ahead of the shoulder, a little in towards the chest.
            m_h_ik = new IKPositions(new Vector3(-0.08f, -0.05f, 0.42f), Vector3.Zero),
            // A quick kick up and back that settles by the end of the recoil.
            recoilY = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 0.12f), new Keyframe(1f, 0f)),
            recoilZ = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.12f, -0.06f), new Keyframe(1f, 0f)),
        };
        w.audio.firing.clips.AddRange(pistolShots.Value);
        w.audio.firing.minPitch = 0.95f;
        w.audio.firing.maxPitch = 1.08f;
        w.audio.reload.clips.AddRange(pistolReload.Value);
        return w;
    }

    private static AnimationCurve Flat() => AnimationCurve.Constant(0f, 1f, 0f);

    /// <summary>
    /// The pistol in the hand's frame: grip at the origin going down, barrel along +z, a "muzzle"
    /// with the flash and a "grip" where the left hand holds on.
    /// </summary>
    private static void BuildPistol(GameObject root)
    {
        var steel = new Color(0.26f, 0.27f, 0.3f);
        var dark = new Color(0.13f, 0.13f, 0.14f);
        var mb = new MeshBuilder("pistol");
        mb.AddBox(new Vector3(0f, 0.036f, 0.06f), new Vector3(0.032f, 0.034f, 0.19f), steel);   // slide
        mb.AddBox(new Vector3(0f, 0.012f, 0.05f), new Vector3(0.028f, 0.02f, 0.15f), dark);     // frame
        mb.AddBox(new Vector3(0f, -0.035f, 0.0f), new Vector3(0.03f, 0.085f, 0.042f), dark);    // grip
        mb.AddBox(new Vector3(0f, -0.012f, 0.048f), new Vector3(0.008f, 0.022f, 0.034f), dark); // trigger guard
        mb.AddBox(new Vector3(0f, 0.056f, 0.148f), new Vector3(0.006f, 0.008f, 0.008f), steel); // front sight
        var mesh = mb.ToMesh();
        var body = new GameObject("body", root.transform);
        body.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.material = new Material(Color.white, "Pistol");
            r.castShadows = false;
        });

        var muzzle = GameObject.Create("muzzle", root.transform, new Vector3(0f, 0.036f, 0.16f));
        muzzle.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.loop = false;
            p.duration = 0.05f;
            p.emissionRate = 0f;
            p.bursts.Add(new ParticleBurst(0f, 6));
            p.maxParticles = 24;
            p.startLifetime = new ParticleRange(0.03f, 0.06f);
            p.startSpeed = new ParticleRange(1f, 3f);
            p.startSize = new ParticleRange(0.04f, 0.09f);
            p.startColor = new Color(1f, 0.85f, 0.45f);
            p.shape = ParticleShape.Cone;
            p.shapeAngle = 12f;
            p.shapeRadius = 0.005f;
            p.material = new Material(new Color(1f, 0.8f, 0.4f), "Muzzle flash") { unlit = true, blend = BlendMode.Additive };
        });

        var grip = GameObject.Create("grip", root.transform, new Vector3(-0.035f, -0.045f, 0.01f));
        root.AddComponent<WeaponHook>(h => h.leftHandIK = grip.transform);
    }

    /// <summary>The slide racked: a metallic click and a heavier clack a moment later.</summary>
    private static AudioClip ReloadClick()
    {
        var clip = new float[Synth.Frames(0.45f)];
        var click = Synth.Noise(NoiseColor.White, 0.04f, 41);
        Synth.Filter(click, FilterKind.BandPass, 3200f, 2600f, 2.5f);
        Synth.Percussive(click, 0.0004f, 0.012f);
        var ring = Synth.Tone(Waveform.Sine, 0.06f, 1900f, 1700f);
        Synth.Percussive(ring, 0.0005f, 0.02f);
        var clack = Synth.Noise(NoiseColor.White, 0.08f, 43);
        Synth.Filter(clack, FilterKind.BandPass, 1500f, 1100f, 1.6f);
        Synth.Percussive(clack, 0.0006f, 0.03f);
        var thud = Synth.Tone(Waveform.Sine, 0.08f, 260f, 140f);
        Synth.Percussive(thud, 0.001f, 0.03f);
        Synth.Add(clip, click, 0.8f);
        Synth.Add(clip, ring, 0.25f);
        Synth.Add(clip, clack, 0.9f, Synth.Frames(0.28f));
        Synth.Add(clip, thud, 0.5f, Synth.Frames(0.28f));
        Synth.Fade(clip, 0f, 0.02f);
        Synth.Normalize(clip, 0.7f);
        return Synth.ToClip("pistol reload", clip);
    }
}
