using OutbreakCity.Game.Combat;

namespace OutbreakCity.Game.World;

/// <summary>
/// A wooden crate: fire sets it alight, it burns for a while and falls apart; a blast knocks it about.
/// </summary>
public sealed class BurnableCrate : Component, IFlammable
{
    /// <summary>Seconds of burning before it falls apart.</summary>
    public float burnTime = 3f;
    public bool burning { get; private set; }
    public bool broken { get; private set; }
    private float burnt;
    private ParticleSystem? fire;

    public void Burn()
    {
        if (broken) return;
        if (!burning)
        {
            burning = true;
            fire = EffectPrefabs.Fire(transform, new Vector3(0f, 0.5f, 0f), 0.6f);
            fire.Play();
            CombatStats.hits++;
        }
    }

    protected override void Update()
    {
        if (!burning || broken) return;
        burnt += GameTime.deltaTime;
        if (burnt < burnTime) return;
        broken = true;
        ObjectPooler.Spawn("Box", transform.position, transform.rotation);
        gameObject.SetActive(false);
    }

    /// <summary>A stack of crates of the given size (units) at a point on the ground, turned by yaw.</summary>
    public static void Stack(Vector3 at, float yaw, Transform? parent, int count = 3, float size = 1f)
    {
        var mb = new MeshBuilder();
        var wood = new Color(0.62f, 0.44f, 0.24f);
        mb.AddBox(Vector3.Zero, new Vector3(size, size, size), wood);
        // Darker slats on the faces, just proud of the box so they read at a distance.
        var slat = new Color(0.45f, 0.3f, 0.16f);
        mb.AddBox(new Vector3(0, size * 0.5f - 0.08f, 0), new Vector3(size * 1.02f, 0.12f, size * 1.02f), slat);
        mb.AddBox(new Vector3(0, -size * 0.5f + 0.08f, 0), new Vector3(size * 1.02f, 0.12f, size * 1.02f), slat);
        var mesh = mb.ToMesh();
        var rot = Quat.Euler(0, yaw, 0);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        for (int i = 0; i < count; i++)
        {
            // Two on the ground, the rest on top.
            var local = i < 2 ? right * ((i - 0.5f) * size * 1.05f) + new Vector3(0, size * 0.5f, 0)
                              : new Vector3(0, size * 1.5f + (i - 2) * size, 0);
            var go = GameObject.Create("Crate", parent, at + local);
            go.transform.rotation = rot;
            go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = new Material(Color.white); });
            go.AddComponent<BoxCollider>(b => b.size = new Vector3(size, size, size));
            go.AddComponent<Rigidbody>(r => r.mass = 20f);
            go.AddComponent<BurnableCrate>();
        }
    }
}
