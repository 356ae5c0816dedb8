using System.Numerics;

namespace OutbreakCity.Game.Common;

/// <summary>One shared Vector2 that components hold in common instead of referring to each other.</summary>
public sealed class Vector2Variable
{
    public Vector2 value;

    public Vector2Variable() { }
    public Vector2Variable(Vector2 value) { this.value = value; }
}
