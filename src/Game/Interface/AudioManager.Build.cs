/*
 * Assembles the game's audio object in one call: Create adds the sources, with the positional
 * template on a child object, then fills the clip lists that the playback methods read by index.
 * AddSource ties each source to a mixer group, which decides the volume control it answers to, and
 * keeps it from starting by itself.
 */
using OutbreakCity.Game.Content.Music;
using OutbreakCity.Game.Content.Ui;

namespace OutbreakCity.Game.Interface;

public sealed partial class AudioManager
{
    private const int RadioPhrases = 4;

    /// <summary>Builds the manager with its sources, routed through the mixer's groups, and its clips.</summary>
    public static AudioManager Create(Transform? parent) => Prefab.Build(() =>
    {
        var go = new GameObject("Audio manager", parent);
        var mixer = AudioSystem.mixer;

        var positional = new GameObject("Positional sound", go.transform);
        // InstSource copies this source's settings onto a new object for each sound; being
        // inactive, the template itself stays silent.
        positional.SetActive(false);
        var template = AddSource(positional, mixer.sfx);
        template.spatialBlend = 1f;
        template.minDistance = 3f;
        template.maxDistance = 80f;

        var manager = go.AddComponent<AudioManager>(m =>
        {
            m.source = template;
            // Interface sounds stay audible while the effects are muted.
            m.action = AddSource(go, mixer.ui);
            m.text = AddSource(go, mixer.ui);
            m.text.loop = true;
            m.text.clip = UiSounds.Typing();
            m.text.volume = 0.6f;
            m.policeSiren = AddSource(go, mixer.sfx);
            m.policeSiren.loop = true;
            m.policeSiren.clip = UiSounds.Siren();
            // Left unlooped, because AdvancePlaylist moves on only once the track stops.
            m.music = AddSource(go, mixer.music);
            m.menuMus = AddSource(go, mixer.music);
            m.menuMus.loop = true;
            m.menu = MusicLibrary.MenuClip();
            m.menuMus.clip = m.menu;

            // The order is fixed: Click plays index 0 and WeaponClick index 1.
            m.clicks.Add(UiSounds.Click());
            m.clicks.Add(UiSounds.WeaponClick());
            // Phrase i lands at index i, the number PoliceTalk takes (0 to 3).
            for (int i = 0; i < RadioPhrases; i++) m.policeRadio.Add(UiSounds.PoliceRadio(i));
            m.musicClips.AddRange(MusicLibrary.CityClips());
        });
        return manager;
    });

    private static AudioSource AddSource(GameObject on, AudioMixerGroup group) => on.AddComponent<AudioSource>(s =>
    {
        s.playOnAwake = false;
        s.outputAudioMixerGroup = group;
    });
}
