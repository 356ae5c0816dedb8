namespace OutbreakCity.Game.Population;

/// <summary>One zombie sector: its centre, how far round it zombies stand, the highest point it accepts, and how many it holds.</summary>
public sealed class Sector
{
    public Vector3 center;
    public float radius;
    /// <summary>The sector's own height + 2: a point of the mesh above it (a roof, a bridge) is not taken.</summary>
    public float height;
    /// <summary>Zombies placed in this sector now.</summary>
    public int createrCount;

    public Sector(Vector3 center, float radius)
    {
        this.center = center;
        this.radius = radius;
        height = center.Y + 2f;
    }
}
