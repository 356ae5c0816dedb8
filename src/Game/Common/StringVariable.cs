namespace OutbreakCity.Game.Common;

/// <summary>One shared string that components hold in common instead of referring to each other.</summary>
public sealed class StringVariable
{
    public string value = "";

    public StringVariable() { }
    public StringVariable(string value) { this.value = value; }
}
