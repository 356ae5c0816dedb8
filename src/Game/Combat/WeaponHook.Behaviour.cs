namespace OutbreakCity.Game.Combat;

public sealed partial class WeaponHook
{
    /// <summary>Creates the positional sound source one unit ahead of the model and finds the muzzle effects.</summary>
    public void Init()
    {
        if (source is null)
        {
            var holder = GameObject.Create("audio holder", transform, new Vector3(0f, 0f, 1f));
            var group = AudioMixer.main.FindGroup(mixer);
            source = holder.AddComponent<AudioSource>(s =>
            {
                s.playOnAwake = false;
                s.spatialBlend = 1f;
                s.outputAudioMixerGroup = group;
            });
        }
        particles.Clear();
        particles.AddRange(GetComponentsInChildren<ParticleSystem>(true));
    }

    /// <summary>Muzzle effects of one shot; a scoped shot shows none.</summary>
    public void Shoot()
    {
        if (scope?.value == true) return;
        foreach (var p in particles) p.Play();
    }

    public void PlayAudio(AudioHolder a, float s)
    {
        if (source is null || a.clips.Count == 0 || !source.isActiveAndEnabled) return;
        source.pitch = GameRandom.Range(a.minPitch, a.maxPitch);
        source.spatialBlend = s;
        source.PlayOneShot(a.clips[GameRandom.Range(0, a.clips.Count)]);
    }
}
