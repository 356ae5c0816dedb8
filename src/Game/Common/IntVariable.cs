namespace OutbreakCity.Game.Common;

/// <summary>One shared int that components hold in common instead of referring to each other.</summary>
public sealed class IntVariable
{
    public int value;

    public IntVariable() { }
    public IntVariable(int value) { this.value = value; }
}
