/*
 * Builds two sets of clips, one for humans and one for zombies, which CharacterAnimation wires
 * into animator states. Each set is made on first use and then kept, so characters of one kind
 * share the same clip objects. Strides come from Gait, looping poses from functions of the
 * normalised time t (0 to 1), and blows, reloads and mounting from rotation keys at normalised
 * times. The zombie set borrows several human clips, so asking for it builds the human set first.
 * Pose arrays are matched to bone arrays by index, so the order of bones is a contract between
 * them.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Combat;

namespace OutbreakCity.Game.Content.Characters;

/// <summary>
/// The procedural clips of the characters. Locomotion cycles are strides whose ground speed is
/// the speed the character moves at while the clip plays, so the feet do not slide; holds, reloads,
/// punches and hurts move only the bones they name, to be laid over the legs.
/// </summary>
public sealed class CharacterClips
{
    // Ground speeds the clips are made for (units per second).
    public const float StrollSpeed = 0.8f, WalkSpeed = 2f, RunSpeed = 4f, SprintSpeed = 6f, CrouchSpeed = 2f, StrafeSpeed = 2f;

    /// <summary>
    /// The builders must assign each of these clip fields: they start as null behind null!, so the
    /// compiler will not report one that was forgotten. Stand, stroll, walk and run form one blend
    /// tree on "vertical", while idle and sprint are states of their own.
    /// </summary>
    public AnimationClip idle = null!, stand = null!, stroll = null!, walk = null!, run = null!, sprint = null!;
    public AnimationClip crouchIdle = null!, crouchWalk = null!;
    /// <summary>
    /// The five clips of a group are the points of a two-dimensional blend: idle at the centre,
    /// forward and back on "vertical", left and right on "horizontal".
    /// </summary>
    public AnimationClip aimIdle = null!, aimForward = null!, aimBack = null!, aimLeft = null!, aimRight = null!;
    public AnimationClip crouchAimIdle = null!, crouchAimForward = null!, crouchAimBack = null!, crouchAimLeft = null!, crouchAimRight = null!;
    public AnimationClip falling = null!, burning = null!;
    /// <summary>
    /// The index is matched to "damageRandom" within half a unit: 0.8 lies between 0.5 and 1.5 and
    /// picks hurt[1]. The controller makes one state per slot, so no slot may stay null.
    /// </summary>
    public readonly AnimationClip[] hurt = new AnimationClip[3];
    /// <summary>
    /// Indexed by "punchRandom", 0 to 4. Both kinds fill all five slots, repeating clips where they
    /// have fewer blows.
    /// </summary>
    public readonly AnimationClip[] punches = new AnimationClip[5];
    public AnimationClip rifleReload = null!, rocketReload = null!;
    /// <summary>Seated at a wheel, astride a motorbike, and climbing on and off it.</summary>
    public AnimationClip driveCar = null!, driveBike = null!, mountBike = null!, dismountBike = null!;
    /// <summary>Upper-body holds by <see cref="WeaponType"/>: relaxed and aiming (null: the arms move freely).</summary>
    public readonly AnimationClip?[] holds = new AnimationClip?[6], aimHolds = new AnimationClip?[6];

    /// <summary>The limb an attack event arms: 0 right hand, 1 left hand, 2 right foot.</summary>
    public const int RightHandLimb = MeleeFight.RightHandLimb, LeftHandLimb = MeleeFight.LeftHandLimb, RightFootLimb = MeleeFight.RightFootLimb;

    /// <summary>
    /// Filled on first request and returned unchanged after that. Since the instances are shared,
    /// altering a clip later would alter it for all characters that use it.
    /// </summary>
    private static CharacterClips? human, zombie;

    public static CharacterClips Human => human ??= BuildHuman();
    public static CharacterClips Zombie => zombie ??= BuildZombie();

    // ---- humans and the player ------------------------------------------------------------

    private static CharacterClips BuildHuman()
    {
        var c = new CharacterClips();
        // No speed, lift, heel rise or arm swing is given, which leaves breathing as the visible
        // motion. The slow 3.2 second period is free to differ from the walk cycles because Idle
        // is a separate state, not a point of their blend tree.
        c.idle = new Gait { period = 3.2f, lift = 0f, heelRise = 0f, armSwing = 0f, armOut = 7f, elbow = 10f, breath = 1.6f, footWidth = 0.11f, stagger = 0.06f, hipCap = 0.925f }.Clip("Idle");
        // One cycle covers speed times period: 0.8 * 1.2 = 0.96 units here, 1.5 for the walk, 2.64
        // for the run and 3.36 for the sprint. Changing a speed without its period changes the
        // stride length too.
        c.stroll = new Gait { speed = StrollSpeed, period = 1.2f, stance = 0.62f, lift = 0.06f, heelRise = 0.03f, armSwing = 12f, lean = 1f }.Clip("Stroll");
        // In step with the stroll, so the two blend without a hitch as a walk slows to a stop.
        c.stand = new Gait { period = 1.2f, lift = 0f, heelRise = 0f, armSwing = 0f, armOut = 7f }.Clip("Stand");
        // The blend thresholds in CharacterAnimation, 0.2, 0.5 and 1, equal stroll, walk and run
        // speed divided by run speed: 0.8 / 4, 2 / 4 and 4 / 4. Change one of these speeds and the
        // matching threshold has to follow, or the feet slide between the blend points.
        c.walk = new Gait { speed = WalkSpeed, period = 0.75f, stance = 0.55f, lift = 0.09f, heelRise = 0.05f, armSwing = 22f, twist = 5f, lean = 3f }.Clip("Walk");
        c.run = new Gait { speed = RunSpeed, period = 0.66f, stance = 0.34f, lift = 0.2f, heelRise = 0.06f, armSwing = 38f, elbow = 70f, elbowSwing = 20f, twist = 8f, lean = 9f, headNod = 2f, hipCap = 0.92f }.Clip("Run");
        c.sprint = new Gait { speed = SprintSpeed, period = 0.56f, stance = 0.27f, lift = 0.28f, heelRise = 0.07f, armSwing = 55f, elbow = 80f, elbowSwing = 15f, twist = 10f, lean = 15f, headNod = 3f, hipCap = 0.91f }.Clip("Sprint");

        // Shares its period, hip height, lean, elbow and arm angles with the crouched walk. The
        // two are blended on "vertical", so equal values keep the body still while the steps fade
        // in.
        c.crouchIdle = new Gait { period = 0.9f, lift = 0f, heelRise = 0f, armSwing = 0f, hipCap = 0.6f, lean = 28f, elbow = 45f, armOut = 10f, breath = 1f, footWidth = 0.13f, stagger = 0.18f }.Clip("Crouch Idle");
        c.crouchWalk = new Gait { speed = CrouchSpeed, period = 0.9f, stance = 0.55f, lift = 0.08f, heelRise = 0.03f, armSwing = 14f, hipCap = 0.6f, lean = 28f, elbow = 45f, armOut = 10f, footWidth = 0.13f }.Clip("Crouch Walk");

        (c.aimIdle, c.aimForward, c.aimBack, c.aimLeft, c.aimRight) = Strafes("Aim", 0.93f, 3f, 0.7f);
        (c.crouchAimIdle, c.crouchAimForward, c.crouchAimBack, c.crouchAimLeft, c.crouchAimRight) = Strafes("Crouch Aim", 0.62f, 18f, 0.8f);

        // Sine waves of a whole turn over t give the same pose at 0 and 1, so the loop closes
        // without a jump. The second wave runs 1.3 radians ahead, which keeps the arms' sideways
        // flailing out of step with their forward swing.
        c.falling = AnimationClip.Procedural("Falling", 1.2f, true, (t, p) =>
        {
            float w = MathF.Sin(MathF.Tau * t), w2 = MathF.Sin(MathF.Tau * t + 1.3f);
            p.SetRotation(HumanBone.Spine, -6f, 0f, 3f * w);
            p.SetRotation(HumanBone.Chest, -8f, 0f, 0f);
            p.SetRotation(HumanBone.Head, -10f, 0f, 0f);
            p.SetRotation(HumanBone.LeftUpperArm, -40f + 15f * w, 0f, -95f + 20f * w2);
            p.SetRotation(HumanBone.RightUpperArm, -40f - 15f * w, 0f, 95f + 20f * w2);
            p.SetRotation(HumanBone.LeftLowerArm, -35f, 0f, 0f);
            p.SetRotation(HumanBone.RightLowerArm, -35f, 0f, 0f);
            p.SetRotation(HumanBone.LeftUpperLeg, -35f + 15f * w, 0f, -4f);
            p.SetRotation(HumanBone.RightUpperLeg, -10f - 15f * w, 0f, 4f);
            p.SetRotation(HumanBone.LeftLowerLeg, 55f - 10f * w, 0f, 0f);
            p.SetRotation(HumanBone.RightLowerLeg, 35f + 10f * w, 0f, 0f);
            p.SetRotation(HumanBone.LeftFoot, 15f, 0f, 0f);
            p.SetRotation(HumanBone.RightFoot, 15f, 0f, 0f);
        });

        // Names the chest, head and arms but no legs, so a burning character goes on running
        // underneath. The forearms and the chest's nod beat twice per cycle against once for the
        // upper arms; both are whole counts, so the loop still closes.
        c.burning = AnimationClip.Procedural("Burning", 0.7f, true, (t, p) =>
        {
            float w = MathF.Sin(MathF.Tau * t), w2 = MathF.Cos(MathF.Tau * t * 2f);
            p.SetRotation(HumanBone.Chest, 10f + 6f * w2, 15f * w, 0f);
            p.SetRotation(HumanBone.Head, 10f, -20f * w, 0f);
            p.SetRotation(HumanBone.LeftUpperArm, -120f + 30f * w, 20f, -30f);
            p.SetRotation(HumanBone.RightUpperArm, -120f - 30f * w, -20f, 30f);
            p.SetRotation(HumanBone.LeftLowerArm, -70f + 30f * w2, 0f, 0f);
            p.SetRotation(HumanBone.RightLowerArm, -70f - 30f * w2, 0f, 0f);
        });

        // Each of these helpers fills its own fields and reads none that another one writes, so
        // their order is free.
        HurtClips(c);
        HumanPunches(c);
        Holds(c);
        Reloads(c);
        Seats(c);
        return c;
    }

    private static (AnimationClip, AnimationClip, AnimationClip, AnimationClip, AnimationClip) Strafes(string name, float hips, float lean, float period)
    {
        // The five clips differ in direction and speed alone. One shared period and posture keeps
        // the legs in step and the hips level while the blend moves between directions.
        Gait G(Vector2 dir, float speed) => new()
        {
            speed = speed, direction = dir, period = period, stance = 0.5f, lift = 0.08f, heelRise = 0.03f, hipCap = hips,
            armSwing = 0f, twist = 0f, lean = lean, footWidth = 0.12f, stagger = 0.12f,
        };
        return (G(Vector2.UnitY, 0f).Clip(name + " Idle"), G(Vector2.UnitY, StrafeSpeed).Clip(name + " Forward"), G(-Vector2.UnitY, StrafeSpeed).Clip(name + " Back"),
            G(-Vector2.UnitX, StrafeSpeed).Clip(name + " Left"), G(Vector2.UnitX, StrafeSpeed).Clip(name + " Right"));
    }

    /// <summary>Rises fast to its peak at 0.2, then eases back to rest by the end.</summary>
    private static float Flinch(float t) => t < 0.2f ? Gait.Smooth(t / 0.2f) : 1f - Gait.Smooth((t - 0.2f) / 0.8f);

    /// <summary>
    /// The three reactions scale fixed angles by Flinch, so they start and end at zero rotation and
    /// can be laid over other motion. The controller starts leaving a flinch at 0.95 of its length,
    /// when it has almost eased out.
    /// </summary>
    private static void HurtClips(CharacterClips c)
    {
        // Thrown backwards: negative X tips the trunk back. Spine, chest and head turns add up
        // along the chain, so at the peak, 0.2 * 0.55 = 0.11 seconds in, the head is tipped by 10
        // + 16 + 22 = 48 degrees.
        c.hurt[0] = AnimationClip.Procedural("Hurt 0", 0.55f, false, (t, p) =>
        {
            float e = Flinch(t);
            p.SetRotation(HumanBone.Spine, -10f * e, 0f, 0f);
            p.SetRotation(HumanBone.Chest, -16f * e, 0f, 0f);
            p.SetRotation(HumanBone.Head, -22f * e, 0f, 0f);
            p.SetRotation(HumanBone.LeftUpperArm, 25f * e, 0f, -20f * e);
            p.SetRotation(HumanBone.RightUpperArm, 25f * e, 0f, 20f * e);
        });
        // Twisted to one side: the yaw of spine, chest and head adds up, and the arms move by
        // unequal amounts in opposite directions.
        c.hurt[1] = AnimationClip.Procedural("Hurt 1", 0.55f, false, (t, p) =>
        {
            float e = Flinch(t);
            p.SetRotation(HumanBone.Spine, 0f, -10f * e, 8f * e);
            p.SetRotation(HumanBone.Chest, -6f * e, -22f * e, 0f);
            p.SetRotation(HumanBone.Head, 0f, -25f * e, 10f * e);
            p.SetRotation(HumanBone.LeftUpperArm, 35f * e, 0f, -25f * e);
            p.SetRotation(HumanBone.RightUpperArm, -20f * e, 0f, 10f * e);
        });
        // Doubled over: the trunk folds forward and both elbows bend to bring the forearms in
        // front of the body.
        c.hurt[2] = AnimationClip.Procedural("Hurt 2", 0.6f, false, (t, p) =>
        {
            float e = Flinch(t);
            p.SetRotation(HumanBone.Spine, 18f * e, 0f, 0f);
            p.SetRotation(HumanBone.Chest, 22f * e, 0f, 0f);
            p.SetRotation(HumanBone.Head, 12f * e, 0f, 0f);
            p.SetRotation(HumanBone.LeftUpperArm, -35f * e, 20f * e, 0f);
            p.SetRotation(HumanBone.RightUpperArm, -35f * e, -20f * e, 0f);
            p.SetRotation(HumanBone.LeftLowerArm, -70f * e, 0f, 0f);
            p.SetRotation(HumanBone.RightLowerArm, -70f * e, 0f, 0f);
        });
    }

    // ---- keyframed clips ------------------------------------------------------------------

    /// <summary>Keys of several bones at once: each row is a time and one Euler angle triple per bone.</summary>
    private static AnimationClip Keys(string name, float length, HumanBone[] bones, params (float t, Vector3[] angles)[] rows)
    {
        // The clip does not loop. Times are fractions of the length, so 0.3 in a 0.5 second clip
        // is 0.15 seconds. Each row needs at least one angle per bone: a shorter row throws an
        // index error, and extra angles are ignored. Vector3 is a value type, so several rows can
        // reuse one array.
        var clip = new AnimationClip(name, length, false);
        foreach (var (t, angles) in rows)
            for (int b = 0; b < bones.Length; b++) clip.AddRotationKey(bones[b], t, angles[b]);
        return clip;
    }

    /// <summary>
    /// This order is the key to guard, Guard and the zombie's claw poses; reordering it moves their
    /// angles to the wrong bones. In the angles, negative X raises an arm forward and bends an
    /// elbow, positive X bends the trunk forward, and Z spreads an arm outwards, negative on the
    /// left and positive on the right.
    /// </summary>
    private static readonly HumanBone[] armsAndChest =
    [
        HumanBone.Chest, HumanBone.Head, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.RightUpperArm, HumanBone.RightLowerArm,
    ];

    // Fists raised in front of the chin, left foot forward.
    private static readonly Vector3[] guard =
    [
        new(4f, 0f, 0f), new(-4f, 0f, 0f), new(-50f, 25f, -12f), new(-115f, 0f, 0f), new(-45f, -20f, 12f), new(-120f, 0f, 0f),
    ];

    /// <summary>
    /// Derives the head from the chest so that callers give five poses for six bones. The head
    /// turns back by half the chest's yaw, which keeps the face near the target: with the chest at
    /// -25 the head gets 12.5, leaving it 12.5 degrees off instead of 25.
    /// </summary>
    private static Vector3[] Guard(Vector3 chest, Vector3 lUpper, Vector3 lLower, Vector3 rUpper, Vector3 rLower) =>
        [chest, new(-4f, -chest.Y * 0.5f, 0f), lUpper, lLower, rUpper, rLower];

    /// <summary>
    /// Each blow starts and ends in guard, so it joins up with the "Fists" hold and with the next
    /// blow. The connect time given to Attack is the time of the key where the limb is fully
    /// extended; move both together, or the hit is checked before or after the visible contact.
    /// </summary>
    private static void HumanPunches(CharacterClips c)
    {
        // 0 jab (left), 1 cross (right), 2 hook (right), 3 uppercut (left), 4 front kick (right foot).
        c.punches[0] = Attack(Keys("Punch 0", 0.5f, armsAndChest,
            (0f, guard), (0.3f, Guard(new(2f, 12f, 0f), new(-88f, 8f, -6f), new(-8f, 0f, 0f), guard[4], guard[5])), (1f, guard)), LeftHandLimb, 0.3f);
        // The punching elbow opens from -120 to -6 while the chest turns 25 degrees behind it. The
        // left arm repeats its guard angles, which holds it still. Contact comes at 0.35 * 0.55,
        // about 0.19 seconds.
        c.punches[1] = Attack(Keys("Punch 1", 0.55f, armsAndChest,
            (0f, guard), (0.35f, Guard(new(4f, -25f, 0f), guard[2], guard[3], new(-88f, -12f, 6f), new(-6f, 0f, 0f))), (1f, guard)), RightHandLimb, 0.35f);
        // The chest first winds up to 15 and then swings to -35, so the fist is carried through a
        // 50 degree turn with the elbow kept bent at -95.
        c.punches[2] = Attack(Keys("Punch 2", 0.6f, armsAndChest,
            (0f, guard), (0.2f, Guard(new(2f, 15f, 0f), guard[2], guard[3], new(-60f, 10f, 50f), new(-95f, 0f, 0f))),
            (0.4f, Guard(new(4f, -35f, 0f), guard[2], guard[3], new(-85f, -45f, 75f), new(-95f, 0f, 0f))), (1f, guard)), RightHandLimb, 0.4f);
        // Dips first, chest forward at 12 and the fist low, then rises as the chest leans back to
        // -8 and the upper arm goes from -10 to -110.
        c.punches[3] = Attack(Keys("Punch 3", 0.6f, armsAndChest,
            (0f, guard), (0.2f, Guard(new(12f, 10f, 0f), new(-10f, 10f, -10f), new(-100f, 0f, 0f), guard[4], guard[5])),
            (0.4f, Guard(new(-8f, 15f, 0f), new(-110f, 5f, -5f), new(-80f, 0f, 0f), guard[4], guard[5])), (1f, guard)), LeftHandLimb, 0.4f);
        // The arms and trunk are keyed here and the kicking leg is added below. Bones may have
        // keys at different times, so the leg can use five keys where the upper body uses three.
        var kick = Keys("Punch 4", 0.75f, armsAndChest,
            (0f, guard), (0.4f, Guard(new(-10f, 0f, 0f), new(-30f, 20f, -30f), new(-90f, 0f, 0f), new(-20f, -20f, 30f), new(-90f, 0f, 0f))), (1f, guard));
        // Thigh, knee and foot angles by time: the knee is drawn up folded at 90, snaps to 5 at
        // 0.42, folds again and returns to rest. The left leg gets no keys and is left to the
        // layers below.
        foreach (var (t, up, low, foot) in new[] { (0f, 0f, 0f, 0f), (0.2f, -70f, 90f, 10f), (0.42f, -85f, 5f, 30f), (0.65f, -50f, 70f, 0f), (1f, 0f, 0f, 0f) })
        {
            kick.AddRotationKey(HumanBone.RightUpperLeg, t, new Vector3(up, 0f, 0f));
            kick.AddRotationKey(HumanBone.RightLowerLeg, t, new Vector3(low, 0f, 0f));
            kick.AddRotationKey(HumanBone.RightFoot, t, new Vector3(foot, 0f, 0f));
        }
        // Connects on the leg's straightest key. Attack then places the sound at 0.27, the hit
        // check at 0.42 and the end of the hit at 0.72. The punch states begin to exit at 0.95, so
        // a connect time above 0.65 would push the end event past that point.
        c.punches[4] = Attack(kick, RightFootLimb, 0.42f);
    }

    /// <summary>The three calls of a blow: the swing sound, the moment it connects, and its end.</summary>
    private static AnimationClip Attack(AnimationClip clip, int limb, float connect) =>
        clip.AddEvent(Math.Max(0f, connect - 0.15f), "PlaySFX")
            .AddEvent(connect, "CheckForHit", limb)
            .AddEvent(Math.Min(1f, connect + 0.3f), "HitDis", limb);

    /// <summary>A held upper-body pose with a little breathing.</summary>
    private static AnimationClip Hold(string name, params (HumanBone bone, Vector3 euler)[] bones) =>
        AnimationClip.Procedural(name, 3f, true, (t, p) =>
        {
            // Breathing of 1.2 degrees either way over three seconds. It is added to the chest
            // alone, so a hold that lists no chest, such as "Pistol", stays still.
            float b = MathF.Sin(MathF.Tau * t) * 1.2f;
            foreach (var (bone, e) in bones) p.SetRotation(bone, e.X + (bone == HumanBone.Chest ? b : 0f), e.Y, e.Z);
        });

    private static void Holds(CharacterClips c)
    {
        var L1 = HumanBone.LeftUpperArm; var L2 = HumanBone.LeftLowerArm; var R1 = HumanBone.RightUpperArm; var R2 = HumanBone.RightLowerArm;
        var LH = HumanBone.LeftHand; var RH = HumanBone.RightHand;
        // The enum numbers are the array slots, and the controller compares those same slots with
        // "weaponType". A new weapon family needs longer arrays as well as an entry here.
        int melee = (int)WeaponType.melee, pistol = (int)WeaponType.pistol, rifle = (int)WeaponType.rifle;
        int minigun = (int)WeaponType.minigun, rocket = (int)WeaponType.rocket, flame = (int)WeaponType.flame;

        // The relaxed melee slot stays null, which the controller maps to its "Unarmed" state so
        // the arms swing with the walk. The aiming pose reuses the guard angles from which the
        // punches start and to which they return.
        c.aimHolds[melee] = Hold("Fists", (HumanBone.Chest, guard[0]), (L1, guard[2]), (L2, guard[3]), (R1, guard[4]), (R2, guard[5]));
        // Names the right arm and hand alone, so the left arm keeps the motion of the layer below.
        // Both arms come up when aiming.
        c.holds[pistol] = Hold("Pistol", (R1, new(-12f, 0f, 8f)), (R2, new(-30f, 0f, 0f)), (RH, new(0f, 0f, 0f)));
        c.aimHolds[pistol] = Hold("Pistol Aim", (HumanBone.Chest, new(0f, -5f, 0f)), (L1, new(-84f, 14f, 0f)), (L2, new(-12f, 0f, 0f)), (LH, new(0f, 0f, 30f)),
            (R1, new(-86f, -8f, 0f)), (R2, new(-6f, 0f, 0f)), (RH, new(0f, 0f, 0f)));
        c.holds[rifle] = Hold("Rifle", (L1, new(-35f, 35f, -5f)), (L2, new(-75f, 0f, 0f)), (R1, new(-10f, -8f, 12f)), (R2, new(-70f, 0f, 0f)));
        c.aimHolds[rifle] = Hold("Rifle Aim", (HumanBone.Chest, new(0f, -8f, 0f)), (L1, new(-78f, 22f, 0f)), (L2, new(-25f, 0f, 0f)),
            (R1, new(-55f, -15f, 40f)), (R2, new(-80f, 0f, 0f)));
        c.holds[minigun] = Hold("Minigun", (HumanBone.Chest, new(-6f, 0f, 0f)), (L1, new(-30f, 30f, -5f)), (L2, new(-75f, 0f, 0f)),
            (R1, new(-15f, -10f, 15f)), (R2, new(-85f, 0f, 0f)));
        // One clip serves both slots. The controller keeps one state per clip, so aiming a minigun
        // stays in the same arm state.
        c.aimHolds[minigun] = c.holds[minigun];
        c.holds[rocket] = Hold("Rocket", (L1, new(-55f, 30f, -5f)), (L2, new(-50f, 0f, 0f)), (R1, new(-35f, 0f, 35f)), (R2, new(-105f, 0f, 0f)));
        c.aimHolds[rocket] = Hold("Rocket Aim", (HumanBone.Chest, new(0f, -6f, 0f)), (L1, new(-75f, 35f, -5f)), (L2, new(-35f, 0f, 0f)),
            (R1, new(-45f, 0f, 45f)), (R2, new(-110f, 0f, 0f)));
        c.holds[flame] = Hold("Flame Hold", (HumanBone.Chest, new(-4f, 0f, 0f)), (L1, new(-35f, 30f, -5f)), (L2, new(-65f, 0f, 0f)),
            (R1, new(-20f, -10f, 15f)), (R2, new(-75f, 0f, 0f)));
        c.aimHolds[flame] = Hold("Flame Aim", (HumanBone.Chest, new(-2f, 0f, 0f)), (L1, new(-50f, 32f, -5f)), (L2, new(-55f, 0f, 0f)),
            (R1, new(-35f, -10f, 15f)), (R2, new(-65f, 0f, 0f)));
    }

    private static void Reloads(CharacterClips c)
    {
        // Same bone order as the pose rows below. The clip names are also the names of the
        // animator states, so "Rifle Reload" and "RPG_Reload" must stay equal to the constants in
        // CharacterAnimation.
        HumanBone[] bones = [HumanBone.Chest, HumanBone.Head, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.RightUpperArm, HumanBone.RightLowerArm];
        // Used for the first and last key, close to the relaxed rifle hold, so the arms barely
        // shift as the reload fades in and out. The controller begins to leave at 0.92 of the
        // clip, which is why the last action is keyed earlier, at 0.8.
        Vector3[] hold = [new(4f, -6f, 0f), new(8f, 0f, 0f), new(-45f, 35f, -5f), new(-70f, 0f, 0f), new(-20f, -10f, 15f), new(-75f, 0f, 0f)];
        // Tilt the gun, pull the magazine down to the belt, push a fresh one in, slap it home.
        c.rifleReload = Keys("Rifle Reload", 1.5f, bones,
            (0f, hold),
            (0.2f, [new(8f, -10f, 0f), new(20f, 0f, 0f), new(-30f, 30f, -5f), new(-85f, 0f, 0f), new(-30f, -12f, 20f), new(-80f, 0f, 0f)]),
            (0.42f, [new(10f, -12f, 0f), new(25f, 0f, 0f), new(10f, 10f, -15f), new(-40f, 0f, 0f), new(-30f, -12f, 20f), new(-80f, 0f, 0f)]),
            (0.66f, [new(10f, -12f, 0f), new(25f, 0f, 0f), new(-35f, 30f, -5f), new(-90f, 0f, 0f), new(-30f, -12f, 20f), new(-80f, 0f, 0f)]),
            (0.8f, [new(6f, -8f, 0f), new(15f, 0f, 0f), new(-45f, 35f, -5f), new(-100f, 0f, 0f), new(-25f, -12f, 18f), new(-78f, 0f, 0f)]),
            (1f, hold));
        // The arm angles equal those of the relaxed "Rocket" hold, so the reload starts and ends
        // without a jump. The right arm keeps them in all rows and carries the tube while the left
        // arm does the work.
        Vector3[] shoulder = [new(2f, -6f, 0f), new(5f, 0f, 0f), new(-55f, 30f, -5f), new(-50f, 0f, 0f), new(-35f, 0f, 35f), new(-105f, 0f, 0f)];
        // Reach back over the shoulder for a rocket and feed it into the tube.
        c.rocketReload = Keys("RPG_Reload", 1.5f, bones,
            (0f, shoulder),
            (0.25f, [new(-4f, -20f, 0f), new(0f, -30f, 0f), new(-150f, 10f, -20f), new(-60f, 0f, 0f), new(-35f, 0f, 35f), new(-105f, 0f, 0f)]),
            (0.55f, [new(0f, -10f, 0f), new(5f, -10f, 0f), new(-100f, 40f, -10f), new(-40f, 0f, 0f), new(-35f, 0f, 35f), new(-105f, 0f, 0f)]),
            (0.75f, [new(2f, -6f, 0f), new(5f, 0f, 0f), new(-75f, 35f, -5f), new(-20f, 0f, 0f), new(-35f, 0f, 35f), new(-105f, 0f, 0f)]),
            (1f, shoulder));
    }

    // ---- seats ----------------------------------------------------------------------------

    /// <summary>How far the hips drop below standing when the character sits on a seat marker at its feet.</summary>
    public const float SeatedHipsDrop = 0.82f;
    /// <summary>Seconds to climb onto a motorbike and off it again.</summary>
    public const float MountSeconds = 0.8f, DismountSeconds = 0.8f;

    /// <summary>
    /// Fifteen bones whose order is shared by carSeat, bikeSeat, standing and the fixed indices in
    /// Lift. Adding or moving a bone means changing all of them.
    /// </summary>
    private static readonly HumanBone[] seatBones =
    [
        HumanBone.Spine, HumanBone.Chest, HumanBone.Head,
        HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand,
        HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot,
    ];

    // Upright at the wheel: thighs level, shins down, hands at ten to two.
    private static readonly Vector3[] carSeat =
    [
        new(-6f, 0f, 0f), new(-4f, 0f, 0f), new(8f, 0f, 0f),
        new(-62f, 14f, -4f), new(-30f, 0f, 0f), new(0f, 0f, 10f), new(-62f, -14f, 4f), new(-30f, 0f, 0f), new(0f, 0f, -10f),
        new(-82f, 0f, -6f), new(78f, 0f, 0f), new(4f, 0f, 0f), new(-82f, 0f, 6f), new(78f, 0f, 0f), new(4f, 0f, 0f),
    ];

    // Astride: knees out round the tank, feet back on the pegs, leaning onto the bars.
    private static readonly Vector3[] bikeSeat =
    [
        new(14f, 0f, 0f), new(20f, 0f, 0f), new(-26f, 0f, 0f),
        new(-38f, 18f, -8f), new(-18f, 0f, 0f), new(10f, 0f, 0f), new(-38f, -18f, 8f), new(-18f, 0f, 0f), new(10f, 0f, 0f),
        new(-62f, 0f, -16f), new(92f, 0f, 0f), new(-20f, 0f, 0f), new(-62f, 0f, 16f), new(92f, 0f, 0f), new(-20f, 0f, 0f),
    ];

    /// <summary>
    /// All zeros, meaning no rotation on any bone: the upright rest pose. Its length must match
    /// seatBones. It is shared between clips, so Lift works on a copy.
    /// </summary>
    private static readonly Vector3[] standing = new Vector3[15];

    private static void Seats(CharacterClips c)
    {
        c.driveCar = SeatedPose("Drive Car", carSeat, SeatedHipsDrop);
        c.driveBike = SeatedPose("Drive Bike", bikeSeat, SeatedHipsDrop);

        // From the handle: swing the right leg over, then settle as the body moves over the seat. The seat
        // marker is a stride above where the feet go meanwhile, so the hips end only a little lower than standing.
        float settled = SeatedHipsDrop - OutbreakCity.Game.Vehicles.DriveVehicle.SeatDrop;
        // Starts from the riding pose, so the arms, trunk and left leg are already in place while
        // the right thigh spreads from 16 to 60 degrees and the knee opens from 92 to 55.
        Vector3[] legOver = Lift(bikeSeat, -40f, 60f, 55f);
        // The hips drop by 0.05 at 0.24 seconds, by 60 percent of the settled depth at 0.44 and
        // fully at 0.8, so the leg is over before the weight comes down. The way off reverses
        // these poses but is upright by 0.8 of its length and then holds still, matching the 0.8
        // step at which the controller's mount layer is paced.
        c.mountBike = SeatKeys("Get On Bike", MountSeconds,
            (0f, standing, 0f), (0.3f, Lift(standing, -30f, 45f, 60f), 0.05f), (0.55f, legOver, settled * 0.6f), (1f, bikeSeat, settled));
        // Off the same way, back on both feet before the character is put down beside the bike.
        c.dismountBike = SeatKeys("Get Off Bike", DismountSeconds,
            (0f, bikeSeat, settled), (0.35f, legOver, settled * 0.6f), (0.6f, Lift(standing, -30f, 45f, 60f), 0.05f), (0.8f, standing, 0f), (1f, standing, 0f));
    }

    /// <summary>A pose with the right leg raised out to the side, knee bent, to pass over a seat.</summary>
    private static Vector3[] Lift(Vector3[] pose, float thigh, float spread, float knee)
    {
        // Clones first because the poses passed in are shared static arrays; writing to them would
        // bend the leg in the other clips too.
        var p = (Vector3[])pose.Clone();
        // Slots 12 and 13 are the right thigh and right shin in seatBones. The foot in slot 14
        // keeps the angle of the given pose.
        p[12] = new Vector3(thigh, 0f, spread);
        p[13] = new Vector3(knee, 0f, 0f);
        return p;
    }

    /// <summary>A held seated pose with a little breathing, the hips lowered onto the seat.</summary>
    private static AnimationClip SeatedPose(string name, Vector3[] pose, float hipsDrop) =>
        AnimationClip.Procedural(name, 3f, true, (t, p) =>
        {
            float b = MathF.Sin(MathF.Tau * t) * 1.2f;
            // The hips move straight down from standing height and are set to no rotation, so the
            // seat's own orientation decides which way the character faces.
            p.SetPosition(HumanBone.Hips, new Vector3(0f, -hipsDrop, 0f));
            p.SetRotation(HumanBone.Hips, Quaternion.Identity);
            for (int i = 0; i < seatBones.Length; i++)
            {
                var e = pose[i];
                p.SetRotation(seatBones[i], e.X + (seatBones[i] == HumanBone.Chest ? b : 0f), e.Y, e.Z);
            }
        });

    /// <summary>Whole-body keys: at each time a pose of <see cref="seatBones"/> and how far the hips are dropped.</summary>
    private static AnimationClip SeatKeys(string name, float length, params (float t, Vector3[] pose, float hipsDrop)[] rows)
    {
        // Plays once, with times as fractions of the length. The hips get a position and a
        // rotation key in each row, so their drop is interpolated together with the limbs. Each
        // pose must have an angle for all of seatBones.
        var clip = new AnimationClip(name, length, false);
        foreach (var (t, pose, drop) in rows)
        {
            clip.AddPositionKey(HumanBone.Hips, t, new Vector3(0f, -drop, 0f));
            clip.AddRotationKey(HumanBone.Hips, t, Quaternion.Identity);
            for (int b = 0; b < seatBones.Length; b++) clip.AddRotationKey(seatBones[b], t, pose[b]);
        }
        return clip;
    }

    // ---- zombies --------------------------------------------------------------------------

    /// <summary>Slouched, head hanging to one side, arms reaching forward.</summary>
    private static Action<float, Pose> Slouch(float reach, float sway) => (t, p) =>
    {
        // One full wave per cycle, so the pose repeats cleanly with the gait it is handed to. The
        // arms sway in opposite directions, and the right reaches 85 percent as far: with a reach
        // of 70 and a sway of 8, at a quarter of the cycle the left is at -62 and the right at
        // -67.5.
        float w = MathF.Sin(MathF.Tau * t);
        p.SetRotation(HumanBone.Neck, 10f, 0f, 0f);
        p.SetRotation(HumanBone.Head, 12f + 4f * w, 8f * w, 14f);
        p.SetRotation(HumanBone.LeftUpperArm, -reach + sway * w, 6f, -8f);
        p.SetRotation(HumanBone.RightUpperArm, -reach * 0.85f - sway * w, -4f, 10f);
        p.SetRotation(HumanBone.LeftLowerArm, -18f, 0f, 0f);
        p.SetRotation(HumanBone.RightLowerArm, -30f, 0f, 0f);
        p.SetRotation(HumanBone.LeftHand, 20f, 0f, 0f);
        p.SetRotation(HumanBone.RightHand, 25f, 0f, 0f);
    };

    private static CharacterClips BuildZombie()
    {
        // Reading Human builds the human set if it does not exist yet. BuildHuman does not refer
        // back to Zombie, and it must stay that way or the two would call each other without end.
        var h = Human;
        var c = new CharacterClips();
        c.idle = new Gait { period = 3.5f, lift = 0f, heelRise = 0f, armSwing = 0f, breath = 2.5f, lean = 18f, lurch = 4f, footWidth = 0.13f, stagger = 0.1f, hipCap = 0.91f, upper = Slouch(30f, 6f) }.Clip("Zombie Idle");
        // Uses the stroll's 1.7 second period so that the two stay in step when blended.
        c.stand = new Gait { period = 1.7f, lift = 0f, heelRise = 0f, armSwing = 0f, lean = 20f, hipCap = 0.9f, upper = Slouch(60f, 4f) }.Clip("Zombie Stand");
        // The right leg drags: it barely leaves the ground, and the body rolls over it.
        c.stroll = new Gait { speed = 0.6f, period = 1.7f, stance = 0.66f, lift = 0.07f, rightLift = 0.35f, heelRise = 0.02f, armSwing = 0f, lean = 22f, lurch = 9f, hipCap = 0.9f, upper = Slouch(70f, 8f) }.Clip("Zombie Walk");
        // Zombies are slower but use the same blend thresholds, so the proportions must hold: 0.6
        // / 3 = 0.2, 1.5 / 3 = 0.5 and 3 / 3 = 1 for stroll, walk and run.
        c.walk = new Gait { speed = 1.5f, period = 1.0f, stance = 0.58f, lift = 0.1f, rightLift = 0.5f, heelRise = 0.03f, armSwing = 0f, lean = 24f, lurch = 8f, hipCap = 0.89f, upper = Slouch(75f, 10f) }.Clip("Zombie Shamble");
        c.run = new Gait { speed = 3f, period = 0.8f, stance = 0.38f, lift = 0.17f, rightLift = 0.7f, heelRise = 0.05f, armSwing = 10f, lean = 28f, lurch = 7f, hipCap = 0.88f, upper = Slouch(80f, 15f) }.Clip("Zombie Run");
        c.sprint = new Gait { speed = 4.2f, period = 0.7f, stance = 0.32f, lift = 0.22f, rightLift = 0.75f, heelRise = 0.05f, armSwing = 10f, lean = 32f, lurch = 6f, hipCap = 0.87f, upper = Slouch(85f, 18f) }.Clip("Zombie Sprint");
        c.crouchIdle = h.crouchIdle; c.crouchWalk = h.crouchWalk;
        c.aimIdle = c.stand;
        // Closing in for the bite: a short shuffle in any direction.
        Gait Shuffle(Vector2 dir) => new() { speed = 1.5f, direction = dir, period = 0.9f, stance = 0.55f, lift = 0.06f, rightLift = 0.5f, heelRise = 0.02f, armSwing = 0f, lean = 22f, lurch = 6f, hipCap = 0.89f, footWidth = 0.12f, upper = Slouch(80f, 8f) };
        c.aimForward = Shuffle(Vector2.UnitY).Clip("Zombie Shuffle Forward");
        c.aimBack = Shuffle(-Vector2.UnitY).Clip("Zombie Shuffle Back");
        c.aimLeft = Shuffle(-Vector2.UnitX).Clip("Zombie Shuffle Left");
        c.aimRight = Shuffle(Vector2.UnitX).Clip("Zombie Shuffle Right");
        (c.crouchAimIdle, c.crouchAimForward, c.crouchAimBack, c.crouchAimLeft, c.crouchAimRight) = (h.crouchAimIdle, h.crouchAimForward, h.crouchAimBack, h.crouchAimLeft, h.crouchAimRight);
        c.falling = h.falling;
        c.burning = h.burning;
        // Copies the references one by one because the array field is readonly. The bound must
        // match the length of hurt. The holds are not filled, since the zombie controller is built
        // unarmed and does not read them.
        for (int i = 0; i < 3; i++) c.hurt[i] = h.hurt[i];
        c.rifleReload = h.rifleReload;
        c.rocketReload = h.rocketReload;
        (c.driveCar, c.driveBike, c.mountBike, c.dismountBike) = (h.driveCar, h.driveBike, h.mountBike, h.dismountBike);

        // Claws: a two-handed lunge, then swipes from either side.
        HumanBone[] bones = armsAndChest;
        // The resting claw pose at both ends of each attack, in the order of armsAndChest. The
        // swipes also take the idle arm's angles from it, so that arm keeps reaching forward.
        Vector3[] reach = [new(12f, 0f, 0f), new(10f, 0f, 0f), new(-70f, 6f, -8f), new(-20f, 0f, 0f), new(-65f, -4f, 10f), new(-30f, 0f, 0f)];
        Vector3[] high = [new(-5f, 0f, 0f), new(-5f, 0f, 0f), new(-140f, 10f, -15f), new(-40f, 0f, 0f), new(-140f, -10f, 15f), new(-40f, 0f, 0f)];
        Vector3[] down = [new(30f, 0f, 0f), new(25f, 0f, 0f), new(-60f, 20f, 5f), new(-10f, 0f, 0f), new(-60f, -20f, -5f), new(-10f, 0f, 0f)];
        // Both arms rise until 0.35 and slam down by 0.5, which is 0.4 seconds in. The events name
        // one limb, so the right hand stands for the whole lunge.
        c.punches[0] = Attack(Keys("Zombie Lunge", 0.8f, bones, (0f, reach), (0.35f, high), (0.5f, down), (1f, reach)), RightHandLimb, 0.5f);
        // The chest winds up to 25 and swings through to -30, carrying the right arm across the
        // body. The left swipe is its mirror image, with the signs of Y and Z flipped and the arms
        // exchanged.
        c.punches[1] = Attack(Keys("Zombie Swipe R", 0.7f, bones, (0f, reach),
            (0.3f, [new(5f, 25f, 0f), new(0f, 10f, 0f), reach[2], reach[3], new(-110f, 30f, 60f), new(-50f, 0f, 0f)]),
            (0.5f, [new(18f, -30f, 0f), new(10f, -15f, 0f), reach[2], reach[3], new(-70f, -50f, 20f), new(-15f, 0f, 0f)]), (1f, reach)), RightHandLimb, 0.5f);
        c.punches[2] = Attack(Keys("Zombie Swipe L", 0.7f, bones, (0f, reach),
            (0.3f, [new(5f, -25f, 0f), new(0f, -10f, 0f), new(-110f, -30f, -60f), new(-50f, 0f, 0f), reach[4], reach[5]]),
            (0.5f, [new(18f, 30f, 0f), new(10f, 15f, 0f), new(-70f, 50f, -20f), new(-15f, 0f, 0f), reach[4], reach[5]]), (1f, reach)), LeftHandLimb, 0.5f);
        // Fills the last two slots, so each "punchRandom" value from 0 to 4 has a clip. The
        // controller names punch states by index, so sharing a clip between slots causes no clash.
        c.punches[3] = c.punches[1];
        c.punches[4] = c.punches[2];
        return c;
    }
}
