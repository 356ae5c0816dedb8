using OutbreakCity.Game.Player;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Combat;

/// <summary>The minigun's three clips: the barrels spinning up, the firing loop, spinning down.</summary>
public static class MinigunSounds
{
    public const float SpinUpSeconds = 0.6f;
    private static readonly Lazy<AudioClip[]> clips = new(() => [Spin("minigun spin up", 300f, 900f, SpinUpSeconds), FiringLoop(), Spin("minigun spin down", 900f, 200f, 0.9f)]);

    public static AudioClip[] Clips => clips.Value;

    /// <summary>A motor whine sweeping between two pitches, with a rattle of the barrels.</summary>
    private static AudioClip Spin(string name, float fromHz, float toHz, float seconds)
    {
        var whine = Synth.Tone(Waveform.Saw, seconds, fromHz, toHz);
        Synth.Filter(whine, FilterKind.LowPass, 2000f, 2000f, 0.9f);
        var rattle = Synth.Noise(NoiseColor.White, seconds, name.Length);
        Synth.Filter(rattle, FilterKind.BandPass, fromHz * 3f, toHz * 3f, 1.5f);
        var mixed = Synth.Mix((whine, 0.5f), (rattle, 0.4f));
        Synth.Fade(mixed, 0.02f, 0.08f);
        Synth.Normalize(mixed, 0.5f);
        return Synth.ToClip(name, mixed);
    }

    /// <summary>A seamless buzz of shots at the gun's rate over the spinning barrels.</summary>
    private static AudioClip FiringLoop()
    {
        const int Shots = 10;
        const float Rate = 0.05f;
        int n = Synth.Frames(Shots * Rate);
        var loop = new float[n];
        var whine = Synth.Tone(Waveform.Saw, Shots * Rate, 900f, 900f);
        Synth.Filter(whine, FilterKind.LowPass, 2000f, 2000f, 0.9f);
        Synth.Add(loop, whine, 0.3f);
        for (int i = 0; i < Shots; i++)
        {
            var crack = Synth.Noise(NoiseColor.White, Rate, 500 + i);
            Synth.Filter(crack, FilterKind.LowPass, 3500f, 600f, 0.9f);
            Synth.Percussive(crack, 0.0005f, 0.02f);
            Synth.Add(loop, crack, 1f, Synth.Frames(i * Rate));
        }
        Synth.Saturate(loop, 2f);
        Synth.Normalize(loop, 0.8f);
        return Synth.ToClip("minigun loop", loop);
    }
}

/// <summary>
/// On the minigun model: spin-up when the trigger goes down, the firing loop once the barrels are up
/// to speed, spin-down when it is let go, the gun runs dry or its holder dies.
/// </summary>
public sealed class MinigunSound : Component
{
    public AudioClip[] gunClips = [];
    /// <summary>Desktop controls: the left mouse button is the trigger.</summary>
    public bool mouse = true;
    public StatesManager? sm;
    public AudioSource? source;
    /// <summary>Seconds since firing started; 0 while not firing.</summary>
    public float s;
    /// <summary>The firing loop is still to be started.</summary>
    public bool r;

    protected override void Update()
    {
        if (gunClips.Length < 3) return;
        sm ??= transform.root.GetComponent<StatesManager>() ?? GetComponentInParent<StatesManager>();
        source ??= GetComponent<AudioSource>();
        if (sm is null || source is null || sm.isAI) return;
        var c = sm.curWeapon;
        bool dead = sm.states.isDead, loaded = c is not null && c.curAmmo > 0, busy = sm.states.isInteracting;
        bool held = mouse ? Input.GetMouseButton(0) : Input.GetButton("Fire");
        // The sound follows the gun: no spinning while dead, dry or busy, on either layout.
        bool firing = held && !dead && loaded && !busy && !GameSession.current.vehicleInput.driving;
        if (firing)
        {
            if (s == 0f)
            {
                Play(0, false);
                r = true;
            }
            if (s >= MinigunSounds.SpinUpSeconds && r)
            {
                Play(1, true);
                r = false;
            }
            s += GameTime.deltaTime;
        }
        else if (s != 0f) SpinDown();
    }

    protected override void OnDisable()
    {
        // Put away or hidden in a vehicle mid-burst: the loop must not keep running.
        if (s != 0f && source is not null) source.Stop();
        s = 0f;
        r = false;
    }

    private void SpinDown()
    {
        Play(2, false);
        s = 0f;
        r = false;
    }

    private void Play(int i, bool loop)
    {
        source!.clip = gunClips[i];
        source.loop = loop;
        source.Play();
    }
}
