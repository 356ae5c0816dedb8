namespace OutbreakCity.Game.Content.Vehicles;

/// <summary>The body style a car's model is built in.</summary>
public enum CarShape { Sedan, Hatch, Pickup, Truck, Muscle, Sports, Suv, Van, Buggy }
