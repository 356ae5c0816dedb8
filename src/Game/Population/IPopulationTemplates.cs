using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Population;

/// <summary>
/// What the population makes its people and leftovers from; the city scene hands in the templates.
/// Every object is made inactive under <c>parent</c>: whoever takes it places it before waking it.
/// </summary>
public interface IPopulationTemplates
{
    /// <summary>How many zombie bodies there are (each with gibs of its own).</summary>
    int zombieKinds { get; }
    /// <summary>A zombie body of a kind, with its controller, way-finding and clean-up.</summary>
    GameObject Zombie(int kind, Transform parent);
    /// <summary>The pieces a zombie of that kind bursts into.</summary>
    GameObject Gibs(int kind, Transform parent);
    /// <summary>A human (a police officer when asked) with its controller and way-finding, looks varied by the seed.</summary>
    GameObject Human(int seed, bool police, Transform parent);
    /// <summary>A pickup of a kind lying at a point (ammunition for a weapon id); null when there is no such pickup.</summary>
    GameObject? Pickup(Items item, int weaponId, Vector3 at);
}
