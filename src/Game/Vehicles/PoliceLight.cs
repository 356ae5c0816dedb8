namespace OutbreakCity.Game.Vehicles;

/// <summary>A police car's light bar and siren.</summary>
public sealed class PoliceLight : Component
{
    public bool isOn;
    public void LightOnOff() => isOn = !isOn;
    public void LightOff() => isOn = false;
}
