namespace OutbreakCity.Game.Vehicles;

public enum Axis { X = 0, Y = 1, Z = 2 }

/// <summary>Spins one rotor about one of its local axes.</summary>
public sealed class HeliRotorController : Component
{
    public Axis RotateAxis = Axis.Y;
    public float RotarSpeed { get; set; }
}
