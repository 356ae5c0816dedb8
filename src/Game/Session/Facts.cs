namespace OutbreakCity.Game.Session;

/// <summary>
/// Typed facts that several systems care about: whoever knows one publishes it, whoever reacts
/// subscribes. A fact is delivered at once, to its subscribers in the order they subscribed; a
/// fact published while another is being delivered waits until that one has reached everyone, so
/// every subscriber sees facts in publish order. A subscriber that throws is reported and the rest
/// still hear the fact.
/// </summary>
public sealed class Facts
{
    private interface IChannel { void Clear(); }

    private sealed class Channel<T> : IChannel where T : struct
    {
        // Copied on change, so subscribing or leaving during a delivery is safe and delivery allocates nothing.
        public (Action<T> handler, Component? owner)[] handlers = [];
        public int published;

        public void Add(Action<T> handler, Component? owner) => handlers = [.. handlers, (handler, owner)];

        public void Remove(Action<T> handler)
        {
            int i = Array.FindIndex(handlers, h => h.handler == handler);
            if (i < 0) return;
            var next = new (Action<T>, Component?)[handlers.Length - 1];
            Array.Copy(handlers, 0, next, 0, i);
            Array.Copy(handlers, i + 1, next, i, handlers.Length - i - 1);
            handlers = next;
        }

        public void Clear() { handlers = []; published = 0; }
    }

    private readonly Dictionary<Type, IChannel> channels = new();
    private readonly Queue<Action> waiting = new();
    private bool delivering;

    private Channel<T> ChannelOf<T>() where T : struct
    {
        if (channels.TryGetValue(typeof(T), out var c)) return (Channel<T>)c;
        var made = new Channel<T>();
        channels.Add(typeof(T), made);
        return made;
    }

    /// <summary>
    /// Hears every fact of type <typeparamref name="T"/>. With an <paramref name="owner"/>, the
    /// subscription ends by itself once that component is destroyed.
    /// </summary>
    public void Subscribe<T>(Action<T> handler, Component? owner = null) where T : struct =>
        ChannelOf<T>().Add(handler, owner);

    public void Unsubscribe<T>(Action<T> handler) where T : struct => ChannelOf<T>().Remove(handler);

    /// <summary>How many facts of this type were published since the session began.</summary>
    public int Count<T>() where T : struct => ChannelOf<T>().published;

    public void Publish<T>(T fact) where T : struct
    {
        var channel = ChannelOf<T>();
        channel.published++;
        if (delivering)
        {
            waiting.Enqueue(() => Deliver(channel, fact));
            return;
        }
        delivering = true;
        try
        {
            Deliver(channel, fact);
            while (waiting.Count > 0) waiting.Dequeue()();
        }
        finally { delivering = false; }
    }

    private static void Deliver<T>(Channel<T> channel, T fact) where T : struct
    {
        var list = channel.handlers;
        for (int i = 0; i < list.Length; i++)
        {
            var (handler, owner) = list[i];
            if (owner is not null && owner.destroyed)
            {
                channel.Remove(handler);
                continue;
            }
            try { handler(fact); }
            catch (Exception e) { GameLoop.Report(e, owner); }
        }
    }

    /// <summary>Every subscription ends (the session is over).</summary>
    public void Clear()
    {
        foreach (var c in channels.Values) c.Clear();
        waiting.Clear();
        delivering = false;
    }
}
