namespace OutbreakCity.Game.Vehicles;

/// <summary>A police car's light bar and siren.</summary>
public sealed class PoliceLight : Component
{
    public bool work;
    public void LightOnOff() => work = !work;
    public void LightOff() => work = false;
}
