using System.Diagnostics;

namespace OutbreakCity.Desktop.Tests;

/// <summary>The real executable in a real window, its pictures in a folder of the test's own.</summary>
internal sealed class GameProcess : IDisposable
{
    public readonly string dir;

    public GameProcess(string prefix) { dir = Directory.CreateTempSubdirectory(prefix).FullName; }

    /// <summary>Runs the game with these arguments; its data folder is the test's. Exit code and what it wrote to stderr.</summary>
    public (int code, string errors) Run(params string[] args)
    {
        VirtualDisplay.Ensure();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "OutbreakCity.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["OUTBREAK_DATA_DIR"] = Path.Combine(dir, "data");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(true); return (-1, "timed out"); }
        return (p.ExitCode, err.Result);
    }

    public void Dispose()
    {
        // OUTBREAK_KEEP_SHOTS=folder keeps the pictures for a person to look at.
        string? keep = Environment.GetEnvironmentVariable("OUTBREAK_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(dir, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
