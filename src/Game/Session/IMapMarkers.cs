namespace OutbreakCity.Game.Session;

/// <summary>The maps' markers, as gameplay and progress mark what the player should see on them.</summary>
public interface IMapMarkers
{
    /// <summary>Marks an object with a kind of <see cref="MapMarks"/>; a kind without a picture, or marking twice, does nothing.</summary>
    void AddObject(GameObject? pol, int id);
    /// <summary>Unmarks an object; one that is not marked, or none, is ignored.</summary>
    void RemoveObject(GameObject? pol);
    /// <summary>Unmarks everything (a death, a refused mission).</summary>
    void RemoveAll();
    /// <summary>Marks a mission's target (the place to drive to, the enemy to find).</summary>
    void AddMisObject(GameObject? pol, int id);
}
