namespace OutbreakCity.Game.Interface;

/// <summary>The red flash on screen when the player is hurt.</summary>
public partial class BloodScreen : Component
{
    public int flashes { get; private set; }
    public virtual void Blood() => flashes++;
}
