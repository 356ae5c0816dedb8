using System.Diagnostics;
using System.Runtime.InteropServices;
using OutbreakCity.Engine;

namespace OutbreakCity.Bench;

/// <summary>
/// The CPU time the calling thread has used. On a machine busy with other work a thread waits its turn, and
/// wall-clock figures grow with that wait; its own CPU time does not. Elsewhere than Linux: the wall clock.
/// </summary>
public static partial class ThreadClock
{
    private struct Timespec { public long seconds, nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out Timespec time);

    private const int ThreadCpuTime = 3;

    public static double Milliseconds()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuTime, out var t) == 0) return t.seconds * 1000.0 + t.nanoseconds / 1e6;
        return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>The game thread's CPU milliseconds a frame from frame <see cref="from"/> to frame <see cref="to"/>.</summary>
    public sealed class Meter : Component
    {
        public int from, to;
        public static double perFrame;
        private double start;

        protected override void Update()
        {
            int f = GameTime.frameCount;
            if (f == from) start = Milliseconds();
            else if (f == to && to > from) perFrame = (Milliseconds() - start) / (to - from);
        }
    }
}
