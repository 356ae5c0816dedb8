namespace OutbreakCity.Game.Bot;

/// <summary>
/// One thing the bot may do, as a player would: walk somewhere, throw a grenade, drive a car, open the
/// settings. The bot picks among the actions whose <see cref="CanStart"/> holds, by <see cref="Weight"/>,
/// and runs the chosen one a step a frame until it ends or <see cref="maxSeconds"/> pass. An action acts
/// only through <see cref="BotContext.hands"/> (the controls) and reads the game through
/// <see cref="BotContext.eyes"/>; whatever it holds is let go when it ends.
/// </summary>
public abstract class BotAction
{
    /// <summary>The name the report counts it under.</summary>
    public abstract string name { get; }

    /// <summary>Longest it may run, in real seconds.</summary>
    public virtual float maxSeconds => 30f;

    /// <summary>Whether it makes sense now (on foot, seated in a car, owning a grenade...).</summary>
    public abstract bool CanStart(BotContext bot);

    /// <summary>How likely it is picked among those that can start; 0 leaves it out for now.</summary>
    public virtual float Weight(BotContext bot) => 1f;

    /// <summary>The action itself: each item is one frame; it ends when the sequence does.</summary>
    public abstract IEnumerable<object?> Run(BotContext bot);
}
