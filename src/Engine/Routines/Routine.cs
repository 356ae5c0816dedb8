using System.Collections;

namespace OutbreakCity.Engine;

/// <summary>Handle of a running routine: lets its owner stop it, and other routines wait for it.</summary>
public sealed class Routine
{
    internal static readonly Routine Finished = new() { done = true };

    internal readonly Component? owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal bool done;
    internal Wait wait;
    internal double waitUntil;
    internal Routine? waitFor;
    internal Func<bool>? waitCondition;
    internal bool waitConditionValue;
    internal int resumeFrame;

    private Routine() { }

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    public bool isDone => done;

    internal void Stop()
    {
        done = true;
        stack.Clear();
    }

    internal enum Wait { None, NextFrame, GameSeconds, RealSeconds, EndOfFrame, FixedStep, Routine, Condition }
}

/// <summary>Yield this to wait seconds of game time (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Yield this to wait seconds of real time (goes on while the game is paused).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Yield this to resume after the frame has been simulated and drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame instance = new();
}

/// <summary>Yield this to resume after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate instance = new();
}

/// <summary>Yield this to resume once the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}

/// <summary>Yield this to resume once the condition stops holding.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}
