namespace OutbreakCity.Game.Common;

/// <summary>One shared float that components hold in common instead of referring to each other.</summary>
public sealed class FloatVariable
{
    public float value;

    public FloatVariable() { }
    public FloatVariable(float value) { this.value = value; }
}
