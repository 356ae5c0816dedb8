using System.Runtime.InteropServices;

namespace OutbreakCity.Desktop.Tests.Audio;

/// <summary>A test that needs the ALSA library: skipped with a reason where there is none, except under CI.</summary>
public sealed class AlsaFactAttribute : FactAttribute
{
    public AlsaFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return;
        if (!OperatingSystem.IsLinux())
            Skip = "the sound device test uses ALSA, which exists only on Linux";
        else if (!NativeLibrary.TryLoad("libasound.so.2", out _))
            Skip = "no ALSA library (libasound.so.2): install libasound2 to run the sound device test";
    }
}
