using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Game.Content.Characters;

/// <summary>
/// The animator controllers of the characters, one per kind, driven by the parameters the
/// character sets. Layers: "Base" (locomotion), "Arms" (weapon holds by "weaponType", and the IK
/// pass the aiming hook uses), "Action" (reloads and punches) and "Hurt" (flinches and burning).
/// The base layer is a graph: every state listed with its entry condition can be reached from
/// every other, so a new state (getting into a car, riding) is one more entry of that list.
/// "Mount" (layer 4) climbs on and off a motorbike over everything else, and moves nothing otherwise.
/// </summary>
public static class CharacterAnimation
{
    public const string BaseLayer = "Base", ArmsLayer = "Arms", ActionLayer = "Action", HurtLayer = "Hurt";
    public const string Idle = "Idle", Move = "Move", Sprint = "Sprint", Crouch = "Crouch", Aim = "Aim", CrouchAim = "Crouch Aim", Falling = "Falling";
    public const string RifleReload = "Rifle Reload", RocketReload = "RPG_Reload", Empty = "Empty", Burning = "Burning";
    public const string MountLayer = "Mount", DriveCar = "Drive Car", DriveBike = "Drive Bike", GetOnBike = "Get On Bike", GetOffBike = "Get Off Bike", Riding = "Riding";
    public const int ArmsLayerIndex = 1, MountLayerIndex = 4;
    /// <summary>"BikeStatus" while riding and while getting off.</summary>
    public const float BikeRiding = 2f, BikeGettingOff = 3f;

    private static AnimatorController? human, zombie;

    public static AnimatorController ControllerFor(CharacterKind kind) => kind == CharacterKind.Zombie
        ? zombie ??= Build("Zombie", CharacterClips.Zombie, thresholds: [0f, 0.2f, 0.5f, 1f], armed: false)
        : human ??= Build("Human", CharacterClips.Human, thresholds: [0f, 0.2f, 0.5f, 1f], armed: true);

    /// <summary>The state names of the punches, by "punchRandom" (0..4).</summary>
    public static string PunchState(int i) => "Punch " + i;
    public static string HurtState(int i) => "Hurt " + i;

    private static AnimatorController Build(string name, CharacterClips clips, float[] thresholds, bool armed)
    {
        var c = new AnimatorController(name)
            .AddFloat("vertical").AddFloat("horizontal").AddBool("crouch").AddBool("aiming").AddBool("sprint")
            .AddInt("weaponType").AddFloat("damageRandom").AddTrigger("damage").AddFloat("deathRandom").AddTrigger("death")
            .AddBool("punch").AddFloat("punchRandom").AddBool("Flame").AddBool("Falling")
            .AddBool("DriveCar").AddFloat("CarStatus").AddBool("DriveBike").AddFloat("BikeStatus");

        // ---- locomotion ------------------------------------------------------------------
        var baseLayer = c.AddLayer(BaseLayer);
        var move = BlendTree.Simple1D("vertical",
            (thresholds[0], clips.stand), (thresholds[1], clips.stroll), (thresholds[2], clips.walk), (thresholds[3], clips.run));
        var crouch = BlendTree.Simple1D("vertical", (0f, clips.crouchIdle), (1f, clips.crouchWalk));
        BlendTree Strafe(AnimationClip idle, AnimationClip f, AnimationClip b, AnimationClip l, AnimationClip r) => BlendTree.Freeform2D("horizontal", "vertical",
            (Vector2.Zero, idle), (Vector2.UnitY, f), (-Vector2.UnitY, b), (-Vector2.UnitX, l), (Vector2.UnitX, r));
        var states = new List<(AnimatorState state, Action<AnimatorStateTransition> when)>
        {
            (baseLayer.AddState(DriveCar, clips.driveCar), t => t.If("DriveCar")),
            (baseLayer.AddState(DriveBike, clips.driveBike), t => t.IfNot("DriveCar").If("DriveBike")),
            (baseLayer.AddState(Falling, clips.falling), t => t.If("Falling")),
            (baseLayer.AddState(Aim, Strafe(clips.aimIdle, clips.aimForward, clips.aimBack, clips.aimLeft, clips.aimRight)),
                t => t.IfNot("Falling").If("aiming").IfNot("crouch")),
            (baseLayer.AddState(CrouchAim, Strafe(clips.crouchAimIdle, clips.crouchAimForward, clips.crouchAimBack, clips.crouchAimLeft, clips.crouchAimRight)),
                t => t.IfNot("Falling").If("aiming").If("crouch")),
            (baseLayer.AddState(Crouch, crouch), t => t.IfNot("Falling").IfNot("aiming").If("crouch")),
            (baseLayer.AddState(Sprint, clips.sprint), t => t.IfNot("Falling").IfNot("aiming").IfNot("crouch").If("sprint").Greater("vertical", 0.1f)),
            (baseLayer.AddState(Move, move), t => t.IfNot("Falling").IfNot("aiming").IfNot("crouch").IfNot("sprint").Greater("vertical", 0.05f)),
            (baseLayer.AddState(Idle, clips.idle), t => t.IfNot("Falling").IfNot("aiming").IfNot("crouch").Less("vertical", 0.05f)),
        };
        baseLayer.defaultState = baseLayer.FindState(Idle);
        foreach (var (from, _) in states)
            foreach (var (to, when) in states)
                if (from != to) when(OnFootOr(to, from.AddTransition(to).Duration(to.name == Aim || from.name == Aim ? 0.15f : 0.22f)));

        // ---- weapon holds ----------------------------------------------------------------
        var arms = c.AddLayer(ArmsLayer, 1f, AvatarMask.UpperBody, iKPass: true);
        var unarmed = arms.AddState("Unarmed");
        if (armed)
        {
            var byClip = new Dictionary<AnimationClip, AnimatorState>();
            AnimatorState StateFor(AnimationClip? clip) => clip is null ? unarmed : byClip.TryGetValue(clip, out var s) ? s : byClip[clip] = arms.AddState(clip.name, clip);
            // Seated, the hands stay on the wheel or the bars whatever is carried.
            arms.AddAnyStateTransition(unarmed).If("DriveCar").Duration(0.1f);
            arms.AddAnyStateTransition(unarmed).If("DriveBike").Duration(0.1f);
            for (int w = 0; w < clips.holds.Length; w++)
            {
                arms.AddAnyStateTransition(StateFor(clips.holds[w])).EqualTo("weaponType", w).IfNot("aiming").IfNot("DriveCar").IfNot("DriveBike").Duration(0.2f);
                arms.AddAnyStateTransition(StateFor(clips.aimHolds[w])).EqualTo("weaponType", w).If("aiming").IfNot("DriveCar").IfNot("DriveBike").Duration(0.12f);
            }
        }

        // ---- reloads and punches ---------------------------------------------------------
        var action = c.AddLayer(ActionLayer);
        var empty = action.AddState(Empty);
        foreach (var clip in new[] { clips.rifleReload, clips.rocketReload })
            action.AddState(clip.name, clip).AddTransition(empty).ExitTime(0.92f).Duration(0.15f);
        for (int i = 0; i < clips.punches.Length; i++)
        {
            var punch = action.AddState(PunchState(i), clips.punches[i]);
            empty.AddTransition(punch).If("punch").Greater("punchRandom", i - 0.5f).Less("punchRandom", i + 0.5f).Duration(0.08f);
            punch.AddTransition(empty).ExitTime(0.95f).Duration(0.12f);
        }

        // ---- flinches over whatever plays ------------------------------------------------
        var hurt = c.AddLayer(HurtLayer, 0.85f);
        var calm = hurt.AddState(Empty);
        var burning = hurt.AddState(Burning, clips.burning);
        hurt.AddAnyStateTransition(burning).If("Flame").Duration(0.15f);
        burning.AddTransition(calm).IfNot("Flame").Duration(0.3f);
        for (int i = 0; i < clips.hurt.Length; i++)
        {
            var flinch = hurt.AddState(HurtState(i), clips.hurt[i]);
            hurt.AddAnyStateTransition(flinch).If("damage").Greater("damageRandom", i - 0.5f).Less("damageRandom", i + 0.5f).ToSelf().Duration(0.05f);
            flinch.AddTransition(calm).ExitTime(0.95f).Duration(0.1f);
        }

        // ---- getting on and off a motorbike ----------------------------------------------
        // Its normalised time paces the mount: on at 1, and off in steps at 0.4 and 0.8.
        var mount = c.AddLayer(MountLayer, 1f);
        var off = mount.AddState(Empty);
        var getOn = mount.AddState(GetOnBike, clips.mountBike);
        var riding = mount.AddState(Riding);
        var getOff = mount.AddState(GetOffBike, clips.dismountBike);
        // A status left at "getting off" by the last ride must not stop the next mount.
        off.AddTransition(getOn).If("DriveBike").Less("BikeStatus", BikeRiding - 0.5f).Duration(0f);
        off.AddTransition(getOn).If("DriveBike").Greater("BikeStatus", BikeRiding + 0.5f).Duration(0f);
        // Seated at once, the mount counts as done (started past its end).
        off.AddTransition(riding).If("DriveBike").Greater("BikeStatus", BikeRiding - 0.5f).Less("BikeStatus", BikeRiding + 0.5f).Offset(1f).Duration(0f);
        getOn.AddTransition(riding).Greater("BikeStatus", BikeRiding - 0.5f).Less("BikeStatus", BikeRiding + 0.5f).Offset(1f).Duration(0f);
        getOn.AddTransition(off).IfNot("DriveBike").Duration(0.15f);
        riding.AddTransition(getOff).Greater("BikeStatus", BikeGettingOff - 0.5f).Duration(0f);
        riding.AddTransition(off).IfNot("DriveBike").Duration(0f);
        getOff.AddTransition(off).ExitTime(1f).Duration(0.15f);
        return c;
    }

    /// <summary>Every on-foot state is left for a seat and entered only off one.</summary>
    private static AnimatorStateTransition OnFootOr(AnimatorState to, AnimatorStateTransition t) =>
        to.name is DriveCar or DriveBike ? t : t.IfNot("DriveCar").IfNot("DriveBike");
}
