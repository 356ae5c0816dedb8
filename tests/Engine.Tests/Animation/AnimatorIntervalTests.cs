/*
 * Compares an animator that updates every frame with one whose updateInterval is 4, both on the
 * same controller and a clip that turns the spine at a constant rate. Over 60 frames it counts how
 * often the sparse one's spine moves and how often its mesh is baked, then checks that both clips
 * have reached the same time.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests;

public class AnimatorIntervalTests
{
    [Fact]
    public void An_animator_stepped_one_frame_in_four_keeps_time_and_its_body_is_baked_only_when_it_moved()
    {
        using var world = new TestWorld();
        var cam = new GameObject("Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 1f, -5f);
        cam.AddComponent<Camera>();
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("Turn", AnimationClip.Procedural("turn", 10f, false, (t, pose) => pose.SetRotation(HumanBone.Spine, 0f, 9f * t, 0f)));
        var every = TestRig.Animate(TestRig.Build("Every"), c);
        var sparse = TestRig.Animate(TestRig.Build("Sparse"), c);
        sparse.updateInterval = 4;
        var body = sparse.gameObject.AddComponent<RiggedMeshRenderer>();
        body.AddPart(sparse.GetBoneTransform(HumanBone.Spine)!, MeshBuilder.Box(Vector3.One * 0.2f, Color.white), Matrix4x4.Identity, Color.white);
        world.Step();

        var spine = sparse.GetBoneTransform(HumanBone.Spine)!;
        // Bakes are counted from here, leaving out those of the first step.
        int changes = 0, bakes = body.bakeCount;
        float last = TestRig.YawOf(spine);
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            float yaw = TestRig.YawOf(spine);
            if (MathF.Abs(yaw - last) > 1e-4f) changes++;
            last = yaw;
        }
        // 60 frames at one update in four make 15, give or take one for where in its cycle the
        // count begins.
        Assert.InRange(changes, 14, 16);
        Assert.InRange(body.bakeCount - bakes, 14, 16);
        // No time is lost: one step in four carries the frames it waited.
        Assert.Equal(every.GetCurrentAnimatorStateInfo(0).normalizedTime, sparse.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
    }
}
