namespace OutbreakCity.Game.City;

/// <summary>One end of a path as a junction sees it: the path's first node or its last.</summary>
public readonly record struct PathEnd(int path, bool atStart)
{
    public static readonly PathEnd None = new(-1, false);
    public bool isSet => path >= 0;
}
