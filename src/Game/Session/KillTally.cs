namespace OutbreakCity.Game.Session;

/// <summary>The deaths of this run, by anyone's hand, as the kill statistics counted them.</summary>
public sealed class KillTally
{
    public int zombiesKilled, humansKilled, headshots;
}
