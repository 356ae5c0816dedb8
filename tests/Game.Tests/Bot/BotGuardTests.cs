/*
 * Breaks one thing at a time in a running world and checks that BotGuards records it. A theory
 * case picks the fault by its text; the guards then get two ticks and an end, and
 * RunGuards.violations is read. Begin has to come before the fault, because some guards compare
 * with the state at the start.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Bot;

namespace OutbreakCity.Game.Tests.Bot;

/// <summary>Each guard the bot watches is seen broken when its fault is there, once, with when it happened.</summary>
public sealed class BotGuardTests : IDisposable
{
    private readonly TestWorld world = new();
    /// <summary>
    /// This initializer runs before the constructor body, so it keeps the sink that was in place
    /// before the constructor silences it. The sink is static and would otherwise stay silent for
    /// later tests.
    /// </summary>
    private readonly Action<string> sink = Log.sink;

    public BotGuardTests() => Log.sink = _ => { };

    public void Dispose()
    {
        Log.sink = sink;
        world.Dispose();
    }

    [Theory]
    [InlineData("nothing wrong", null)]
    [InlineData("a body that is not a number", "that are not numbers at")]
    [InlineData("twice the objects", "more than twice the")]
    [InlineData("too many bodies", "rigid bodies at")]
    [InlineData("an exception", "exception(s) reached the loop")]
    [InlineData("a save that does not load back", "the save does not load back")]
    public void A_broken_guard_is_reported_once_with_when(string fault, string? expected)
    {
        // These props are part of the starting count. The 40 leaked objects more than double it as
        // long as the world itself holds fewer than 20 others.
        for (int i = 0; i < 20; i++) new GameObject("Prop " + i);
        var guards = new BotGuards();
        guards.Begin();
        // Gives the store an entry, so that a save file emptied below disagrees with it.
        PreferenceStore.SetInt("money", 5);
        world.Step();
        switch (fault)
        {
            case "a body that is not a number":
                // Two of the largest pushes in one step add up past what a float holds.
                var rb = new GameObject("Wreck").AddComponent<Rigidbody>();
                world.Step();
                rb.AddForce(new Vector3(float.MaxValue, 0f, 0f));
                rb.AddForce(new Vector3(float.MaxValue, 0f, 0f));
                world.Step(3);
                break;
            case "twice the objects":
                for (int i = 0; i < 40; i++) new GameObject("Leak " + i);
                break;
            case "too many bodies":
                for (int i = 0; i < BotGuards.MaxRigidBodies + 1; i++) GameObject.Create("Box", null, new Vector3(i * 3f, 0f, 0f)).AddComponent<Rigidbody>();
                break;
            case "an exception":
                GameLoop.Report(new InvalidOperationException("boom"), null);
                break;
            case "a save that does not load back":
                File.WriteAllText(PreferenceStore.filePath!, "{\"version\":1,\"entries\":{}}");
                break;
        }
        // The fault is still there at all three looks, yet it may be reported just once.
        guards.Tick(2.0);
        guards.Tick(3.5);
        guards.End(4.0);
        // The case without a fault shows that the set-up itself trips no guard.
        if (expected is null) { Assert.Empty(RunGuards.violations); return; }
        // Counts only the lines with the expected text, so a fault that also trips another guard
        // still passes.
        Assert.Single(RunGuards.violations, l => l.Contains(expected));
    }
}
