using System.Diagnostics;

namespace OutbreakCity.Engine;

/// <summary>
/// Opens a web page in the player's browser: only absolute http and https addresses, handed to the
/// system's opener as one argument, never through a shell, so no address can run a command.
/// </summary>
public static class WebLinks
{
    public const int MaxLength = 2048;

    /// <summary>Who opens a checked address; tests and headless runs put their own here.</summary>
    public static Func<Uri, bool> opener = OpenInBrowser;

    static WebLinks() => GameLoop.OnReset(() => opener = OpenInBrowser);

    /// <summary>An absolute http(s) address with a host and no spaces or control characters.</summary>
    public static bool IsSafe(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength) return false;
        foreach (char ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host) || !string.IsNullOrEmpty(u.UserInfo)) return false;
        uri = u;
        return true;
    }

    /// <summary>Opens the address; false (and a log line) when it is not one we open or nothing could open it.</summary>
    public static bool Open(string? url)
    {
        if (!IsSafe(url, out var uri))
        {
            Log.Warning("not opening a web address that is not a plain http(s) link");
            return false;
        }
        try { return opener(uri!); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException or PlatformNotSupportedException)
        {
            Log.Warning($"could not open the browser ({e.Message})");
            return false;
        }
    }

    private static bool OpenInBrowser(Uri uri)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            psi = new ProcessStartInfo("rundll32.exe");
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        psi.ArgumentList.Add(uri.AbsoluteUri);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        using var p = Process.Start(psi);
        return p is not null;
    }
}
