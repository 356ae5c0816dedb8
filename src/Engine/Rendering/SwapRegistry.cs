namespace OutbreakCity.Engine;

/// <summary>Something kept in a registry list that knows its own place in it.</summary>
internal interface IRegistered
{
    int registryIndex { get; set; }
}

/// <summary>Lists of live drawables: swap-remove keeps enable and disable O(1) with thousands of them.</summary>
internal static class SwapRegistry
{
    public static void Add<T>(List<T> list, T item) where T : IRegistered
    {
        item.registryIndex = list.Count;
        list.Add(item);
    }

    public static void Remove<T>(List<T> list, T item) where T : IRegistered
    {
        int i = item.registryIndex;
        if (i < 0) return;
        var last = list[^1];
        list[i] = last;
        last.registryIndex = i;
        list.RemoveAt(list.Count - 1);
        item.registryIndex = -1;
    }
}
