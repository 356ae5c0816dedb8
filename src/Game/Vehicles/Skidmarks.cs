namespace OutbreakCity.Game.Vehicles;

/// <summary>Every skid mark of the scene in one ring of mesh sections.</summary>
public sealed partial class Skidmarks : Component
{
    public int maxMarks = 1024;
    public float markWidth = 0.275f, groundOffset = 0.02f;

    /// <summary>Adds a section; returns its number, or −1 when nothing was added.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex) => -1;
}

/// <summary>Leaves a strip of marks while its wheel slides sideways.</summary>
public sealed class WheelSkidmarks : Component
{
    public float startSlipValue = 0.4f;
    public int lastSkidmark = -1;
}
