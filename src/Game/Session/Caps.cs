namespace OutbreakCity.Game.Session;

/// <summary>The population's caps and counts.</summary>
public sealed class Caps
{
    /// <summary>Cap on zombies; the zombie-count setting replaces it at start.</summary>
    public int maxZombie = 8;
    /// <summary>Traffic vehicles around the player; the traffic setting (or --traffic) replaces it at start.</summary>
    public int maxVehicle = 20;
    /// <summary>Zombies alive now (kept by the population).</summary>
    public int currentZombie;
    /// <summary>More zombies than the cap: dead bodies are removed early.</summary>
    public bool needDestroyBody;

    public void TooManyZombie() => needDestroyBody = maxZombie < currentZombie;
}
