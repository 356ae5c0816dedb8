/*
 * Each routine is a stack of enumerators that advances until it yields something to wait for.
 * Start runs a body at once up to its first wait; after that Run, called with a phase, resumes the
 * routines that IsDue finds ready. Advance steps the top enumerator and hands what it yields to
 * SetWait, which stores the wait on the routine for a later Run to test. Both lists are shared
 * static state, so Run must not be called from inside a routine.
 */
using System.Collections;

namespace OutbreakCity.Engine;

/// <summary>Runs routines after Update (frame and time waits), after physics steps and at the end of the frame.</summary>
internal static class RoutineScheduler
{
    /// <summary>
    /// Finished routines stay here, and in Count, until the next Run sweeps them out.
    /// </summary>
    private static readonly List<Routine> active = new();
    private static readonly List<Routine> scratch = new();

    internal static int Count => active.Count;

    internal static void Reset() { active.Clear(); scratch.Clear(); }

    internal static void Start(Routine r)
    {
        active.Add(r);
        Advance(r);
    }

    /// <summary>Resumes routines whose wait of the given kind is over.</summary>
    internal static void Run(Routine.Wait phase)
    {
        if (active.Count == 0) return;
        scratch.Clear();
        // Iterates a copy because a resumed routine may start others, which changes the active
        // list; those new ones are first considered in the next Run.
        scratch.AddRange(active);
        int frame = GameTime.frameCount;
        foreach (var r in scratch)
        {
            if (r.done) continue;
            // Checked in any phase, before the wait: a destroyed or inactive owner ends the
            // routine for good, so reactivating the object does not resume it.
            if (r.owner is not null && (!r.owner || !r.owner.gameObject.activeInHierarchy)) { r.Stop(); continue; }
            if (IsDue(r, phase, frame)) Advance(r);
        }
        active.RemoveAll(static r => r.done);
    }

    private static bool IsDue(Routine r, Routine.Wait phase, int frame)
    {
        switch (r.wait)
        {
            case Routine.Wait.None:
            // A routine that yields null in frame 10 gets resumeFrame 11, so a pass later in frame
            // 10 leaves it alone.
            case Routine.Wait.NextFrame: return phase == Routine.Wait.NextFrame && frame >= r.resumeFrame;
            case Routine.Wait.GameSeconds: return phase == Routine.Wait.NextFrame && GameTime.scaledTime >= r.waitUntil;
            case Routine.Wait.RealSeconds: return phase == Routine.Wait.NextFrame && GameTime.realtimeSinceStartup >= r.waitUntil;
            case Routine.Wait.EndOfFrame: return phase == Routine.Wait.EndOfFrame;
            case Routine.Wait.FixedStep: return phase == Routine.Wait.FixedStep;
            // A stopped routine counts as done too, so its waiter goes on.
            case Routine.Wait.Routine: return phase == Routine.Wait.NextFrame && (r.waitFor is null || r.waitFor.done);
            case Routine.Wait.Condition:
                if (phase != Routine.Wait.NextFrame) return false;
                bool v;
                try { v = r.waitCondition!(); }
                catch (Exception e) { GameLoop.Report(e, r.owner); r.Stop(); return false; }
                // WaitUntil stores true and WaitWhile false, so one comparison serves both.
                return v == r.waitConditionValue;
            default: return false;
        }
    }

    private static void Advance(Routine r)
    {
        while (!r.done)
        {
            if (r.stack.Count == 0) { r.done = true; return; }
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                GameLoop.Report(e, r.owner);
                r.Stop();
                return;
            }
            // Stop has emptied the stack, so the Pop below would throw.
            if (r.done) return; // stopped from inside
            // The enclosing enumerator goes on in the same call, without losing a frame.
            if (!moved) { r.stack.Pop(); continue; }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Sets the wait for a yielded value; false when execution should continue at once (nested routine pushed).</summary>
    private static bool SetWait(Routine r, object? y)
    {
        r.waitFor = null;
        r.waitCondition = null;
        switch (y)
        {
            case null:
                r.wait = Routine.Wait.NextFrame;
                r.resumeFrame = GameTime.frameCount + 1;
                return true;
            case WaitForSeconds w:
                r.wait = Routine.Wait.GameSeconds;
                // At scaledTime 12 a wait of 1.5 is due from 13.5; zero seconds is due at the next
                // NextFrame pass, even within this frame.
                r.waitUntil = GameTime.scaledTime + w.seconds;
                return true;
            case WaitForSecondsRealtime w:
                r.wait = Routine.Wait.RealSeconds;
                r.waitUntil = GameTime.realtimeSinceStartup + w.seconds;
                return true;
            case WaitForEndOfFrame:
                r.wait = Routine.Wait.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                r.wait = Routine.Wait.FixedStep;
                return true;
            case WaitUntil u:
                r.wait = Routine.Wait.Condition; r.waitCondition = u.condition; r.waitConditionValue = true;
                return true;
            case WaitWhile u:
                r.wait = Routine.Wait.Condition; r.waitCondition = u.condition; r.waitConditionValue = false;
                return true;
            case Routine other:
                if (other.done) return false;
                r.wait = Routine.Wait.Routine; r.waitFor = other;
                return true;
            case IEnumerator nested:
                // The nested body shares this handle, so stopping the routine or an exception
                // inside ends the outer bodies as well.
                r.stack.Push(nested);
                return false;
            default:
                // Any other value waits one frame, as a plain yield would.
                r.wait = Routine.Wait.NextFrame;
                r.resumeFrame = GameTime.frameCount + 1;
                return true;
        }
    }
}
