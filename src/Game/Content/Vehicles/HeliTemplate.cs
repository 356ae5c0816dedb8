namespace OutbreakCity.Game.Content.Vehicles;

public static class HeliTemplate { public static GameObject Create(Vector3 p, Quaternion r) => GameObject.Create("Heli", null, p); }
