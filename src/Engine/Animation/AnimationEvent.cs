/*
 * Holds one event of an animation clip, checked on construction and read-only afterwards, so the
 * time order AnimationClip.AddEvent inserts by cannot be upset later.
 */
namespace OutbreakCity.Engine;

/// <summary>A named call at a normalised time (0..1) of a clip.</summary>
public sealed class AnimationEvent
{
    public float time { get; }
    public string functionName { get; }
    public int intParameter { get; }

    public AnimationEvent(float time, string functionName, int intParameter = 0)
    {
        // The range test is negated so that NaN, which fails both comparisons, throws too; exactly
        // 0 and 1 pass.
        if (!(time >= 0f && time <= 1f)) throw new ArgumentOutOfRangeException(nameof(time), $"Event '{functionName}' at {time}: the time must be 0..1 of the clip.");
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        this.time = time;
        this.functionName = functionName;
        this.intParameter = intParameter;
    }

    public override string ToString() => $"{functionName}({intParameter}) at {time}";
}
