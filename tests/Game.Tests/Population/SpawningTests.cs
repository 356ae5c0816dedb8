/*
 * Checks the crowd's spawner and the pools it draws from. Crowd builds both on top of a
 * PopulationWorld; some tests then ask the spawner single questions about sectors, while the
 * longest lets it run and moves the player, camera and cap beneath it. The central rule is that
 * the session's zombie count, the spawner's list and the sum held by the sectors stay equal
 * through every placing, death, move and removal. The last tests use the pool directly, including
 * one that has no templates.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.City;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Population;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Tests.Population;

public class SpawningTests
{
    /// <summary>
    /// The cap is set before the spawner exists, and one frame is stepped so that both components
    /// have started before a test uses them.
    /// </summary>
    private static (PoolerForAI pool, CreateAI spawner) Crowd(PopulationWorld w, int maxZombie, params Vector3[] sectors)
    {
        GameSession.current.caps.maxZombie = maxZombie;
        var pool = new GameObject("Pools").AddComponent<PoolerForAI>(p => { p.templates = w.templates; p.amountH = 1; });
        var spawner = new GameObject("Spawner").AddComponent<CreateAI>(c =>
        {
            foreach (var s in sectors) c.spawnPoints.Add(new SpawnSector(s, 6f));
        });
        w.Step();
        return (pool, spawner);
    }

    [Theory]
    [InlineData(0f, 19f, 0, false)]    // too near
    [InlineData(0f, 20f, 0, false)]    // the bound itself is out
    [InlineData(0f, 150f, 0, true)]
    [InlineData(0f, -150f, 0, false)]  // behind the camera
    [InlineData(150f, 1f, 0, true)]    // to the side, a little ahead
    [InlineData(0f, 201f, 0, false)]   // too far
    [InlineData(0f, 150f, 5, false)]   // its share is full
    public void A_sector_takes_zombies_between_the_rings_ahead_of_the_camera_below_its_share(float x, float z, int holding, bool eligible)
    {
        using var w = new PopulationWorld();
        var (_, spawner) = Crowd(w, 20);
        // This sector is not one of the spawner's own, so its position and load are set freely.
        // With a cap of 20 the share is 5, and holding 5 already shuts it out.
        var s = new Sector(new Vector3(x, 0f, z), 6f) { createrCount = holding };
        Assert.Equal(eligible, spawner.Eligible(s, Vector3.Zero, Vector3.UnitZ, spawner.Part));
    }

    /// <summary>
    /// The quarter is rounded down: 7 gives 1 and 3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(20, 5)]
    [InlineData(7, 1)]
    [InlineData(3, 0)]
    public void A_sectors_share_is_a_quarter_of_the_cap_and_follows_it(int cap, int share)
    {
        using var w = new PopulationWorld();
        var (_, spawner) = Crowd(w, 40);
        Assert.Equal(10, spawner.Part);
        // The cap changes after the spawner was built and no frame is run, so Part must work from
        // the cap's present value.
        GameSession.current.caps.maxZombie = cap;
        Assert.Equal(share, spawner.Part);
    }

    /// <summary>
    /// Compares the session's count with the spawner's list, with those of the list that exist and
    /// are active, and with the sum over sectors. A body destroyed or put to sleep without being
    /// taken off the list makes the second and third disagree.
    /// </summary>
    private static void CountsAgree(CreateAI spawner)
    {
        var caps = GameSession.current.caps;
        var placed = spawner.zombieList.Where(t => t && t.gameObject.activeInHierarchy).ToList();
        Assert.Equal(caps.currentZombie, spawner.zombieList.Count);
        Assert.Equal(caps.currentZombie, placed.Count);
        Assert.Equal(caps.currentZombie, spawner.spawnSectors.Sum(s => s.createrCount));
        foreach (var t in placed) Assert.True(t.GetComponent<ZombieAI>()!.counted);
    }

    [Fact]
    public void Placing_moving_recycling_and_purging_keep_the_three_counts_in_step()
    {
        using var w = new PopulationWorld(size: 600f);
        var ahead = new[] { new Vector3(0f, 0f, 40f), new Vector3(30f, 0f, 60f), new Vector3(-30f, 0f, 60f), new Vector3(0f, 0f, 90f) };
        // These sectors lie 280 to 330 units north, beyond the outer ring from the start point, so
        // the first crowd can only fill the four nearer ones.
        var further = ahead.Select(p => p + new Vector3(0f, 0f, 240f)).ToArray();
        var (pool, spawner) = Crowd(w, 8, [.. ahead, .. further]);
        var caps = GameSession.current.caps;

        // A pass a second, each sector taking one to three at a time.
        w.RunSeconds(3.5f);
        // Never past the cap, two to a sector at most.
        Assert.Equal(8, caps.currentZombie);
        Assert.All(spawner.spawnSectors, s => Assert.True(s.createrCount <= 2));
        CountsAgree(spawner);

        // One dies; out of sight and more than ten units off, its body goes back to the pool.
        var body = spawner.zombieList[0].GetComponent<ZombieAI>()!;
        body.states!.ExplosionHit(500f, true, true, true);
        // Turning the camera hides the body and also puts every sector behind it, so no
        // replacement is placed and the count stays at 7.
        w.camera.transform.rotation = Quat.Euler(0f, 180f, 0f);
        w.RunSeconds(1.5f);
        Assert.False(body.gameObject.activeSelf);
        Assert.Contains(pool.poolZombies, p => p.obj == body.gameObject);
        Assert.Equal(7, caps.currentZombie);
        CountsAgree(spawner);

        // The player goes 260 north: the crowd is left behind the camera and moved ahead of him, alive.
        w.camera.transform.rotation = Quaternion.Identity;
        w.player.states.PlaceAt(new Vector3(0f, 0f, 260f), Quaternion.Identity);
        // The camera does not follow by itself here, so it is moved along with the player, 4 units
        // behind him.
        w.camera.transform.position = new Vector3(0f, 2f, 256f);
        w.RunSeconds(1.5f);
        Assert.All(spawner.zombieList, t => Assert.True(t.position.Z > 270f && MathF.Abs(t.position.Y) < 0.1f, $"a zombie left at {t.position}"));
        CountsAgree(spawner);

        // The cap lowered: bodies are removed for good until the count is back within it.
        caps.maxZombie = 3;
        // Lowering the cap alone is not enough for this step: the call starts the removal, which
        // is finished over the next frames and then clears needDestroyBody.
        caps.TooManyZombie();
        w.RunSeconds(0.5f);
        Assert.Equal(3, caps.currentZombie);
        Assert.False(caps.needDestroyBody);
        CountsAgree(spawner);
    }

    [Fact]
    public void Pools_hand_out_gibs_of_the_asked_kind_take_a_body_back_once_and_grow_when_dry()
    {
        using var w = new PopulationWorld();
        // A cap of zero keeps the spawner from taking zombies, so the pool's contents change only
        // through the calls below.
        var (pool, _) = Crowd(w, 0);
        var gibs = pool.TakeFromPool(PoolObjs.meats, new Vector3(1f, 0f, 1f), Quaternion.Identity, 2)!;
        Assert.Equal(2, gibs.GetComponent<DestroyGameObject>()!.id);
        Assert.True(gibs.activeSelf);
        Assert.Equal(new Vector3(1f, 0f, 1f), gibs.transform.position);
        pool.ReturnInPool(PoolObjs.meats, gibs, 2);
        // The second return of the same object must be ignored; listed twice, it could be handed
        // to two users at once.
        pool.ReturnInPool(PoolObjs.meats, gibs, 2);
        Assert.Single(pool.poolMeats, p => p.obj == gibs);
        Assert.Null(pool.TakeFromPool(PoolObjs.meats, Vector3.Zero, Quaternion.Identity, 9));

        int made = pool.created;
        // The pool holds one zombie for each kind, so asking for one more than that empties it,
        // and the last request must create exactly one. The kind -1 asks for no particular one.
        for (int i = 0; i < pool.zombieKinds + 1; i++) Assert.NotNull(pool.TakeFromPool(PoolObjs.zombies, Vector3.Zero, Quaternion.Identity, -1));
        Assert.Equal(made + 1, pool.created);
    }

    [Fact]
    public void A_pool_without_templates_places_nobody_and_says_so()
    {
        using var w = new PopulationWorld();
        var lines = new List<string>();
        Log.sink = lines.Add;
        var pool = new GameObject("Pools").AddComponent<PoolerForAI>(p => p.amountH = -3);
        // The sink is static and shared, so it is put back at once; the message must therefore
        // come from adding the component, not from the request below.
        Log.sink = line => Console.Error.WriteLine(line);
        Assert.Null(pool.TakeFromPool(PoolObjs.zombies, Vector3.Zero, Quaternion.Identity, -1));
        Assert.Contains(lines, l => l.Contains("no templates"));
        // A negative amount is raised to zero.
        Assert.Equal(0, pool.amountH);
    }
}
