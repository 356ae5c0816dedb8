/*
 * Evaluate carries one animator through a frame in a fixed order: step all layers, sample and
 * overlay them into one pose, write the bones, then run event receivers, OnAnimatorMove and the IK
 * callbacks. StepLayer moves the normalised clocks, gathers clip events and may pass a matching
 * transition to StartTransition, which Play and CrossFade also reach. Sampling reads the
 * LayerState that stepping left and keeps its result in last, which a later interrupted fade
 * starts from. The event list and ikLayerArgument are static, so evaluations must not overlap.
 */
namespace OutbreakCity.Engine;

// The per-frame pass: advance, transitions, pose, events, callbacks, IK.
public sealed partial class Animator
{
    /// <summary>
    /// Bit b is set while bone b holds a position taken from a clip, so WritePose knows which bones
    /// to put back. A uint has room for 32 bones.
    /// </summary>
    private uint movedPositions;
    private readonly List<Component> moveReceivers = new(), ikReceivers = new();
    private readonly List<IAnimationEventReceiver> eventReceivers = new();
    /// <summary>
    /// A list never has -1 entries, so the first RefreshReceivers is sure to build the lists.
    /// </summary>
    private int receiversCount = -1;
    private Component? receiversLast;
    /// <summary>
    /// Static lambdas capture nothing, so the layer reaches OnAnimatorIK through this field,
    /// written just before each call.
    /// </summary>
    internal static int ikLayerArgument;

    internal void Evaluate(float dt)
    {
        var c = runtime;
        if (c is null) return;
        EnsureRig();
        var fired = AnimationSystem.firedEvents;
        fired.Clear();
        // Layers share the parameters and step in index order: a trigger spent by layer 0 is
        // already false when layer 1 tests it.
        for (int l = 0; l < layers.Length; l++) StepLayer(c.layers[l], layers[l], l, dt);

        var pose = AnimationSystem.RentPose();
        pose.Clear();
        for (int l = 0; l < layers.Length; l++)
        {
            var def = c.layers[l];
            var ls = layers[l];
            float w = l == 0 ? 1f : ls.weight;
            // A layer at weight 0 was still stepped above, so its clocks, transitions and events
            // run on; only the sampling is saved.
            if (w <= 0f || def.states.Length == 0) continue;
            SampleLayer(def, ls);
            pose.Overlay(ls.last, def.mask, w);
        }
        WritePose(pose);
        AnimationSystem.ReturnPose(pose);

        // Callbacks wait until the bones are written, so receivers read this frame's pose.
        RefreshReceivers();
        if (fired.Count > 0) DispatchEvents(fired);
        for (int i = 0; i < moveReceivers.Count; i++)
        {
            var r = moveReceivers[i];
            if (r.isActiveAndEnabled) GameLoop.Invoke(r, static x => x.OnAnimatorMove());
        }
        for (int l = 0; l < layers.Length; l++)
        {
            if (!c.layers[l].ik) continue;
            // Weights drop to 0 before each IK layer, so goals set for one layer do not carry into
            // the next.
            ResetGoals();
            for (int i = 0; i < ikReceivers.Count; i++)
            {
                var r = ikReceivers[i];
                if (!r.isActiveAndEnabled) continue;
                ikLayerArgument = l;
                GameLoop.Invoke(r, static x => x.OnAnimatorIK(ikLayerArgument));
            }
            ApplyIK();
        }
    }

    /// <summary>
    /// Normalised time per second: at speed 1.5, no speed parameter and a length of 3 s the rate is
    /// 0.5, so a dt of 0.1 adds 0.05.
    /// </summary>
    private float StateRate(StateDef s) =>
        s.speed * (s.speedParameter >= 0 ? floats[s.speedParameter] : 1f) / s.Length(floats);

    private void StepLayer(LayerDef def, LayerState ls, int l, float dt)
    {
        if (ls.current < 0) return;
        var fired = AnimationSystem.firedEvents;
        var cur = def.states[ls.current];
        float t0 = ls.time;
        ls.time += dt * StateRate(cur);
        // A frozen source is no longer shown: its events would be heard from nowhere.
        if (!ls.frozenSource) cur.motion?.CollectEvents(floats, t0, ls.time, ls.entered, fired);
        ls.entered = false;
        float t1 = ls.time;
        if (ls.next >= 0)
        {
            var nx = def.states[ls.next];
            float n0 = ls.nextTime;
            ls.nextTime += dt * StateRate(nx);
            nx.motion?.CollectEvents(floats, n0, ls.nextTime, ls.nextEntered, fired);
            ls.nextEntered = false;
            // Counted by size, so a negative dt still brings the fade to its end.
            ls.elapsed += MathF.Abs(dt);
            if (ls.elapsed >= ls.duration)
            {
                ls.current = ls.next;
                ls.time = ls.nextTime;
                ls.next = -1;
                ls.frozenSource = false;
                // The incoming state is now the current one, so its exit times must be tested
                // against the span its own clock just covered.
                t0 = n0;
                t1 = ls.time;
            }
        }
        TakeTransitions(def, ls, l, t0, t1);
    }

    private void TakeTransitions(LayerDef def, LayerState ls, int l, float t0, float t1)
    {
        var any = def.anyState;
        // Array order is priority, and at most one transition is taken per step. Skipping the
        // state already being faded to keeps a condition that stays true from restarting the fade
        // every frame.
        for (int i = 0; i < any.Length; i++)
        {
            var tr = any[i];
            if (tr.destination == ls.next) continue;
            if (tr.destination == ls.current && !tr.toSelf) continue;
            if (Holds(tr)) { Take(tr, l); return; }
        }
        // Only any-state transitions may interrupt a running fade; the state's own wait until it
        // ends.
        if (ls.next >= 0) return;
        var cur = def.states[ls.current];
        var list = cur.transitions;
        for (int i = 0; i < list.Length; i++)
        {
            var tr = list[i];
            if (tr.hasExitTime && !ExitReached(tr.exitTime, cur.loop, t0, t1)) continue;
            if (Holds(tr)) { Take(tr, l); return; }
        }
    }

    // Below 1 on a looping state the exit time comes round every cycle.
    private static bool ExitReached(float exit, bool loop, float t0, float t1)
    {
        // With exit 0.75, a step from 1.70 to 1.80 passes on its fraction 0.80. A long step from
        // 1.6 to 2.1 ends at fraction 0.1, but floor(0.85) = 0 < floor(1.35) = 1 shows that 1.75
        // was crossed.
        if (loop && exit < 1f) return t1 - MathF.Floor(t1) >= exit || MathF.Floor(t0 - exit) < MathF.Floor(t1 - exit);
        // Otherwise total time counts: exit 2.5 on a looping state waits two and a half cycles.
        return t1 >= exit;
    }

    private bool Holds(TransitionDef tr)
    {
        var conds = tr.conditions;
        // All conditions must hold; an empty list holds at once, leaving the exit time, if any, to
        // decide.
        for (int k = 0; k < conds.Length; k++)
        {
            var cd = conds[k];
            int p = cd.parameter;
            bool ok = cd.mode switch
            {
                AnimatorConditionMode.If => bools[p],
                AnimatorConditionMode.IfNot => !bools[p],
                AnimatorConditionMode.Greater => Number(p) > cd.threshold,
                AnimatorConditionMode.Less => Number(p) < cd.threshold,
                AnimatorConditionMode.Equal => ints[p] == (int)cd.threshold,
                _ => ints[p] != (int)cd.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private float Number(int p) => runtime!.types[p] == AnimatorControllerParameterType.Int ? ints[p] : floats[p];

    private void Take(TransitionDef tr, int l)
    {
        var c = runtime!;
        // The triggers it used are spent.
        var conds = tr.conditions;
        for (int k = 0; k < conds.Length; k++)
            if (c.types[conds[k].parameter] == AnimatorControllerParameterType.Trigger) bools[conds[k].parameter] = false;
        // A relative duration is a fraction of the current state: 0.25 of a 2 s state fades for
        // 0.5 s. It is measured before StartTransition can change the current state.
        float seconds = tr.fixedDuration ? tr.duration : tr.duration * CurrentLength(l);
        StartTransition(l, tr.destination, seconds, tr.offset);
    }

    private float CurrentLength(int l)
    {
        var ls = layers[l];
        return ls.current < 0 ? 1f : runtime!.layers[l].states[ls.current].Length(floats);
    }

    private void StartTransition(int l, int destination, float seconds, float offset)
    {
        var ls = layers[l];
        // An instant switch also drops any running fade. Returning here keeps duration above 0
        // whenever next is set, which the division in SampleLayer relies on.
        if (seconds <= 0f)
        {
            ls.current = destination;
            ls.time = offset;
            ls.entered = true;
            ls.next = -1;
            ls.frozenSource = false;
            return;
        }
        if (ls.next >= 0)
        {
            // Interrupted: fade from what is on screen, counting the nearer state as the current one.
            if (ls.hasLast) { ls.frozen.CopyFrom(ls.last); ls.frozenSource = true; }
            // After 0.3 s of a 0.4 s fade the incoming state is nearer and becomes current. The
            // frozen pose is still the source shown; current then serves for timing and exit
            // tests.
            if (ls.elapsed >= ls.duration * 0.5f) { ls.current = ls.next; ls.time = ls.nextTime; }
        }
        ls.next = destination;
        ls.nextTime = offset;
        ls.nextEntered = true;
        ls.elapsed = 0f;
        ls.duration = seconds;
    }

    private void SampleLayer(LayerDef def, LayerState ls)
    {
        var cur = def.states[ls.current];
        if (ls.next < 0) Sample(cur, ls.time, ls.last);
        else
        {
            Pose? rented = null;
            // Only a rented source goes back to the pool below; ls.frozen belongs to the layer and
            // must stay out of it.
            Pose source = ls.frozenSource ? ls.frozen : (rented = AnimationSystem.RentPose());
            if (rented is not null) Sample(cur, ls.time, rented);
            var target = AnimationSystem.RentPose();
            Sample(def.states[ls.next], ls.nextTime, target);
            Pose.Blend(source, target, Mathf.Clamp01(ls.elapsed / ls.duration), ls.last);
            AnimationSystem.ReturnPose(target);
            if (rented is not null) AnimationSystem.ReturnPose(rented);
        }
        ls.hasLast = true;
    }

    private void Sample(StateDef s, float time, Pose into)
    {
        if (s.motion is null) into.Clear();
        else s.motion.Sample(floats, time, into);
    }

    /// <summary>Every mapped bone gets bind × pose rotation; positions only where a clip moves them (and back to bind after).</summary>
    private void WritePose(Pose pose)
    {
        var r = rig!;
        for (int b = 0; b < Pose.boneCount; b++)
        {
            var t = r.bones[b];
            if (t is null || t.destroyed) continue;
            uint bit = 1u << b;
            // Pose rotations are offsets from bind, so a bone the pose leaves out returns to its
            // bind rotation.
            var rot = (pose.rotationMask & bit) != 0 ? r.bindRotations[b] * pose.rotations[b] : r.bindRotations[b];
            if ((pose.positionMask & bit) != 0)
            {
                t.SetLocalPositionAndRotation(r.bindPositions[b] + pose.positions[b], rot);
                movedPositions |= bit;
            }
            else if ((movedPositions & bit) != 0)
            {
                // Done once: with the bit cleared, later frames write only the rotation and leave
                // the position alone.
                t.SetLocalPositionAndRotation(r.bindPositions[b], rot);
                movedPositions &= ~bit;
            }
            else t.localRotation = rot;
        }
    }

    private void DispatchEvents(List<AnimationEvent> fired)
    {
        for (int i = 0; i < fired.Count; i++)
        {
            var e = fired[i];
            bool heard = false;
            for (int k = 0; k < eventReceivers.Count; k++)
            {
                var r = eventReceivers[k];
                var rc = (Component)r;
                if (!rc.isActiveAndEnabled) continue;
                // Set before the call, so a receiver that throws still counts as having heard; the
                // exception is reported and the remaining receivers are called.
                heard = true;
                try { r.OnAnimationEvent(e.functionName, e.intParameter); }
                catch (Exception ex) { GameLoop.Report(ex, rc); }
            }
            if (!heard && AnimationSystem.eventsWithoutReceiver.Add(e.functionName))
                Log.Info($"Animation event '{e.functionName}' on '{name}' has no receiver.");
        }
        fired.Clear();
    }

    /// <summary>The object's components that take animation callbacks, found again when its component list changes.</summary>
    private void RefreshReceivers()
    {
        var comps = gameObject.components;
        var last = comps.Count > 0 ? comps[^1] : null;
        // Swapping one component for another added at the end keeps the count but changes the last
        // entry, so both are compared.
        if (comps.Count == receiversCount && ReferenceEquals(last, receiversLast)) return;
        receiversCount = comps.Count;
        receiversLast = last;
        moveReceivers.Clear(); ikReceivers.Clear(); eventReceivers.Clear();
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.callbacks.animatorMove) moveReceivers.Add(comp);
            if (comp.callbacks.animatorIK) ikReceivers.Add(comp);
            if (comp is IAnimationEventReceiver r) eventReceivers.Add(r);
        }
    }
}
