using OutbreakCity.Desktop.Tests.Audio;

/// <summary>
/// Lets the audio test run this assembly as its own child process: with the probe variable set, the runtime
/// calls this before the (empty) entry point, and the probe plays its script and exits.
/// ALSA reads its configuration once per process, so the device must be opened in a fresh one.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        if (Environment.GetEnvironmentVariable(AudioProbe.Variable) != "1") return;
        int code;
        try { code = AudioProbe.Run(); }
        catch (Exception e)
        {
            Console.Error.WriteLine("probe failed: " + e);
            code = 1;
        }
        Environment.Exit(code);
    }
}
