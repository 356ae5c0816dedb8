using OutbreakCity.Engine;

namespace OutbreakCity.Game.City;

/// <summary>A box building standing on a lot.</summary>
public struct CityBuilding
{
    public AreaRect footprint;
    public float height;
    public Color color;
    public Color roofColor;
    public WindowStyle windows;
    /// <summary>Ground floor is a shop front (the gun shop, the base garage).</summary>
    public bool shopFront;
    /// <summary>Faces that look onto a street and get windows: bit 0 south (−z), 1 north (+z), 2 west (−x), 3 east (+x).</summary>
    public int streetFaces;
}
