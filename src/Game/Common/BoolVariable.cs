namespace OutbreakCity.Game.Common;

/// <summary>One shared bool that components hold in common instead of referring to each other.</summary>
public sealed class BoolVariable
{
    public bool value;

    public BoolVariable() { }
    public BoolVariable(bool value) { this.value = value; }
}
