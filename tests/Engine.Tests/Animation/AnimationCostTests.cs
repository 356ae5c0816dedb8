/*
 * Proves that a full animation pass allocates no managed memory once it has warmed up. A crowd of
 * animators shares one controller with blend trees, a masked layer, transitions, clip events and
 * IK on both layers; the local Frame function feeds them parameters and then runs AnimationSystem
 * directly. The same loop runs twice, so that first-use allocations fall before the first reading
 * of the thread's allocation counter. The footsteps counted at the end show that events really
 * reached their receivers during the run.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests;

internal sealed class FootstepCounter : Component, IAnimationEventReceiver
{
    /// <summary>
    /// A plain counter, because a receiver that built strings or grew a list would itself allocate
    /// in the measured frames.
    /// </summary>
    public int steps;
    public void OnAnimationEvent(string functionName, int intParameter) => steps++;
}

public class AnimationCostTests
{
    [Fact]
    public void The_animation_pass_allocates_nothing_per_frame()
    {
        using var world = new TestWorld();
        static AnimationClip Cycle(string name, float amplitude) => AnimationClip.Procedural(name, 1f, true, (t, p) =>
        {
            float s = MathF.Sin(t * MathF.Tau) * amplitude;
            p.SetRotation(HumanBone.LeftUpperLeg, s, 0, 0);
            p.SetRotation(HumanBone.RightUpperLeg, -s, 0, 0);
            p.SetRotation(HumanBone.LeftUpperArm, -s * 0.5f, 0, 0);
            p.SetPosition(HumanBone.Hips, new Vector3(0, MathF.Abs(s) * 0.001f, 0));
        });
        var walk = Cycle("walk", 25f).AddEvent(0.1f, "FootL").AddEvent(0.6f, "FootR");
        var c = new AnimatorController("Human").AddFloat("vertical").AddFloat("horizontal").AddBool("aiming").AddTrigger("damage");
        var baseLayer = c.AddLayer("Base", iKPass: true);
        var move = baseLayer.AddState("Move", BlendTree.Simple1D("vertical", (0f, Cycle("idle", 2f)), (0.5f, walk), (1f, Cycle("run", 45f))));
        var hit = baseLayer.AddState("Hit", Cycle("hit", 10f));
        baseLayer.AddAnyStateTransition(hit).If("damage").Duration(0.1f);
        hit.AddTransition(move).ExitTime(0.9f).Duration(0.2f);
        var upper = c.AddLayer("Upper", 1f, AvatarMask.UpperBody, iKPass: true);
        var relaxed = upper.AddState("Relaxed");
        var aim = upper.AddState("Aim", BlendTree.Freeform2D("horizontal", "vertical",
            (Vector2.Zero, Cycle("aimIdle", 1f)), (Vector2.UnitX, Cycle("aimRight", 5f)), (Vector2.UnitY, Cycle("aimFwd", 5f))));
        relaxed.AddTransition(aim).If("aiming").Duration(0.2f);
        aim.AddTransition(relaxed).IfNot("aiming").Duration(0.2f);

        var animators = new List<Animator>();
        for (int i = 0; i < 41; i++)
        {
            var go = TestRig.Build("c" + i);
            var anim = TestRig.Animate(go, c);
            go.AddComponent<IKDriver>(d => { d.anim = anim; d.positionWeight = 1f; d.lookWeight = 1f; d.bodyWeight = 0.3f; d.target = new Vector3(0.3f, 1.3f, 0.4f); d.lookAt = new Vector3(2, 1.6f, 5); });
            go.AddComponent<FootstepCounter>();
            animators.Add(anim);
        }
        void Frame(int f)
        {
            for (int i = 0; i < animators.Count; i++)
            {
                var a = animators[i];
                // The remainder is taken before the division, so the input ramps from 0 to 119/120
                // and drops back, each animator one frame ahead of the one before.
                a.SetFloat("vertical", (f + i) % 120 / 120f, 0.15f, 1f / 60f);
                // Integer division: the flag flips every 30 frames, and neighbours hold opposite
                // values.
                a.SetBool("aiming", (f / 30 + i) % 2 == 0);
                if ((f + i) % 90 == 0) a.SetTrigger("damage");
                if ((f + i) % 200 == 0) a.CrossFade("Move", 0.2f);
            }
            GameTime.frameDelta = 1f / 60f;
            AnimationSystem.Step();
        }
        // 240 frames are longer than the longest period above, 200, so each animator has been hit,
        // has aimed and has cross-faded before the measurement starts.
        for (int f = 0; f < 240; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 240; f < 480; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(animators[0].GetComponent<FootstepCounter>()!.steps > 0);
        Assert.Equal(0, GameLoop.exceptionCount);
    }
}
