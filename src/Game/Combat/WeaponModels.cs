/*
 * Turns a table of coloured blocks into two things: a Prefab for the hand (Model) and a flat
 * picture for the selector (Icon). Both look up the same plan by weapon id and cache their result
 * for the life of the program, so a plan edit changes model and picture together. Build lays out
 * the object tree that other code depends on: RuntimeReferences moves the children of the first
 * child to the scope layer, and WeaponHook collects the particle systems below the root. The fists
 * have no plan, so they get a picture but no model.
 */
namespace OutbreakCity.Game.Combat;

/// <summary>One block of a weapon model: a box, or a tube along the barrel (z).</summary>
internal readonly record struct Part(Vector3 at, Vector3 size, Color color, bool tube = false);

/// <summary>How one weapon looks: its blocks in the hand's frame, muzzle and grip points, flash size.</summary>
internal sealed record ModelPlan(string name, Part[] parts, Vector3 muzzle, Vector3 grip, float flash, Part[]? scope = null);

/// <summary>
/// The low-poly weapon models and their selector pictures. Every model is built the same way, in the
/// hand's frame (grip at the origin, barrel along +z): a "body" first child whose children carry the
/// meshes (so the scope view can hide them by layer), a "muzzle" with the flash and a "grip" for the off hand.
/// </summary>
public static class WeaponModels
{
    /// <summary>
    /// Static fields initialise in textual order, so these colours must stay above the plans table
    /// that reads them.
    /// </summary>
    private static readonly Color steel = new(0.26f, 0.27f, 0.3f), dark = new(0.13f, 0.13f, 0.14f),
        wood = new(0.42f, 0.26f, 0.14f), olive = new(0.3f, 0.34f, 0.22f), chrome = new(0.62f, 0.63f, 0.66f),
        red = new(0.55f, 0.12f, 0.08f), tank = new(0.72f, 0.5f, 0.12f);

    /// <summary>
    /// The position is the block's centre, not a corner; w, h and d run along x, y and z.
    /// </summary>
    private static Part Box(float x, float y, float z, float w, float h, float d, Color c) => new(new(x, y, z), new(w, h, d), c);
    /// <summary>
    /// The diameter fills both x and y of the size and the length goes into z, so Icon can treat a
    /// tube as a box seen from the side.
    /// </summary>
    private static Part Tube(float x, float y, float z, float diameter, float length, Color c) => new(new(x, y, z), new(diameter, diameter, length), c, true);

    /// <summary>
    /// Keys are the ids of WeaponCatalog, and an id without an entry here gets no model. After the
    /// blocks come the muzzle point, the off-hand grip and the flash size, where 0 means no flash,
    /// as for the grenade and the flame-thrower. Block order matters to Icon, which paints later
    /// blocks over earlier ones.
    /// </summary>
    private static readonly Dictionary<int, ModelPlan> plans = new()
    {
        [1] = new("pistol", [
            Box(0, 0.036f, 0.06f, 0.032f, 0.034f, 0.19f, steel), Box(0, 0.012f, 0.05f, 0.028f, 0.02f, 0.15f, dark),
            Box(0, -0.035f, 0, 0.03f, 0.085f, 0.042f, dark), Box(0, -0.012f, 0.048f, 0.008f, 0.022f, 0.034f, dark),
            Box(0, 0.056f, 0.148f, 0.006f, 0.008f, 0.008f, steel)],
            new(0, 0.036f, 0.16f), new(-0.035f, -0.045f, 0.01f), 0.07f),
        [2] = new("revolver", [
            Tube(0, 0.04f, 0.13f, 0.024f, 0.17f, chrome), Tube(0, 0.032f, 0.035f, 0.05f, 0.05f, chrome),
            Box(0, 0.03f, 0.0f, 0.026f, 0.04f, 0.05f, chrome), Box(0, -0.035f, -0.01f, 0.03f, 0.09f, 0.045f, wood),
            Box(0, 0.062f, 0.2f, 0.005f, 0.01f, 0.008f, chrome)],
            new(0, 0.04f, 0.22f), new(-0.035f, -0.045f, 0f), 0.1f),
        [3] = new("uzi", [
            Box(0, 0.03f, 0.07f, 0.04f, 0.05f, 0.2f, dark), Tube(0, 0.03f, 0.19f, 0.016f, 0.05f, steel),
            Box(0, -0.05f, 0.03f, 0.026f, 0.14f, 0.032f, dark), Box(0, -0.02f, -0.04f, 0.03f, 0.05f, 0.03f, dark)],
            new(0, 0.03f, 0.22f), new(-0.03f, -0.04f, 0.03f), 0.08f),
        [4] = new("scorp", [
            Box(0, 0.03f, 0.06f, 0.034f, 0.045f, 0.17f, steel), Tube(0, 0.035f, 0.17f, 0.014f, 0.06f, dark),
            Box(0, -0.04f, 0.0f, 0.028f, 0.08f, 0.035f, wood), Box(0, -0.05f, 0.07f, 0.022f, 0.11f, 0.026f, dark),
            Box(0, 0.04f, -0.08f, 0.012f, 0.012f, 0.12f, steel)],
            new(0, 0.035f, 0.2f), new(-0.03f, -0.06f, 0.07f), 0.08f),
        [5] = new("shotgun", [
            Tube(0, 0.05f, 0.3f, 0.03f, 0.5f, steel), Tube(0, 0.02f, 0.25f, 0.028f, 0.4f, dark),
            Box(0, 0.035f, 0.0f, 0.04f, 0.06f, 0.14f, dark), Box(0, 0.012f, 0.25f, 0.045f, 0.045f, 0.14f, wood),
            Box(0, -0.02f, -0.2f, 0.04f, 0.09f, 0.28f, wood), Box(0, -0.04f, -0.03f, 0.03f, 0.08f, 0.04f, wood)],
            new(0, 0.05f, 0.56f), new(-0.035f, 0f, 0.25f), 0.16f),
        [6] = new("apc9", [
            Box(0, 0.035f, 0.08f, 0.042f, 0.06f, 0.24f, dark), Tube(0, 0.04f, 0.22f, 0.02f, 0.07f, dark),
            Box(0, -0.05f, 0.07f, 0.026f, 0.12f, 0.032f, dark), Box(0, -0.035f, -0.01f, 0.03f, 0.07f, 0.035f, dark),
            Box(0, 0.03f, -0.15f, 0.03f, 0.05f, 0.16f, dark), Box(0, 0.075f, 0.06f, 0.02f, 0.02f, 0.08f, steel)],
            new(0, 0.04f, 0.26f), new(-0.032f, -0.02f, 0.16f), 0.09f),
        [10] = new("m16", [
            Box(0, 0.04f, 0.04f, 0.04f, 0.07f, 0.28f, dark), Tube(0, 0.045f, 0.33f, 0.04f, 0.3f, dark),
            Tube(0, 0.045f, 0.52f, 0.012f, 0.1f, steel), Box(0, 0.1f, 0.0f, 0.012f, 0.04f, 0.12f, dark),
            Box(0, -0.05f, 0.08f, 0.028f, 0.11f, 0.04f, dark), Box(0, -0.035f, -0.02f, 0.03f, 0.08f, 0.035f, dark),
            Box(0, 0.03f, -0.26f, 0.036f, 0.08f, 0.26f, dark)],
            new(0, 0.045f, 0.58f), new(-0.035f, 0.02f, 0.3f), 0.11f),
        [11] = new("ak47", [
            Box(0, 0.04f, 0.05f, 0.042f, 0.07f, 0.3f, steel), Box(0, 0.04f, 0.3f, 0.046f, 0.055f, 0.2f, wood),
            Tube(0, 0.05f, 0.47f, 0.016f, 0.22f, steel), Box(0, -0.06f, 0.12f, 0.03f, 0.14f, 0.05f, olive),
            Box(0, -0.035f, -0.03f, 0.03f, 0.08f, 0.035f, wood), Box(0, 0.015f, -0.26f, 0.036f, 0.08f, 0.28f, wood)],
            new(0, 0.05f, 0.58f), new(-0.036f, 0.0f, 0.3f), 0.13f),
        [15] = new("sniper", [
            Box(0, 0.04f, 0.06f, 0.04f, 0.06f, 0.3f, olive), Tube(0, 0.045f, 0.48f, 0.024f, 0.55f, dark),
            Box(0, -0.035f, -0.02f, 0.03f, 0.08f, 0.035f, olive), Box(0, 0.02f, -0.28f, 0.04f, 0.1f, 0.3f, olive),
            Box(0, -0.03f, 0.08f, 0.026f, 0.05f, 0.06f, dark)],
            new(0, 0.045f, 0.76f), new(-0.035f, 0.01f, 0.3f), 0.12f,
            scope: [Tube(0, 0.115f, 0.08f, 0.045f, 0.32f, dark), Box(0, 0.085f, 0.08f, 0.016f, 0.03f, 0.05f, dark)]),
        [17] = new("granede", [
            Tube(0, 0.0f, 0.03f, 0.07f, 0.08f, olive), Box(0, 0.045f, 0.03f, 0.02f, 0.02f, 0.02f, steel),
            Box(0.02f, 0.03f, 0.0f, 0.01f, 0.06f, 0.01f, steel)],
            new(0, 0.05f, 0.08f), new(-0.04f, 0.0f, 0.03f), 0f),
        [18] = new("rpg", [
            Tube(0, 0.06f, 0.2f, 0.08f, 0.9f, olive), Tube(0, 0.06f, 0.7f, 0.12f, 0.14f, olive),
            Box(0, -0.03f, 0.0f, 0.03f, 0.09f, 0.04f, dark), Box(0, -0.03f, 0.25f, 0.03f, 0.09f, 0.04f, dark),
            Box(-0.06f, 0.1f, 0.1f, 0.03f, 0.05f, 0.08f, dark)],
            new(0, 0.06f, 0.78f), new(-0.03f, 0.0f, 0.25f), 0.2f),
        [19] = new("flame", [
            Tube(0, 0.04f, 0.3f, 0.035f, 0.55f, steel), Tube(0, 0.04f, 0.6f, 0.05f, 0.06f, dark),
            Tube(0, -0.05f, 0.15f, 0.09f, 0.24f, tank), Box(0, -0.035f, -0.02f, 0.03f, 0.08f, 0.035f, dark),
            Box(0, -0.03f, 0.35f, 0.03f, 0.07f, 0.035f, red)],
            new(0, 0.04f, 0.64f), new(-0.035f, -0.01f, 0.35f), 0f),
        [20] = new("minigun", [
            Tube(0, 0.06f, 0.35f, 0.11f, 0.55f, dark), Tube(0, 0.06f, 0.05f, 0.16f, 0.2f, steel),
            Tube(0.03f, 0.09f, 0.4f, 0.025f, 0.6f, steel), Tube(-0.03f, 0.09f, 0.4f, 0.025f, 0.6f, steel),
            Tube(0.03f, 0.03f, 0.4f, 0.025f, 0.6f, steel), Tube(-0.03f, 0.03f, 0.4f, 0.025f, 0.6f, steel),
            Box(0, 0.16f, 0.0f, 0.03f, 0.05f, 0.2f, dark), Box(0.12f, -0.02f, 0.0f, 0.12f, 0.14f, 0.18f, olive),
            Box(0, -0.04f, -0.05f, 0.03f, 0.09f, 0.04f, dark)],
            new(0, 0.06f, 0.72f), new(-0.04f, 0.16f, 0.05f), 0.16f),
    };

    /// <summary>
    /// Filled on first request and never emptied, so repeated calls for an id return the same
    /// Prefab.
    /// </summary>
    private static readonly Dictionary<int, Prefab> prefabs = new();
    private static readonly Dictionary<int, Sprite> icons = new();

    /// <summary>The model of weapon <paramref name="id"/>; null for the fists and unknown ids.</summary>
    public static Prefab? Model(int id)
    {
        // Null is a normal answer here: WeaponCatalog.Create stores it as the modelPrefab of the
        // fists.
        if (!plans.TryGetValue(id, out var plan)) return null;
        if (!prefabs.TryGetValue(id, out var prefab))
            prefabs[id] = prefab = new Prefab(plan.name, root => Build(id, plan, root));
        return prefab;
    }

    /// <summary>
    /// Fills an empty root with body, muzzle and grip. The body must be created first, because the
    /// scope view reaches it through GetChild(0); anything placed before it would be hidden in its
    /// stead.
    /// </summary>
    private static void Build(int id, ModelPlan plan, GameObject root)
    {
        var body = new GameObject("body", root.transform);
        Renderer(body.transform, "frame", plan.name, plan.parts);
        // The scope is a second renderer directly under the body, so the loop over the body's
        // children changes its layer as well.
        if (plan.scope is { } scope) Renderer(body.transform, "scope", plan.name + " scope", scope);

        var muzzle = GameObject.Create("muzzle", root.transform, plan.muzzle);
        // Without a flash the muzzle stays a bare marker, and WeaponHook.Shoot finds no particle
        // system on this model to play.
        if (plan.flash > 0f) AddFlash(muzzle, plan.flash);
        var grip = GameObject.Create("grip", root.transform, plan.grip);
        // The hook is added here with its grip already set; WeaponToRuntimeWeapon then finds it
        // rather than adding an empty one.
        root.AddComponent<WeaponHook>(h => h.leftHandIK = grip.transform);
        if (id == WeaponCatalog.MinigunId)
        {
            // This source sits on the root, apart from the one WeaponHook.Init creates on its
            // "audio holder" child, so the two can sound independently.
            root.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.spatialBlend = 1f; });
            root.AddComponent<MinigunSound>(m => m.gunClips = MinigunSounds.Clips);
        }
    }

    /// <summary>
    /// Merges the blocks into a single mesh with one material. Block colours travel in the mesh,
    /// and the white material leaves them untinted.
    /// </summary>
    private static void Renderer(Transform parent, string name, string meshName, Part[] parts)
    {
        var mb = new MeshBuilder(meshName);
        foreach (var p in parts)
        {
            // The cylinder is built along y, so the length (size.Z) scales y before the quarter
            // turn about x lays it along z. Matrices apply left to right: scale, turn, then move.
            // A tube of diameter 0.024 and length 0.17 is scaled by (0.024, 0.17, 0.024). Moving
            // before turning would swing the tube away from its place.
            if (p.tube)
                mb.AddCylinder(Matrix4x4.CreateScale(p.size.X, p.size.Z, p.size.Y) * Matrix4x4.CreateRotationX(MathF.PI / 2f)
                               * Matrix4x4.CreateTranslation(p.at), 10, p.color);
            else mb.AddBox(p.at, p.size, p.color);
        }
        var mesh = mb.ToMesh();
        new GameObject(name, parent).AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.material = new Material(Color.white, meshName);
            r.castShadows = false;
        });
    }

    /// <summary>A short burst of hot sparks: bigger guns, bigger flash.</summary>
    private static void AddFlash(GameObject muzzle, float size)
    {
        muzzle.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.loop = false;
            p.duration = 0.05f;
            // With no steady emission, the sparks come from the single burst of six at time 0,
            // once per Play.
            p.emissionRate = 0f;
            p.bursts.Add(new ParticleBurst(0f, 6));
            // Room for four bursts. Sparks live at most 0.06 s and the fastest catalogue fire rate
            // is 0.05 s, so about two bursts overlap.
            p.maxParticles = 24;
            p.startLifetime = new ParticleRange(0.03f, 0.06f);
            p.startSpeed = new ParticleRange(1f, 3f);
            p.startSize = new ParticleRange(size * 0.5f, size);
            p.startColor = new Color(1f, 0.85f, 0.45f);
            p.shape = ParticleShape.Cone;
            p.shapeAngle = 12f;
            p.shapeRadius = 0.005f;
            p.material = new Material(new Color(1f, 0.8f, 0.4f), "Muzzle flash") { unlit = true, blend = BlendMode.Additive };
        });
    }

    /// <summary>The selector's picture of a weapon: its side view, lit from above; a fist for id 0.</summary>
    public static Sprite Icon(int id)
    {
        // A picture is painted once per id and then shared, so callers must not alter the returned
        // sprite.
        if (icons.TryGetValue(id, out var icon)) return icon;
        // An id without a plan, not just 0, falls back to the fist. Scope blocks are appended
        // last, so they count towards the bounds and are painted on top.
        var parts = plans.TryGetValue(id, out var plan) ? plan.parts.Concat(plan.scope ?? []).ToArray() : FistParts;
        const int W = 96, H = 48;
        var tex = new Texture(W, H);
        // Bounds of the side view: z becomes the picture's horizontal axis, with the muzzle to the
        // right, and y the vertical. The x position is ignored.
        float minZ = parts.Min(p => p.at.Z - p.size.Z / 2), maxZ = parts.Max(p => p.at.Z + p.size.Z / 2);
        float minY = parts.Min(p => p.at.Y - p.size.Y / 2), maxY = parts.Max(p => p.at.Y + p.size.Y / 2);
        // The tighter axis decides, which keeps proportions and leaves at least 3 pixels on each
        // side. The fist is 0.195 long and 0.115 high: 90 / 0.195 = 461 and 42 / 0.115 = 365, so
        // 365 is used.
        float scale = MathF.Min((W - 6) / (maxZ - minZ), (H - 6) / (maxY - minY));
        // Half of the unused space goes before the drawing to centre it; for the fist ox is about
        // 12 and oy is 3.
        float ox = (W - (maxZ - minZ) * scale) / 2, oy = (H - (maxY - minY) * scale) / 2;
        foreach (var p in parts)
        {
            // Rounding the start down and the end up gives even a very thin block, such as a front
            // sight, at least one pixel.
            int x0 = (int)(ox + (p.at.Z - p.size.Z / 2 - minZ) * scale), x1 = (int)MathF.Ceiling(ox + (p.at.Z + p.size.Z / 2 - minZ) * scale);
            int y0 = (int)(oy + (p.at.Y - p.size.Y / 2 - minY) * scale), y1 = (int)MathF.Ceiling(oy + (p.at.Y + p.size.Y / 2 - minY) * scale);
            for (int y = Math.Max(0, y0); y < Math.Min(H, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(W, x1); x++)
                {
                    // Pictures are drawn light so they read on the dark buttons; the top edge catches the light.
                    float shade = y == y1 - 1 ? 1.25f : 1f;
                    // Adding 0.35 lifts dark steel from 0.13 to 0.48, or 0.6 on the lit top row;
                    // the cap at 1 keeps light colours in range.
                    var c = p.color;
                    // Texture rows run from the top.
                    tex.SetPixel(x, H - 1 - y, new Color(MathF.Min(1f, (0.35f + c.r) * shade), MathF.Min(1f, (0.35f + c.g) * shade), MathF.Min(1f, (0.35f + c.b) * shade)));
                }
        }
        // SetPixel results need this call before they show, so it comes after the last block.
        tex.Apply();
        return icons[id] = new Sprite(tex) { name = (plan?.name ?? "fists") + " picture" };
    }

    /// <summary>
    /// Must stay above FistParts, whose initialiser reads it.
    /// </summary>
    private static readonly Color skin = new(0.8f, 0.62f, 0.5f);
    /// <summary>
    /// Used for the picture alone. Kept out of plans on purpose of lookup: an entry under id 0
    /// would make Model return a fist object for the hand.
    /// </summary>
    private static readonly Part[] FistParts =
    [
        Box(0, 0.0f, 0.0f, 0.1f, 0.09f, 0.1f, skin), Box(0, 0.055f, 0.02f, 0.1f, 0.03f, 0.07f, skin),
        Box(0, -0.01f, -0.09f, 0.06f, 0.06f, 0.1f, skin),
    ];
}
