namespace OutbreakCity.Game.Services;

/// <summary>How a show of the engine vendor's service ended.</summary>
public enum ShowCompletionState { COMPLETED, SKIPPED, UNKNOWN }

/// <summary>What the engine vendor's service tells its listener.</summary>
public interface IEngineAdsListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(string error, string message);
    void OnAdLoaded(string placement);
    void OnAdFailedToLoad(string placement, string error, string message);
    void OnShowFailure(string placement, string error, string message);
    void OnShowStart(string placement);
    void OnShowClick(string placement);
    void OnShowComplete(string placement, ShowCompletionState state);
}

/// <summary>
/// A local stand-in for the engine vendor's advertising service: it keeps the same operations and calls
/// its listener in the same order (initialised, then loads one frame later; a show starts at once or
/// fails at once, and completes when the house advertisement ends). Nothing goes over the network and
/// nothing about the player is kept; the metadata records are held only so a test can read the consent.
/// </summary>
public sealed class LocalEngineAds(HouseAd screen, AdFill fill)
{
    public readonly Dictionary<string, Dictionary<string, string>> metaData = new();
    public bool initialized { get; private set; }
    public string? gameId { get; private set; }
    public bool testMode { get; private set; }
    /// <summary>The placements loaded and not yet shown.</summary>
    public readonly HashSet<string> loaded = new();
    private IEngineAdsListener? listener;
    private readonly Queue<Action> later = new();
    private string? showingPlacement;

    public AdFill fill = fill;

    public void SetMetaData(string name, string key, string value)
    {
        if (!metaData.TryGetValue(name, out var record)) metaData[name] = record = new();
        record[key] = value;
    }

    public void Initialize(string id, bool test, IEngineAdsListener to)
    {
        gameId = id;
        testMode = test;
        listener = to;
        later.Enqueue(() =>
        {
            initialized = true;
            listener?.OnInitializationComplete();
        });
    }

    /// <summary>Loads a placement; the answer comes on the next frame.</summary>
    public void Load(string placement)
    {
        later.Enqueue(() =>
        {
            if (!initialized) { listener?.OnAdFailedToLoad(placement, "NOT_INITIALIZED", "the service is not started"); return; }
            if (fill == AdFill.Empty) { listener?.OnAdFailedToLoad(placement, "NO_FILL", "no advertisement to show"); return; }
            loaded.Add(placement);
            listener?.OnAdLoaded(placement);
        });
    }

    /// <summary>Shows a loaded placement: the start (or the failure) is reported before this returns.</summary>
    public void Show(string placement, AdKind kind)
    {
        if (!loaded.Contains(placement)) { listener?.OnShowFailure(placement, "NOT_READY", "the placement is not loaded"); return; }
        if (fill == AdFill.Fail || screen.showing) { listener?.OnShowFailure(placement, "INTERNAL_ERROR", "the advertisement could not be shown"); return; }
        loaded.Remove(placement);
        showingPlacement = placement;
        screen.Start(kind, "EngineAds", complete =>
        {
            showingPlacement = null;
            if (!dropEndEvents) listener?.OnShowComplete(placement, complete ? ShowCompletionState.COMPLETED : ShowCompletionState.SKIPPED);
        });
        listener?.OnShowStart(placement);
    }

    /// <summary>The house advertisement was clicked.</summary>
    public void Click()
    {
        if (showingPlacement is { } p) listener?.OnShowClick(p);
    }

    public bool isShowing => showingPlacement is not null;

    /// <summary>For tests: a show that ends without telling anyone (a network that loses its end event).</summary>
    public bool dropEndEvents;

    /// <summary>Delivers what is due this frame.</summary>
    public void Pump()
    {
        for (int n = later.Count; n > 0; n--) later.Dequeue()();
    }
}
