namespace OutbreakCity.Game.Content.Vehicles;

public static class BikeTemplate { public static GameObject Create(Vector3 p, Quaternion r) => GameObject.Create("Bike", null, p); }
