using System.Reflection;
using System.Runtime.CompilerServices;

namespace OutbreakCity.Engine;

/// <summary>
/// Compiles code on a worker thread while the first scene loads, so the first frames do not stop to compile
/// what they call for the first time. Once a process; harmless where the code is compiled ahead of time already.
/// </summary>
public static class CodeWarmup
{
    private static int started;

    /// <summary>Starts compiling the engine, its physics library and <paramref name="more"/> (the game, the host).</summary>
    public static void Start(params Assembly[] more)
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        Assembly[] assemblies = [typeof(CodeWarmup).Assembly, typeof(Jitter2.World).Assembly, .. more];
        var thread = new Thread(() =>
        {
            // A worker's exception would end the process: warming up is never worth that.
            try { Prepare(assemblies); }
            catch (Exception e) { Log.Warning($"code warm-up stopped: {e.Message}"); }
        }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Code warm-up" };
        thread.Start();
    }

    private static void Prepare(Assembly[] assemblies)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var m in type.GetMethods(all)) Compile(m);
                foreach (var c in type.GetConstructors(all)) Compile(c);
            }
        }
    }

    private static void Compile(MethodBase m)
    {
        // Native entry points are bound at their first call, not compiled: left alone, so nothing native loads here.
        if (m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0 ||
            (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0)
            return;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception)
        {
            // Best effort: what cannot be compiled ahead (a type that does not load on this machine) is compiled at its first call.
        }
    }
}
