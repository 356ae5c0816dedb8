namespace OutbreakCity.Engine;

/// <summary>Plain-text debug log. Hosts may redirect it; tests may capture it.</summary>
public static class Log
{
    public static Action<string> sink = line => Console.Error.WriteLine(line);
    public static bool verbose;

    public static void Info(string message) { if (verbose) sink(message); }
    public static void Warning(string message) => sink("warning: " + message);
    public static void Error(string message) => sink("error: " + message);
}
