namespace OutbreakCity.Game.Content.Vehicles;

public static class TankTemplate { public static GameObject Create(Vector3 p, Quaternion r) => GameObject.Create("Tank", null, p); }
