using OutbreakCity.Game.City;

namespace OutbreakCity.Game.Bot;

/// <summary>What an action works with: the seeded dice, the controls, the eyes, the bot's memory and its tallies.</summary>
public sealed class BotContext
{
    public readonly Random random;
    public readonly BotHands hands = new();
    public readonly BotEyes eyes = new();

    /// <summary>Real seconds since the bot began (the simulated clock in a headless run).</summary>
    public double time;
    /// <summary>Real seconds of the current frame.</summary>
    public float deltaTime;

    /// <summary>A vehicle too far to walk to that the bot is riding towards in another one.</summary>
    public BotVehicle? journey;

    /// <summary>Real seconds in the present seat (0 on foot).</summary>
    public double seatedFor;

    /// <summary>Whether the last wait or move reached what it waited for.</summary>
    public bool lastWaitMet;

    /// <summary>The seated vehicle's speed over the ground and along its nose, units a second (as its motion shows).</summary>
    public float vehicleSpeed, vehicleForwardSpeed;
    /// <summary>Its rate of climb (units a second) and of turn (degrees a second, to the right).</summary>
    public float vehicleClimb, vehicleTurnRate;

    /// <summary>Tallies for the report: actions started, vehicles entered by kind, and anything an action notes.</summary>
    public readonly SortedDictionary<string, int> actions = new(StringComparer.Ordinal);
    public readonly SortedDictionary<string, int> entered = new(StringComparer.Ordinal);
    public readonly SortedDictionary<string, double> seatSeconds = new(StringComparer.Ordinal);
    public readonly SortedDictionary<string, int> notes = new(StringComparer.Ordinal);

    public BotContext(int seed) { random = GameRandom.Fork(seed, 0x0b07); }

    public CityLayout? city => eyes.session.city;

    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
    public int Range(int min, int max) => random.Next(min, max);
    public bool Chance(float p) => random.NextDouble() < p;

    public void Note(string what)
    {
        notes[what] = notes.GetValueOrDefault(what) + 1;
        Trace($"bot {time:0.0} s: {what}");
    }

    /// <summary>A line of the bot's trace, shown with --verbose (formatted only then).</summary>
    public void Trace(FormattableString line)
    {
        if (Log.verbose) Log.Info(FormattableString.Invariant(line));
    }

    /// <summary>Times the player got into a vehicle of this kind.</summary>
    public int Entered(string kind) => entered.GetValueOrDefault(kind);
}
