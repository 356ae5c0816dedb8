/*
 * Stages a small street scene in two halves. The static Build lays a navigation mesh, sets up the
 * player, templates and pool, then places zombies, people, an officer and a driver, recording them
 * on a StreetLife component. That component's Update then plays three timed moments on the
 * recorded figures, picking zombies by their place in the list. Build expects a current session,
 * and the figures stand on a floor laid by the caller.
 */
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.Characters;
using OutbreakCity.Game.Content.People;
using OutbreakCity.Game.Content.Vehicles;
using OutbreakCity.Game.Player;
using OutbreakCity.Game.Population;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Scenes.Showcase;

/// <summary>
/// The population on a stage, everything at once: zombies closing in on a stand-in for the player,
/// one losing its head to a shot, one burning, one burst by a car; people running from the shooting,
/// an officer drawing on the player, a driver pulled out of his car, the loot of the dead.
/// </summary>
public sealed class StreetLife : Component
{
    public Transform? player;
    public readonly List<ZombieAI> zombies = new();
    public readonly List<AIManager> people = new();
    public AIManager? driver;
    public AIManager? officer;
    /// <summary>
    /// Seconds since the first update with a player; step is the next moment to play, and past 2
    /// nothing more happens.
    /// </summary>
    private float clock;
    private int step;

    /// <summary>Builds the stage's people round a player standing at the origin.</summary>
    public static IEnumerable<float> Build()
    {
        var templates = new PopulationTemplates();
        var builder = new NavMeshBuilder { agentRadius = CharacterTemplates.Radius };
        // Covers the same 80 by 80 square as the stage in Showcases.Population, at floor height 0;
        // change the two together. It is made active before any zombie or person is initialised.
        builder.AddRectangle(-40f, -40f, 40f, 40f, 0f, 0);
        NavMesh.active = builder.Build();
        var session = GameSession.current;
        var player = CharacterTemplates.Player.Instantiate(Vector3.Zero, Quat.Euler(0f, 180f, 0f));
        if (player.GetComponent<InputHandler>() is { } input) input.enabled = false;
        var states = player.GetComponent<StatesManager>()!;
        states.Init();
        states.godMod = true;
        // The headshot in Update uses the player's curWeapon and is skipped when there is none.
        states.EquipRuntimeWeapon(1);
        session.player = player;
        var root = new GameObject("Population");
        root.AddComponent<PopulationHub>(h => h.templates = templates);
        GameObject.Create("PoolerForAI", root.transform, Vector3.Zero).AddComponent<PoolerForAI>(p => { p.templates = templates; p.amountH = 2; });
        yield return 0.5f;

        // Nothing is yielded between here and the end of the setup, so Update doesn't run on
        // half-filled lists.
        var show = root.AddComponent<StreetLife>(s => s.player = player.transform);
        var made = new GameObject("Made").transform;
        // Frees the object from its holder, sets its pose and only then activates it, so anything
        // that runs on activation finds it in place. The object must carry a T: the result isn't
        // checked, and a missing one fails at the caller's next use.
        T Place<T>(GameObject go, Vector3 at, float yaw) where T : Component
        {
            go.transform.SetParent(null, false);
            go.transform.SetPositionAndRotation(at, Quat.Euler(0f, yaw, 0f));
            go.SetActive(true);
            return go.GetComponent<T>()!;
        }
        // The first two close by: the one to lose its head and the one to burn.
        Vector3[] at = [new(-1.5f, 0f, -4.5f), new(1.5f, 0f, -6f), new(0f, 0f, -10f), new(-5f, 0f, -11f), new(4f, 0f, -12f)];
        // The order of positions matters, because Update shoots index 0, burns 1 and bursts 2; the
        // last two only close in. Kinds wrap round: with 3 of them the five zombies get 0, 1, 2,
        // 0, 1.
        for (int i = 0; i < at.Length; i++)
        {
            var z = Place<ZombieAI>(templates.Zombie(i % templates.zombieKinds, made), at[i], 0f);
            z.Init(new Sector(z.transform.position, 4f));
            show.zombies.Add(z);
        }
        for (int i = 0; i < 3; i++)
        {
            var h = Place<AIManager>(templates.Human(31 + i, false, made), new Vector3(-7f + 5f * i, 0f, -3f), 90f * i);
            h.Init();
            // Set after Init, so these values stand whatever Init wrote. The driver below gets his
            // before Init instead.
            h.randomAI = false;
            h.aiAgressive = AIAgressive.passive;
            show.people.Add(h);
        }
        show.officer = Place<AIManager>(templates.Human(44, true, made), new Vector3(9f, 0f, -4f), -60f);
        show.officer.Init();
        var car = VehicleTemplates.Create("traffic", new Vector3(-9f, 0.3f, -15f), Quat.Euler(0f, 90f, 0f));
        // Without a car there is no driver either, and Update passes over the null.
        if (car is not null)
        {
            show.driver = Place<AIManager>(templates.Human(52, false, made), car.transform.position, 0f);
            show.driver.randomAI = false;
            show.driver.aiAgressive = AIAgressive.puncher;
            show.driver.Init(car);
        }
        PickupTemplates.Create(Items.money, 0, new Vector3(3f, 0f, -2f), dropped: false);
        PickupTemplates.Create(Items.ammo, 1, new Vector3(4.5f, 0f, -2.5f), dropped: false);
        PickupTemplates.Create(Items.health, 0, new Vector3(-3f, 0f, -1.5f), dropped: false);
        yield return 0.9f;
    }

    protected override void Update()
    {
        if (player is null) return;
        clock += GameTime.deltaTime;
        var states = player.GetComponent<StatesManager>();
        // Each moment once, in order.
        switch (step)
        {
            case 0 when clock > 0.2f:
                GameSession.current.facts.Publish(new ShotFired(player.position, StatesManager.ShotLoudness, true, player.gameObject));
                foreach (var h in people) h.Reaction(player, null, true, true);
                driver?.GetOut(player);
                step++;
                break;
            case 1 when clock > 0.6f:
                officer?.Reaction(player, null, true, true);
                if (zombies.Count > 0 && zombies[0].states is { } head && states?.curWeapon is { } gun)
                {
                    // Health is cut to 1 first, so the hit has almost nothing left to take. The
                    // point passed is 1.7 above the zombie's origin, about head height.
                    head.curHealth = 1;
                    head.GetHit(gun, true, zombies[0].transform.position + new Vector3(0f, 1.7f, 0f));
                }
                // Advances even when the zombie or gun was missing, so one absent figure can't
                // hold up the later moments.
                step++;
                break;
            case 2 when clock > 0.9f:
                if (zombies.Count > 1 && zombies[1].states is { } burning)
                {
                    // Keeps a flame that is already there, otherwise makes one at waist height
                    // before the 30 flame hits, which all land in this one frame.
                    burning.flameParticle ??= EffectPrefabs.Fire(burning.transform, new Vector3(0f, 1f, 0f));
                    for (int i = 0; i < 30; i++) burning.FlameHit();
                }
                if (zombies.Count > 2) zombies[2].MeatsCreate();
                step++;
                break;
        }
    }
}
