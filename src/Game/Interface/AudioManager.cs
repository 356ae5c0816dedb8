using System.Collections;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// The scene's sounds that belong to no object in the world: interface clicks, one-shot effects, dialogue
/// typing, short positional sounds, the police siren and radio, and the music playlist, which picks up after
/// the track the last run was playing.
/// </summary>
public sealed partial class AudioManager : Component, ISounds
{
    private const float FadeStep = 0.02f, FadeTop = 0.9f;

    /// <summary>The scene's manager, set on creation.</summary>
    public static AudioManager? inst { get; private set; }

    /// <summary>Template of a positional one-shot, copied per use; it never plays itself.</summary>
    public AudioSource? source;
    /// <summary>Interface and effect one-shots.</summary>
    public AudioSource? action;
    public AudioSource? music;
    public AudioSource? menuMus;
    /// <summary>The dialogue typing sound (looping).</summary>
    public AudioSource? text;
    public AudioSource? policeSiren;
    public List<AudioClip> policeRadio = new();
    /// <summary>The music tracks, in playing order.</summary>
    public List<AudioClip> musicClips = new();
    public AudioClip? menu;
    /// <summary>[0] the interface click, [1] the weapon-button click.</summary>
    public List<AudioClip> clicks = new();

    /// <summary>Index of the current track.</summary>
    public int curMusic;

    private Routine? musicFade, menuFade;

    protected override void Awake()
    {
        inst = this;
        GameSession.current.sounds = this;
        // Read raw: any value outside the list, negative ones too, restarts it at the first track.
        curMusic = SaveKeys.Mus.GetOr(SaveKeys.Mus.fallback);
    }

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
        if (GameSession.current.sounds == this) GameSession.current.sounds = null;
    }

    protected override void Update() => AdvancePlaylist();

    /// <summary>When nothing plays, the next track starts; a paused game track or the menu music holds the list.</summary>
    private void AdvancePlaylist()
    {
        if (music is null || musicClips.Count == 0) return;
        if (music.isPlaying || (menuMus is not null && menuMus.isPlaying)) return;
        // Past the end, or a stored index that is out of range, starts again at the first track.
        curMusic = curMusic >= 0 && curMusic < musicClips.Count - 1 ? curMusic + 1 : 0;
        music.clip = musicClips[curMusic];
        music.Play();
        SaveKeys.Mus.Set(curMusic);
    }

    public void Click() => PlayClick(0);

    public void WeaponClick() => PlayClick(1);

    private void PlayClick(int index)
    {
        if (index < clicks.Count) action?.PlayOneShot(clicks[index]);
    }

    /// <summary>A one-shot effect on the interface source at <paramref name="volume"/> (0 to 1).</summary>
    public void ActionSound(AudioClip? clip, float volume) => action?.PlayOneShot(clip, Math.Clamp(volume, 0f, 1f));

    /// <summary>Starts or stops the dialogue typing sound.</summary>
    public void TextAudio(bool play)
    {
        if (text is null) return;
        if (!play) text.Stop();
        else if (!text.isPlaying) text.Play();
    }

    /// <summary>Plays <paramref name="clip"/> once at a world point, from a copy of the template that removes itself when done.</summary>
    public void InstSource(AudioClip? clip, Vector3 position)
    {
        if (source is null || clip is null) return;
        if (!float.IsFinite(clip.length))
        {
            Log.Warning($"audio: '{clip.name}' never ends, so it cannot play as a positional one-shot");
            return;
        }
        source.clip = clip;
        var copy = new GameObject(source.gameObject.name);
        copy.transform.position = position;
        var template = source;
        copy.AddComponent<AudioSource>(s =>
        {
            s.clip = clip;
            s.playOnAwake = true;
            s.loop = false;
            s.volume = template.volume;
            s.pitch = template.pitch;
            s.spatialBlend = template.spatialBlend;
            s.minDistance = template.minDistance;
            s.maxDistance = template.maxDistance;
            s.rolloffMode = template.rolloffMode;
            s.outputAudioMixerGroup = template.outputAudioMixerGroup;
        });
        Destroy(copy, clip.length);
    }

    public void SirenSound(bool on)
    {
        if (policeSiren is null) return;
        if (on && !policeSiren.isPlaying) policeSiren.Play();
        else if (!on && policeSiren.isPlaying) policeSiren.Stop();
    }

    /// <summary>Police radio phrase <paramref name="num"/> on the interface source.</summary>
    public void PoliceTalk(int num)
    {
        if (num < 0 || num >= policeRadio.Count)
        {
            Log.Warning($"audio: there is no police radio phrase {num} (of {policeRadio.Count})");
            return;
        }
        action?.PlayOneShot(policeRadio[num]);
    }

    public void PlayMenuMusic()
    {
        if (menuMus is null) return;
        music?.Pause();
        StopRoutine(musicFade);
        StopRoutine(menuFade);
        menuFade = StartRoutine(FadeIn(menuMus));
    }

    public void ExitMenu()
    {
        if (music is null) return;
        menuMus?.Pause();
        StopRoutine(menuFade);
        StopRoutine(musicFade);
        musicFade = StartRoutine(FadeIn(music));
    }

    /// <summary>
    /// Brings a source in from silence, 0.02 of its volume a frame (about 46 frames). A paused source goes on
    /// where it was held; one that is not playing starts.
    /// </summary>
    private static IEnumerator FadeIn(AudioSource target)
    {
        target.volume = 0f;
        if (target.isPaused) target.UnPause();
        else if (!target.isPlaying) target.Play();
        while (target.volume <= FadeTop)
        {
            yield return null;
            if (!target) yield break;
            target.volume += FadeStep;
        }
        target.volume = 1f;
    }
}
