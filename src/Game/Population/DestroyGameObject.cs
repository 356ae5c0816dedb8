using System.Collections;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Population;

/// <summary>
/// Clean-up by distance on a zombie body, a gib object or a wreck: a body that lies dead out of sight
/// goes back to its pool, one left far behind the camera is moved ahead to a new sector (or pooled),
/// too many zombies are removed for good. It arms itself a second after each enabling.
/// </summary>
public sealed class DestroyGameObject : Component
{
    public float clearDistance = 150f;
    /// <summary><see cref="clearDistance"/> squared (vehicles may set a shorter one).</summary>
    public float dis;
    public GameObject? myRoot;
    /// <summary>The body whose being seen keeps it from being cleaned up.</summary>
    public Transform? myBody;
    /// <summary>A zombie body (a <see cref="ZombieAI"/> is on it).</summary>
    public bool human;
    public bool meats;
    public bool wreckage;
    /// <summary>Destroyed instead of going back to a pool.</summary>
    public bool destroyObject;
    /// <summary>Armed: set a second after each enabling.</summary>
    public bool wait;
    /// <summary>The template this object was made from (its pool's id).</summary>
    public int id;
    public StatesManager? sm;
    public ZombieAI? zai;

    private Routine? arming;

    public const float DeadSqrDistance = 100f;

    protected override void Awake()
    {
        myRoot ??= gameObject;
        myBody ??= transform;
        sm ??= GetComponent<StatesManager>();
        zai ??= GetComponent<ZombieAI>();
        if (dis <= 0f) dis = clearDistance * clearDistance;
    }

    protected override void OnEnable() => Arm();

    protected override void OnDisable()
    {
        StopRoutine(arming);
        arming = null;
        wait = false;
    }

    /// <summary>Disarms and arms again a second from now (a new life, a death in a seat).</summary>
    public void Arm()
    {
        StopRoutine(arming);
        wait = false;
        arming = gameObject.activeInHierarchy ? StartRoutine(ArmLater()) : null;
    }

    private IEnumerator ArmLater()
    {
        yield return new WaitForSeconds(1f);
        wait = true;
    }

    protected override void Update()
    {
        if (!wait || GameSession.current.playerTransform is not { } player) return;
        var d = player.position - transform.position;
        var crowd = CreateAI.inst;
        bool zombie = human && zai is not null;
        var caps = GameSession.current.caps;

        if (zombie && caps.needDestroyBody)
        {
            // Too many: removed for good, one body per frame each, until the count is within the cap again.
            crowd?.Removed(zai!);
            zai!.DisconnectEvents();
            Destroy(myRoot);
            wait = false;
            return;
        }
        if (zombie && sm is { states.isDead: true } && d.LengthSquared() > DeadSqrDistance && !Seen())
        {
            crowd?.Removed(zai!);
            Recycle();
            return;
        }
        if (d.LengthSquared() <= dis || !Behind(d)) return;
        if (wreckage) { Destroy(myRoot); wait = false; return; }
        if (meats) { RecycleMeat(); return; }
        if (!zombie) return;
        // Left behind: a new place ahead keeps it in the count; with none it goes back to the pool.
        if (!destroyObject && crowd is not null && crowd.ChangeHumanTransorm(transform)) return;
        crowd?.Removed(zai!);
        Recycle();
    }

    /// <summary>Cleans this object up now, whatever the distance (a burst body, a cleared scene).</summary>
    public void Pooling()
    {
        if (wreckage) { Destroy(myRoot); wait = false; return; }
        if (meats) { RecycleMeat(); return; }
        if (!human || zai is null) return;
        CreateAI.inst?.Removed(zai);
        Recycle();
    }

    /// <summary>Every armed clean-up in the scene does its work now (the scene is cleared after a death).</summary>
    public static void PoolAll()
    {
        foreach (var d in FindObjectsOfType<DestroyGameObject>())
            if (d.isActiveAndEnabled && d.myRoot is { } root && root.activeInHierarchy) d.Pooling();
    }

    private void Recycle()
    {
        wait = false;
        if (destroyObject || PoolerForAI.instance is not { } pool)
        {
            zai?.DisconnectEvents();
            Destroy(myRoot);
            return;
        }
        zai?.DisconnectEvents();
        pool.ReturnInPool(PoolObjs.zombies, myRoot!, id);
    }

    private void RecycleMeat()
    {
        wait = false;
        if (destroyObject || PoolerForAI.instance is not { } pool) Destroy(myRoot);
        else pool.ReturnInPool(PoolObjs.meats, myRoot!, id);
    }

    private bool Seen() => PopulationHub.Seen(myBody is { } b && b ? b.position : transform.position);

    /// <summary>Behind the main camera: the player lies ahead of the object along the camera's forward.</summary>
    private static bool Behind(Vector3 toPlayer) =>
        Camera.main is { } cam && Vector3.Dot(toPlayer, cam.transform.forward) > 0f;
}
