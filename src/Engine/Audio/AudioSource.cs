namespace OutbreakCity.Engine;

/// <summary>
/// Plays clips: one main clip (Play, loop, pause, time) and any number of overlapping one-shots.
/// With <see cref="spatialBlend"/> above 0 the sound comes from this object's position, fading with distance
/// from the listener and panned towards the side it is on.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Lowest pitch: a zero or negative pitch would freeze or reverse the read position.</summary>
    public const float MinPitch = 0.01f;
    public const float MaxPitch = 4f;
    /// <summary>One-shots beyond this on one source drop the oldest (a minigun must not pile up voices).</summary>
    internal const int MaxOneShots = 16;

    private AudioClip? currentClip;
    private float vol = 1f, pitchValue = 1f, blend, minDist = 1f, maxDist = 500f;
    internal readonly Voice main = new();
    internal readonly List<Voice> oneShots = new();
    private readonly Stack<Voice> spareVoices = new();
    internal bool registered;

    /// <summary>Starts playing the clip when the source becomes active and enabled.</summary>
    public bool playOnAwake = true;
    public bool loop;
    /// <summary>Silences the source; it keeps its place, so unmuting resumes where it would be.</summary>
    public bool mute;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    /// <summary>Mixer group the source plays through; null plays straight into the master group.</summary>
    public AudioMixerGroup? outputAudioMixerGroup;

    /// <summary>The main clip is held by <see cref="Pause"/>; one-shots are not paused.</summary>
    public bool isPaused { get; private set; }

    /// <summary>The main clip. Changing it stops what the main clip was playing.</summary>
    public AudioClip? clip
    {
        get => currentClip;
        set
        {
            if (ReferenceEquals(currentClip, value)) return;
            currentClip = value;
            if (main.active) main.Stop();
        }
    }

    public float volume { get => vol; set => vol = float.IsNaN(value) ? vol : Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed and pitch together; clamped to 0.01..4.</summary>
    public float pitch { get => pitchValue; set => pitchValue = float.IsNaN(value) ? pitchValue : Math.Clamp(value, MinPitch, MaxPitch); }

    /// <summary>0 plays flat (2D), 1 fully positional (3D).</summary>
    public float spatialBlend { get => blend; set => blend = float.IsNaN(value) ? blend : Math.Clamp(value, 0f, 1f); }

    /// <summary>Within this distance the sound is at full volume.</summary>
    public float minDistance
    {
        get => minDist;
        set { if (value > 0f && float.IsFinite(value)) { minDist = value; if (maxDist < minDist) maxDist = minDist; } }
    }

    /// <summary>Beyond this distance the sound stops fading (linear roll-off: is silent).</summary>
    public float maxDistance
    {
        get => maxDist;
        set { if (value > 0f && !float.IsNaN(value)) maxDist = MathF.Max(value, minDist); }
    }

    /// <summary>True while the main clip (unpaused) or a one-shot plays.</summary>
    public bool isPlaying => (main.active && !isPaused) || oneShots.Count > 0;

    /// <summary>Position of the main clip in seconds.</summary>
    public float time
    {
        get => main.active ? (float)(main.position / main.clip.frequency) : 0f;
        set
        {
            if (!main.active || float.IsNaN(value)) return;
            double frames = Math.Max(0.0, value) * main.clip.frequency;
            main.position = main.clip.isEndless ? frames : Math.Min(frames, main.clip.samples - 1);
        }
    }

    /// <summary>Plays <see cref="clip"/> from the start (a paused source restarts).</summary>
    public void Play()
    {
        if (!CanPlay(currentClip)) return;
        main.Start(currentClip!, 1f);
        isPaused = false;
        AudioSystem.Register(this);
    }

    /// <summary>Plays a clip once over whatever else this source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay(oneShot)) return;
        Voice v;
        if (oneShots.Count >= MaxOneShots) { v = oneShots[0]; oneShots.RemoveAt(0); }
        else v = spareVoices.Count > 0 ? spareVoices.Pop() : new Voice();
        v.Start(oneShot!, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale));
        oneShots.Add(v);
        AudioSystem.Register(this);
    }

    public void Stop()
    {
        main.Stop();
        for (int i = 0; i < oneShots.Count; i++) Recycle(oneShots[i]);
        oneShots.Clear();
        isPaused = false;
    }

    /// <summary>Holds the main clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (main.active) isPaused = true;
    }

    public void UnPause() => isPaused = false;

    private bool CanPlay(AudioClip? c)
    {
        if (c is null)
        {
            Log.Warning($"audio: '{SafeName()}' has no clip to play");
            return false;
        }
        if (!isActiveAndEnabled)
        {
            Log.Warning($"audio: '{SafeName()}' cannot play while disabled or inactive");
            return false;
        }
        return c.samples > 0 || c.isEndless; // an empty clip is over before it starts
    }

    private string SafeName()
    {
        try { return name; } catch (InvalidOperationException) { return "?"; }
    }

    internal override void OnLiveChanged(bool isLive)
    {
        if (!isLive) { Stop(); return; }
        if (playOnAwake && currentClip is not null) Play();
    }

    /// <summary>Frees one-shot voices that have ended.</summary>
    internal void CollectEnded()
    {
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (!oneShots[i].active) { Recycle(oneShots[i]); oneShots.RemoveAt(i); }
    }

    private void Recycle(Voice v)
    {
        v.Stop();
        if (spareVoices.Count < MaxOneShots) spareVoices.Push(v);
    }

    internal bool hasVoices => main.active || oneShots.Count > 0;
}
