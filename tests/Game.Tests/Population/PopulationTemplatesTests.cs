/*
 * Builds one zombie, one pedestrian, one officer and one set of gibs straight from the templates
 * and inspects their components without ever activating them. What is checked is what pools and
 * spawners rely on: objects arrive asleep, carry their kind number, and have the right walking
 * areas and temper already set.
 */
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.Characters;
using OutbreakCity.Game.Content.City;
using OutbreakCity.Game.Content.People;
using OutbreakCity.Game.Population;

namespace OutbreakCity.Game.Tests.Population;

public class PopulationTemplatesTests
{
    [Fact]
    public void People_keep_to_the_pavements_and_crossings_zombies_go_anywhere_and_each_kind_wakes_only_when_placed()
    {
        using var world = new TestWorld();
        var t = new PopulationTemplates();
        var parent = new GameObject("Pool").transform;
        var zombie = t.Zombie(1, parent);
        var walker = t.Human(5, false, parent);
        var officer = t.Human(6, true, parent);
        var gibs = t.Gibs(3, parent);
        foreach (var go in new[] { zombie, walker, officer, gibs }) Assert.False(go.activeSelf);

        // The area mask is what limits a path: a zombie may cross any surface, while a pedestrian
        // gets only the areas in CityWalkways.OnFoot.
        Assert.Equal(NavMesh.AllAreas, zombie.GetComponent<NavMeshAgent>()!.areaMask);
        Assert.Equal(CityWalkways.OnFoot, walker.GetComponent<NavMeshAgent>()!.areaMask);
        Assert.NotNull(zombie.GetComponent<ZombieAI>()!.head);
        Assert.Equal(CharacterModels.ZombieHead, zombie.GetComponent<ZombieAI>()!.head!.name);
        // The id repeats the kind passed to Zombie, here 1, and is compared together with the
        // human flag in one tuple.
        Assert.Equal((1, true), (zombie.GetComponent<DestroyGameObject>()!.id, zombie.GetComponent<DestroyGameObject>()!.human));
        var police = officer.GetComponent<AIManager>()!;
        Assert.True(police.policeAI && !police.randomAI);
        Assert.Equal(AIAgressive.shooter, police.aiAgressive);
        Assert.True(walker.GetComponent<AIManager>()!.randomAI);
        Assert.True(gibs.GetComponent<DestroyGameObject>()!.meats);
        Assert.Equal(3, gibs.GetComponent<DestroyGameObject>()!.id);
        // Passing true includes inactive children; the gibs are still asleep, so without it the
        // search would come back empty.
        Assert.True(gibs.GetComponentsInChildren<Rigidbody>(true).Length > 4);
    }
}
