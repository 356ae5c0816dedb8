using System.Diagnostics;
using System.Runtime.InteropServices;

namespace OutbreakCity.Desktop.Tests;

/// <summary>
/// Finds a display for window tests: the one in DISPLAY, else a private Xvfb started for the run.
/// Without either the tests skip with a reason, except under CI (CI=true), where they fail instead.
/// </summary>
public static class VirtualDisplay
{
    private static readonly object gate = new();
    private static Process? xvfb;
    private static string? failure;
    private static bool ready;

    public static bool underCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why no display can be had, or null when one can.</summary>
    public static string? WhyUnavailable()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return FindXvfb() is null ? "no display: DISPLAY is not set and Xvfb is not installed (apt install xvfb)" : null;
    }

    public static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    /// <summary>Makes sure a display is there for this process (starting Xvfb once), or throws with the reason.</summary>
    public static void Ensure()
    {
        lock (gate)
        {
            if (ready) return;
            if (failure is not null) throw new InvalidOperationException(failure);
            if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { ready = true; return; }
            var bin = FindXvfb();
            if (bin is null) { failure = WhyUnavailable(); throw new InvalidOperationException(failure); }
            var psi = new ProcessStartInfo(bin)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // -displayfd 1: Xvfb picks a free display and prints its number once it accepts clients.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            xvfb = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            var line = xvfb.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out int display))
            {
                try { xvfb.Kill(); } catch (InvalidOperationException) { }
                failure = "Xvfb did not report a display within 15 s";
                throw new InvalidOperationException(failure);
            }
            string name = ":" + display;
            // The window library reads the native environment, which Environment.SetEnvironmentVariable does not change.
            setenv("DISPLAY", name, 1);
            Environment.SetEnvironmentVariable("DISPLAY", name);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { xvfb.Kill(); } catch (InvalidOperationException) { } };
            ready = true;
        }
    }
}

/// <summary>A test that needs a window: skipped with the reason when no display can be had (failed under CI).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        var why = VirtualDisplay.WhyUnavailable();
        if (why is not null && !VirtualDisplay.underCi) Skip = why;
    }
}

public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        var why = VirtualDisplay.WhyUnavailable();
        if (why is not null && !VirtualDisplay.underCi) Skip = why;
    }
}
