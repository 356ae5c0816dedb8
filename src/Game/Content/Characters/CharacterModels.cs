/*
 * Builds a character model in a fixed order: rig, body parts for its kind, then the animator,
 * which needs the rig's avatar. Each Dress method fills a BodyColours and hands it to AddBody,
 * which hangs the shared piece meshes on the bones, and then adds its own extras such as hair, a
 * jacket or blood. Humans and zombies draw their variety from a generator forked from the seed,
 * carry colours in their parts and share one white material. The player's clothes take their
 * colours from per-outfit palette materials, built on first use and swapped by CharacterOutfit.
 */
using System.Numerics;
using OutbreakCity.Engine;
using P = OutbreakCity.Game.Content.Characters.CharacterPieces;

namespace OutbreakCity.Game.Content.Characters;

/// <summary>
/// Builds the visible character: the rig, its body baked into one mesh, and the animator with the
/// controller of its kind. The player's body reads its clothes' colours from a small palette
/// texture, so changing the outfit is changing the material.
/// </summary>
public static class CharacterModels
{
    /// <summary>Palette slots of the player's body material.</summary>
    public const int SlotFixed = 0, SlotShirt = 1, SlotSleeves = 2, SlotTrousers = 3, SlotShoes = 4, PaletteSize = 8;

    /// <summary>
    /// One player outfit, written into the palette slots by BuildPlayerMaterials. Sleeves covers
    /// the forearms only; the upper arms use shirt.
    /// </summary>
    private readonly record struct Palette(Color shirt, Color sleeves, Color trousers, Color shoes);

    private static readonly Color playerSkin = new(0.87f, 0.68f, 0.53f), playerHair = new(0.2f, 0.13f, 0.08f);

    /// <summary>
    /// The index is the outfit number. DressPlayer reads CharacterOutfit.Count materials made from
    /// this list, so it needs at least that many entries. Sleeves set to playerSkin give bare
    /// forearms, as in outfits 0 and 3.
    /// </summary>
    private static readonly Palette[] outfits =
    [
        new(new(0.2f, 0.45f, 0.75f), playerSkin, new(0.22f, 0.27f, 0.42f), new(0.9f, 0.9f, 0.88f)),
        new(new(0.45f, 0.3f, 0.18f), new(0.45f, 0.3f, 0.18f), new(0.58f, 0.52f, 0.38f), new(0.3f, 0.2f, 0.12f)),
        new(new(0.33f, 0.38f, 0.24f), new(0.33f, 0.38f, 0.24f), new(0.3f, 0.31f, 0.22f), new(0.12f, 0.12f, 0.12f)),
        new(new(0.72f, 0.16f, 0.14f), playerSkin, new(0.13f, 0.13f, 0.15f), new(0.92f, 0.92f, 0.92f)),
    ];

    private static readonly Color[] humanSkins =
    [
        new(0.96f, 0.8f, 0.69f), new(0.87f, 0.68f, 0.53f), new(0.72f, 0.53f, 0.38f), new(0.55f, 0.37f, 0.25f), new(0.38f, 0.25f, 0.17f),
    ];
    private static readonly Color[] hairColours =
    [
        new(0.08f, 0.07f, 0.06f), new(0.25f, 0.16f, 0.09f), new(0.78f, 0.64f, 0.35f), new(0.55f, 0.55f, 0.55f), new(0.5f, 0.22f, 0.1f),
    ];
    private static readonly Color[] trouserColours =
    [
        new(0.15f, 0.2f, 0.35f), new(0.12f, 0.12f, 0.13f), new(0.6f, 0.54f, 0.4f), new(0.38f, 0.38f, 0.4f), new(0.25f, 0.32f, 0.5f), new(0.3f, 0.22f, 0.15f),
    ];
    private static readonly Color[] shoeColours =
    [
        new(0.1f, 0.1f, 0.1f), new(0.3f, 0.2f, 0.12f), new(0.9f, 0.9f, 0.9f), new(0.45f, 0.45f, 0.47f),
    ];
    private static readonly Color[] zombieSkins = [new(0.52f, 0.62f, 0.45f), new(0.45f, 0.55f, 0.42f), new(0.6f, 0.62f, 0.5f)];

    /// <summary>
    /// Shared by every human and zombie, so changing it on one body would change them all.
    /// </summary>
    private static Material? humanMaterial;
    private static Material[]? playerMaterials;

    /// <summary>The four outfit materials of the player, in outfit order.</summary>
    public static IReadOnlyList<Material> playerOutfitMaterials => playerMaterials ??= BuildPlayerMaterials();

    /// <summary>
    /// Aims at the middle of a slot's texel, away from its neighbours: slot 1 gives u = 1.5 / 8 =
    /// 0.1875. The texture is one pixel high, so v is 0.5.
    /// </summary>
    public static Vector2 PaletteUv(int slot) => new((slot + 0.5f) / PaletteSize, 0.5f);

    /// <summary>The model object (rig, body, animator) as a child of parent, facing the parent's forward.</summary>
    public static GameObject Build(CharacterLook look, Transform parent) => Prefab.Build(() =>
    {
        var model = new GameObject("Model", parent);
        model.layer = parent.gameObject.layer;
        var avatar = CharacterRig.Build(model.transform);
        var body = model.AddComponent<RiggedMeshRenderer>();
        switch (look.kind)
        {
            case CharacterKind.Player: DressPlayer(model, avatar, body, look.outfit); break;
            case CharacterKind.Zombie: DressZombie(model, avatar, body, look.seed); break;
            // Outfit matters to a human only when it equals PoliceUniform; other values give
            // ordinary clothes.
            default: DressHuman(avatar, body, look.seed, look.outfit == CharacterLook.PoliceUniform); break;
        }
        model.AddComponent<Animator>(a =>
        {
            a.avatar = avatar;
            a.controller = CharacterAnimation.ControllerFor(look.kind);
        });
        return model;
    });

    // ---- bodies ---------------------------------------------------------------------------

    /// <summary>Colours of a body's parts; with palette set, clothes take their colour from the material's texture instead.</summary>
    private struct BodyColours
    {
        /// <summary>
        /// Sleeves and shins are kept per side so that a zombie can have one limb bare and the
        /// other covered.
        /// </summary>
        public Color skin, shirt, leftSleeve, rightSleeve, trousers, leftShin, rightShin, shoes;
        public bool palette;
    }

    private static void AddBody(RiggedMeshRenderer r, Avatar a, BodyColours c, GameObject? head = null)
    {
        // With a palette, fixed parts point at slot 0, which is white, so their own colour shows.
        // Without one, no UV override is passed.
        Vector2? fixedUv = c.palette ? PaletteUv(SlotFixed) : null;
        // A palette clothing part is white and takes its colour from its slot, which is why a
        // material swap recolours it. Other parts carry their colour directly. Only the head
        // bone's part is tied to the head object, so hiding that object leaves the neck in place.
        void Part(HumanBone bone, Mesh piece, Color colour, int slot)
        {
            if (c.palette && slot != SlotFixed) r.AddPart(a[bone]!, piece, Matrix4x4.Identity, Color.white, PaletteUv(slot));
            else r.AddPart(a[bone]!, piece, Matrix4x4.Identity, colour, fixedUv, bone == HumanBone.Head ? head : null);
        }
        Part(HumanBone.Hips, P.pelvis, c.trousers, SlotTrousers);
        Part(HumanBone.Spine, P.abdomen, c.shirt, SlotShirt);
        Part(HumanBone.Chest, P.chest, c.shirt, SlotShirt);
        Part(HumanBone.Neck, P.neck, c.skin, SlotFixed);
        Part(HumanBone.Head, P.head, c.skin, SlotFixed);
        Part(HumanBone.LeftUpperArm, P.upperArm, c.shirt, SlotShirt);
        Part(HumanBone.RightUpperArm, P.upperArm, c.shirt, SlotShirt);
        Part(HumanBone.LeftLowerArm, P.lowerArm, c.leftSleeve, SlotSleeves);
        Part(HumanBone.RightLowerArm, P.lowerArm, c.rightSleeve, SlotSleeves);
        Part(HumanBone.LeftHand, P.hand, c.skin, SlotFixed);
        Part(HumanBone.RightHand, P.hand, c.skin, SlotFixed);
        Part(HumanBone.LeftUpperLeg, P.upperLeg, c.trousers, SlotTrousers);
        Part(HumanBone.RightUpperLeg, P.upperLeg, c.trousers, SlotTrousers);
        // Both shins use the trousers slot, so the separate shin colours count only without a
        // palette.
        Part(HumanBone.LeftLowerLeg, P.lowerLeg, c.leftShin, SlotTrousers);
        Part(HumanBone.RightLowerLeg, P.lowerLeg, c.rightShin, SlotTrousers);
        Part(HumanBone.LeftFoot, P.foot, c.shoes, SlotShoes);
        Part(HumanBone.RightFoot, P.foot, c.shoes, SlotShoes);
    }

    private static void DressPlayer(GameObject model, Avatar a, RiggedMeshRenderer body, int outfit)
    {
        var skin = playerSkin;
        // The clothes' colours can stay unset, as AddBody ignores them when palette is true.
        AddBody(body, a, new BodyColours { skin = skin, palette = true });
        var uv = PaletteUv(SlotFixed);
        var outfitComp = model.AddComponent<CharacterOutfit>();
        // This order must match the columns of CharacterOutfit's table and the clothes indices
        // used below, or an outfit would show the wrong pieces.
        var names = new[] { "Jacket", "Cap", "Hair", "Beanie", "Vest" };
        for (int i = 0; i < names.Length; i++)
        {
            var piece = new GameObject(names[i], model.transform);
            piece.layer = model.layer;
            outfitComp.clothes[i] = piece;
        }
        var jacket = new Color(0.36f, 0.24f, 0.14f);
        // The jacket is two meshes on two bones, so it bends with the torso. Both hang on
        // clothes[0] and are shown or hidden together.
        body.AddPart(a[HumanBone.Chest]!, P.jacket, Matrix4x4.Identity, jacket, uv, outfitComp.clothes[0]);
        body.AddPart(a[HumanBone.Spine]!, P.jacketLower, Matrix4x4.Identity, jacket, uv, outfitComp.clothes[0]);
        body.AddPart(a[HumanBone.Head]!, P.cap, Matrix4x4.Identity, new Color(0.15f, 0.2f, 0.45f), uv, outfitComp.clothes[1]);
        body.AddPart(a[HumanBone.Head]!, P.hairShort, Matrix4x4.Identity, playerHair, uv, outfitComp.clothes[2]);
        body.AddPart(a[HumanBone.Head]!, P.beanie, Matrix4x4.Identity, new Color(0.14f, 0.14f, 0.15f), uv, outfitComp.clothes[3]);
        body.AddPart(a[HumanBone.Chest]!, P.vest, Matrix4x4.Identity, new Color(0.22f, 0.24f, 0.2f), uv, outfitComp.clothes[4]);
        for (int i = 0; i < CharacterOutfit.Count; i++) outfitComp.clothMaterial[i] = playerOutfitMaterials[i];
        // The renderer and materials must be in place before Dress runs, as it skips the material
        // when either is null. An outfit outside 0..3, such as 7, makes Dress return false, and
        // outfit 0 is worn instead.
        outfitComp.playerRender = body;
        if (!outfitComp.Dress(outfit)) outfitComp.Dress(0);
    }

    private static readonly Color policeShirt = new(0.16f, 0.24f, 0.48f), policeTrousers = new(0.1f, 0.12f, 0.22f), policeCap = new(0.08f, 0.1f, 0.2f);

    private static void DressHuman(Avatar a, RiggedMeshRenderer body, int seed, bool police = false)
    {
        // All the draws below come from this one generator in sequence, so adding, removing or
        // moving one changes the later choices for existing seeds.
        var rng = GameRandom.Fork(seed, 4111);
        var skin = Pick(rng, humanSkins);
        // Any hue, with saturation from 0.25 to 0.75 and brightness from 0.35 to 0.9.
        var shirt = Hsv((float)rng.NextDouble(), 0.25f + 0.5f * (float)rng.NextDouble(), 0.35f + 0.55f * (float)rng.NextDouble());
        bool longSleeves = rng.NextDouble() < 0.4;
        var trousers = Pick(rng, trouserColours);
        // Replaced after the draws, so the uniform does not disturb the sequence, and before the
        // colours are filled in, so long sleeves turn blue too.
        if (police)
        {
            shirt = policeShirt;
            trousers = policeTrousers;
        }
        var c = new BodyColours
        {
            skin = skin, shirt = shirt, leftSleeve = longSleeves ? shirt : skin, rightSleeve = longSleeves ? shirt : skin,
            trousers = trousers, leftShin = trousers, rightShin = trousers, shoes = Pick(rng, shoeColours),
        };
        AddBody(body, a, c);
        var hair = Pick(rng, hairColours);
        // Shares without the uniform: 55% short hair, 25% long hair, 12% a cap and 8% bald.
        double style = rng.NextDouble();
        var headBone = a[HumanBone.Head]!;
        if (police) body.AddPart(headBone, P.cap, Matrix4x4.Identity, policeCap);
        else if (style < 0.55) body.AddPart(headBone, P.hairShort, Matrix4x4.Identity, hair);
        else if (style < 0.8) body.AddPart(headBone, P.hairLong, Matrix4x4.Identity, hair);
        else if (style < 0.92) body.AddPart(headBone, P.cap, Matrix4x4.Identity, Hsv((float)rng.NextDouble(), 0.6f, 0.6f));
        // The rest are bald.
        body.material = humanMaterial ??= new Material(Color.white, "Character");
        // Varies the height from 0.94 to 1.04 of the rig's size.
        float scale = 0.94f + 0.1f * (float)rng.NextDouble();
        body.transform.localScale = new Vector3(scale);
    }

    /// <summary>The object a zombie's head pieces show with: a headshot hides it.</summary>
    public const string ZombieHead = "HeadParts";

    private static void DressZombie(GameObject model, Avatar a, RiggedMeshRenderer body, int seed)
    {
        // Created before the body because AddBody ties the head mesh to it; the eyes and hair join
        // it below.
        var head = new GameObject(ZombieHead, model.transform);
        var rng = GameRandom.Fork(seed, 9127);
        var skin = Pick(rng, zombieSkins);
        // Clothes gone grey and brown with dirt.
        var shirt = Color.Lerp(Hsv((float)rng.NextDouble(), 0.4f, 0.55f), new Color(0.35f, 0.32f, 0.26f), 0.55f);
        var trousers = Color.Lerp(Pick(rng, trouserColours), new Color(0.3f, 0.27f, 0.2f), 0.4f);
        // At least one forearm is bare: an untorn left forces the right, without a draw. That
        // makes 42% left only, 40% right only and 18% both.
        bool tornLeft = rng.NextDouble() < 0.6, tornRight = !tornLeft || rng.NextDouble() < 0.3;
        // Exactly one shin is bare: the left when true, otherwise the right.
        bool shinLeft = rng.NextDouble() < 0.5;
        var c = new BodyColours
        {
            skin = skin, shirt = shirt, leftSleeve = tornLeft ? skin : shirt, rightSleeve = tornRight ? skin : shirt,
            trousers = trousers, leftShin = shinLeft ? skin : trousers, rightShin = shinLeft ? trousers : skin,
            shoes = new Color(0.18f, 0.15f, 0.12f),
        };
        AddBody(body, a, c, head);
        var blood = new Color(0.38f, 0.05f, 0.04f);
        var rag = Color.Lerp(shirt, Color.black, 0.3f);
        // Blood and rags over the clothes; a tattered cuff over the bare shin.
        Patch(body, a, HumanBone.Chest, new(-0.06f + 0.12f * (float)rng.NextDouble(), 0.12f, 0.112f), new(0.12f, 0.1f, 0.01f), blood, rng);
        Patch(body, a, HumanBone.Spine, new(0.05f, 0.06f, 0.102f), new(0.1f, 0.09f, 0.01f), blood, rng);
        Patch(body, a, HumanBone.Chest, new(0.0f, -0.01f, 0f), new(0.3f, 0.04f, 0.19f), rag, rng);
        // Follows the bare shin and is slightly wider than the leg (0.135 against 0.125 at the
        // knee), so it wraps around it.
        Patch(body, a, shinLeft ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, new(0f, -0.02f, 0f), new(0.135f, 0.06f, 0.14f), trousers, rng);
        // The eyes sit about 0.001 in front of the head mesh's dark ones (0.135 against 0.134) and
        // so cover them. The null generator keeps them level.
        Patch(body, a, HumanBone.Head, new(-0.05f, 0.135f, 0.131f), new(0.036f, 0.026f, 0.008f), new Color(0.95f, 0.85f, 0.3f), null, head);
        Patch(body, a, HumanBone.Head, new(0.05f, 0.135f, 0.131f), new(0.036f, 0.026f, 0.008f), new Color(0.95f, 0.85f, 0.3f), null, head);
        if (rng.NextDouble() < 0.6) body.AddPart(a[HumanBone.Head]!, P.hairShort, Matrix4x4.Identity, Color.Lerp(Pick(rng, hairColours), skin, 0.3f), null, head);
        body.material = humanMaterial ??= new Material(Color.white, "Character");
    }

    /// <summary>
    /// The patch mesh is a unit cube, so size is the final extent in the bone's space. Passing with
    /// ties the patch's visibility to that object.
    /// </summary>
    private static void Patch(RiggedMeshRenderer body, Avatar a, HumanBone bone, Vector3 at, Vector3 size, Color colour, Random? rng, GameObject? with = null)
    {
        // Tilts by up to 15 degrees either way: a draw of 0.75 gives 7.5. A null generator means
        // no tilt and uses no draw.
        float tilt = rng is null ? 0f : (float)(rng.NextDouble() - 0.5) * 30f;
        // These matrices apply left to right. Rotating before scaling would skew the patch, and
        // translating before rotating would swing it away from its spot.
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationZ(tilt * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(at);
        body.AddPart(a[bone]!, P.patch, m, colour, null, with);
    }

    private static Material[] BuildPlayerMaterials()
    {
        var result = new Material[outfits.Length];
        for (int i = 0; i < outfits.Length; i++)
        {
            var o = outfits[i];
            var tex = new Texture(PaletteSize, 1) { pointFilter = true };
            // White goes in first, so slot 0 and the unused slots stay neutral; the clothing slots
            // are then overwritten.
            for (int x = 0; x < PaletteSize; x++) tex.SetPixel(x, 0, Color.white);
            tex.SetPixel(SlotShirt, 0, o.shirt);
            tex.SetPixel(SlotSleeves, 0, o.sleeves);
            tex.SetPixel(SlotTrousers, 0, o.trousers);
            tex.SetPixel(SlotShoes, 0, o.shoes);
            tex.Apply();
            result[i] = new Material(Color.white, "Outfit " + i) { mainTexture = tex };
        }
        return result;
    }

    /// <summary>
    /// Uses one draw. The list must not be empty, or the index would be out of range.
    /// </summary>
    private static Color Pick(Random rng, Color[] list) => list[rng.Next(list.Length)];

    /// <summary>
    /// Turns hue, saturation and value into RGB. Hue wraps, so 1.25 equals 0.25; s and v are
    /// expected in 0..1. For (0.4, 0.5, 0.8) the scaled hue is 2.4, so i = 2, f = 0.4, p = 0.4 and
    /// t = 0.56, giving the green (0.4, 0.8, 0.56).
    /// </summary>
    private static Color Hsv(float h, float s, float v)
    {
        h = (h - MathF.Floor(h)) * 6f;
        int i = (int)h;
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
