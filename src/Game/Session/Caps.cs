namespace OutbreakCity.Game.Session;

/// <summary>The population's caps and counts.</summary>
public sealed class Caps
{
    /// <summary>Cap on zombies; the zombie-count setting replaces it at start.</summary>
    public int maxZombie = 8;
    /// <summary>Pedestrians kept walking near the player (police among them).</summary>
    public int maxPedestrian = 30;
    /// <summary>Cap on traffic vehicles.</summary>
    public int maxVehicle = 4;
    /// <summary>Zombies alive now (kept by the population).</summary>
    public int currentZombie;
    /// <summary>More zombies than the cap: dead bodies are removed early.</summary>
    public bool needDestroyBody;

    public void TooManyZombie() => needDestroyBody = maxZombie < currentZombie;
}
