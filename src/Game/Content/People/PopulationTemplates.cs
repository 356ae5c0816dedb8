/*
 * Assembles the walking characters and the bursts of body pieces that the population uses, and
 * passes pickups on to PickupTemplates. Characters and gibs are built beneath an inactive "Making"
 * holder, switched off themselves, and only then moved under the caller's parent, so they come
 * back inactive and the caller has to activate them. A zombie and its gibs are tied together by
 * the kind number, which both store as their id. Gib meshes and their material are shared between
 * all bursts.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.Characters;
using OutbreakCity.Game.Content.City;
using OutbreakCity.Game.Population;

namespace OutbreakCity.Game.Content.People;

/// <summary>
/// The population's templates: zombie bodies with their controller, way-finding and clean-up, the gibs
/// each kind bursts into, pedestrians and officers, and the pickups the dead leave.
/// </summary>
public sealed class PopulationTemplates : IPopulationTemplates
{
    /// <summary>Zombie looks in the pools; each has its own gibs.</summary>
    public const int ZombieKinds = 4;
    public int zombieKinds => ZombieKinds;

    /// <summary>How far a zombie sees, and its cone.</summary>
    public const float ZombieViewRadius = 22f, ZombieViewAngle = 120f;

    public GameObject Zombie(int kind, Transform parent)
    {
        // The seed depends on the kind alone, so a kind asks for the same look each time: kind 0
        // gives 13, kind 1 gives 7932.
        var go = Waiting(CharacterTemplates.Zombie(kind * 7919 + 13), parent);
        var model = go.transform.Find("Model");
        // Added before ZombieAI, which is handed this reference in its own set-up below.
        var agent = go.AddComponent<NavMeshAgent>(a =>
        {
            a.radius = CharacterTemplates.Radius;
            a.speed = 1f;
            a.acceleration = 4f;
            a.avoidancePriority = 60;
            // Close enough to claw: it stands and swings rather than pushing the player along.
            a.stoppingDistance = 0.9f;
        });
        // The id is the kind, matching the id set in Gibs; here human is set, there meats.
        go.AddComponent<DestroyGameObject>(d => { d.human = true; d.id = kind; d.clearDistance = 150f; });
        go.AddComponent<ZombieAI>(z =>
        {
            z.navAgent = agent;
            z.viewRadius = ZombieViewRadius;
            z.viewAngle = ZombieViewAngle;
            // Stays null if the body has no "Model" child or the model has no head part by that
            // name.
            z.head = model?.Find(CharacterModels.ZombieHead)?.gameObject;
        });
        return go;
    }

    public GameObject Human(int seed, bool police, Transform parent)
    {
        var go = Waiting(police ? CharacterTemplates.Police(seed) : CharacterTemplates.Human(seed), parent);
        var agent = go.AddComponent<NavMeshAgent>(a =>
        {
            a.radius = CharacterTemplates.Radius;
            a.speed = 1f;
            a.acceleration = 4f;
            // People keep to the pavements and cross at the crossings.
            a.areaMask = CityWalkways.OnFoot;
        });
        go.AddComponent<AIManager>(m =>
        {
            m.navAgent = agent;
            m.policeAI = police;
            // Exactly one of policeAI and randomAI is true. The aggression and the pistol are set
            // for officers only; pedestrians keep AIManager's own defaults.
            m.randomAI = !police;
            if (police)
            {
                m.aiAgressive = AIAgressive.shooter;
                m.hashWeapon = WeaponCatalog.PistolId;
            }
        });
        return go;
    }

    /// <summary>A character made under a holder that stays off, so nothing of it wakes before it is placed.</summary>
    private static GameObject Waiting(Prefab prefab, Transform parent)
    {
        // One holder per parent, found again by name, so this string must match the one in
        // MakeHolder and the lookup in Gibs.
        var holder = parent.Find("Making")?.gameObject ?? MakeHolder(parent);
        var go = prefab.Instantiate(holder.transform);
        // Has to come before the move: under the holder the character is off only because its
        // parent is, and leaving it while still switched on would wake it before its remaining
        // components are added.
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        return go;
    }

    private static GameObject MakeHolder(Transform parent)
    {
        // Switched off while still empty, so whatever is later created inside starts out inactive.
        var h = new GameObject("Making", parent);
        h.SetActive(false);
        return h;
    }

    // ---- gibs ----------------------------------------------------------------------------------

    private static readonly Color[] fleshColours = [new(0.5f, 0.06f, 0.05f), new(0.38f, 0.04f, 0.04f), new(0.5f, 0.58f, 0.42f), new(0.35f, 0.32f, 0.26f)];
    private static Material? gibMaterial;
    private static readonly Dictionary<int, Mesh> gibMeshes = new();

    /// <summary>
    /// Builds one burst: a root with sound and clean-up, and nine loose bodies of varied size, turn
    /// and colour.
    /// </summary>
    public GameObject Gibs(int kind, Transform parent)
    {
        var holder = parent.Find("Making")?.gameObject ?? MakeHolder(parent);
        var root = new GameObject("Gibs " + kind, holder.transform) { layer = Layers.Ragdoll };
        // All the pieces draw from this one generator in turn, so adding, removing or reordering a
        // NextDouble call changes every piece after it.
        var rng = GameRandom.Fork(kind, 5021);
        const int Pieces = 9;
        for (int i = 0; i < Pieces; i++)
        {
            // Nine pieces stand 40 degrees apart on a circle of radius 0.25, at heights from 0.3
            // to 1.5, roughly filling the space of a standing body.
            float a = i * MathF.Tau / Pieces;
            var at = new Vector3(MathF.Sin(a) * 0.25f, 0.3f + 1.2f * (float)rng.NextDouble(), MathF.Cos(a) * 0.25f);
            var size = new Vector3(0.12f + 0.14f * (float)rng.NextDouble(), 0.1f + 0.12f * (float)rng.NextDouble(), 0.12f + 0.1f * (float)rng.NextDouble());
            var piece = GameObject.Create("Piece" + i, root.transform, at);
            piece.layer = Layers.Ragdoll;
            piece.transform.localRotation = Quat.Euler(360f * (float)rng.NextDouble(), 360f * (float)rng.NextDouble(), 0f);
            // Kind shifts the start of the colour cycle. Nine pieces over four colours means one
            // colour comes three times: the first for kind 0, the second for kind 1.
            int colour = (i + kind) % fleshColours.Length;
            piece.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = GibMesh(colour);
                r.material = gibMaterial ??= new Material(Color.white, "Gibs");
                r.cullDistance = 90f;
                r.castShadows = false;
                // The shared mesh is a 0.2 cube, so dividing by 0.2 gives the wanted size: 0.12
                // becomes a scale of 0.6. The collider below keeps the unscaled 0.2 because it
                // sits on the same scaled transform; giving it the real size would apply the scale
                // twice.
                r.transform.localScale = size / 0.2f;
            });
            piece.AddComponent<BoxCollider>(b => b.size = new Vector3(0.2f));
            piece.AddComponent<Rigidbody>(rb => { rb.mass = 2f; rb.drag = 0.5f; rb.angularDrag = 1f; });
        }
        root.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.spatialBlend = 1f; s.minDistance = 2f; s.maxDistance = 40f; });
        root.AddComponent<MeatPosition>();
        root.AddComponent<DestroyGameObject>(d => { d.meats = true; d.id = kind; d.clearDistance = 120f; });
        // Same order as in Waiting: off first, then out of the holder, so the bodies don't start
        // falling and the components don't wake.
        root.SetActive(false);
        root.transform.SetParent(parent, false);
        return root;
    }

    /// <summary>
    /// Keyed by colour index rather than kind, so the cache never holds more than the four entries
    /// of fleshColours.
    /// </summary>
    private static Mesh GibMesh(int colour)
    {
        lock (gibMeshes)
        {
            if (!gibMeshes.TryGetValue(colour, out var m)) gibMeshes[colour] = m = MeshBuilder.Box(new Vector3(0.2f), fleshColours[colour], "gib " + colour);
            return m;
        }
    }

    // ---- pickups -------------------------------------------------------------------------------

    public GameObject? Pickup(Items item, int weaponId, Vector3 at) => PickupTemplates.Create(item, weaponId, at, dropped: true);
}
