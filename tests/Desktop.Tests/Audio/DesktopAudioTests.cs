using Xunit.Abstractions;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace OutbreakCity.Desktop.Tests.Audio;

/// <summary>
/// Plays a known script through the real sound device, with ALSA's default device pointed at its file plugin
/// writing into a pipe this test reads and measures. Skips where no ALSA library exists, except under CI.
/// </summary>
public sealed class DesktopAudioTests(ITestOutputHelper output)
{
    private const int Rate = 44100;
    private const int Window = Rate / 100; // 10 ms

    [AlsaFact]
    public void A_clip_played_through_the_device_arrives_where_it_should_and_only_there()
    {
        string home = Path.Combine(Path.GetTempPath(), "outbreak-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        try
        {
            string pipe = Path.Combine(home, "out.pcm");
            Assert.True(mkfifo(pipe, 0x180) == 0, $"mkfifo failed: errno {Marshal.GetLastPInvokeError()}");
            File.WriteAllText(Path.Combine(home, ".asoundrc"), $$"""
                pcm.!default {
                    type plug
                    slave { pcm "measured"; format S16_LE; rate {{Rate}}; channels 2 }
                }
                pcm.measured {
                    type file
                    slave.pcm "null"
                    file "{{pipe}}"
                    format "raw"
                }
                """);

            var measure = Task.Run(() => Measure(pipe));
            var (code, probeOutput) = RunProbe(home);
            // Unblock the reader if the device never opened the pipe.
            if (!measure.Wait(TimeSpan.FromSeconds(1))) using (new FileStream(pipe, FileMode.Open, FileAccess.Write)) { }
            Assert.True(measure.Wait(TimeSpan.FromSeconds(30)), "the measuring reader did not finish");
            Assert.True(code != AudioProbe.NoDevice, "raylib found no output device through ALSA:\n" + probeOutput);
            Assert.True(code == 0, $"probe exited with {code}:\n{probeOutput}");

            var m = measure.Result;
            string report = $"{m}\n{probeOutput}";
            output.WriteLine(report);
            // The tone: its length, its level (a sine of amplitude 0.5 has RMS 0.354) and its pitch.
            Assert.True(Math.Abs(m.toneSeconds - AudioProbe.ToneSeconds) < 0.025, report);
            Assert.True(Math.Abs(m.toneRms - AudioProbe.ToneAmplitude / Math.Sqrt(2)) < 0.02, report);
            Assert.True(Math.Abs(m.toneHz - AudioProbe.ToneHz) < AudioProbe.ToneHz * 0.02, report);
            Assert.True(m.balance is > 0.95 and < 1.05, report);
            // Silence before it, and after it even while the source at −80 dB plays.
            Assert.True(m.quietBeforeSeconds >= AudioProbe.ToneStart * 0.8 && m.peakBefore < 0.002, report);
            Assert.True(m.quietAfterSeconds >= 0.6 && m.peakAfter < 0.002, report);
        }
        finally
        {
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }

    private static (int code, string output) RunProbe(string home)
    {
        string assembly = typeof(DesktopAudioTests).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost(), ["exec", assembly])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment[AudioProbe.Variable] = "1";
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment["HOME"] = home;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        // A running sound server would take the sound past ALSA's configuration.
        start.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(home, "no-pulse");
        start.Environment.Remove("ALSA_CONFIG_PATH");
        using var child = Process.Start(start)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            child.Kill(entireProcessTree: true);
            return (-1, "probe timed out\n" + stdout.Result + stderr.Result);
        }
        return (child.ExitCode, stdout.Result + stderr.Result);
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    private sealed record Measurement(double toneSeconds, double toneRms, double toneHz, double balance,
        double quietBeforeSeconds, double peakBefore, double quietAfterSeconds, double peakAfter, long frames);

    private readonly record struct Stats(int frames, int sounding, double left2, double right2, double peak, int crossings)
    {
        public double rms => Math.Sqrt((left2 + right2) / (2.0 * frames));
    }

    /// <summary>
    /// Reads the device's stream (16-bit stereo) at about real-time pace and sums it up in 10 ms windows.
    /// The pipe is not clocked like a sound card: the device fills its gaps with silence, so quiet stretches
    /// may come out longer than played, but sound is never lengthened or moved past other sound.
    /// </summary>
    private static Measurement Measure(string pipe)
    {
        const double LoudRms = 0.1;
        var windows = new List<Stats>();
        using (var input = new FileStream(pipe, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16))
        {
            var buffer = new byte[Window * 4];
            var clock = Stopwatch.StartNew();
            long frames = 0;
            int got;
            float previous = 0; // last non-zero left sample, so crossings across windows count
            while ((got = ReadFull(input, buffer)) >= 4)
            {
                int n = got / 4, crossings = 0, sounding = 0;
                double l2 = 0, r2 = 0, peak = 0;
                for (int i = 0; i < n; i++)
                {
                    float l = BitConverter.ToInt16(buffer, 4 * i) / 32768f, r = BitConverter.ToInt16(buffer, 4 * i + 2) / 32768f;
                    l2 += l * l; r2 += r * r;
                    peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(r)));
                    if (l != 0 || r != 0) sounding++;
                    if (l != 0)
                    {
                        if (previous != 0 && (l > 0) != (previous > 0)) crossings++;
                        previous = l;
                    }
                }
                windows.Add(new Stats(n, sounding, l2, r2, peak, crossings));
                frames += n;
                // A little faster than real time: the device then waits on the pipe instead of spinning.
                double ahead = frames / (1.25 * Rate) - clock.Elapsed.TotalSeconds;
                if (ahead > 0.005) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }

        bool Loud(Stats w) => w.frames == Window && w.rms > LoudRms;
        int first = windows.FindIndex(Loud), last = windows.FindLastIndex(Loud);
        long total = windows.Sum(w => (long)w.frames);
        if (first < 0) return new Measurement(0, 0, 0, 0, total / (double)Rate, windows.Count > 0 ? windows.Max(w => w.peak) : 0, 0, 0, total);

        // The tone: every window from the one before the first loud one to the one after the last, counting
        // only frames that carry sound (the device's fill-in silence is exact zeros).
        var tone = windows.Skip(Math.Max(0, first - 1)).Take(last - first + 3).ToList();
        double soundFrames = tone.Sum(w => w.sounding), left = tone.Sum(w => w.left2), right = tone.Sum(w => w.right2);
        var before = windows.Take(Math.Max(0, first - 1)).ToList();
        var after = windows.Skip(last + 2).ToList();
        return new Measurement(
            soundFrames / Rate,
            Math.Sqrt((left + right) / (2 * soundFrames)),
            tone.Sum(w => w.crossings) / 2.0 / (soundFrames / Rate),
            right > 0 ? Math.Sqrt(left / right) : 0,
            before.Sum(w => w.frames) / (double)Rate,
            before.Count > 0 ? before.Max(w => w.peak) : 0,
            after.Sum(w => w.frames) / (double)Rate,
            after.Count > 0 ? after.Max(w => w.peak) : 0,
            total);
    }

    private static int ReadFull(Stream s, byte[] buffer)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int n = s.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        return total;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
