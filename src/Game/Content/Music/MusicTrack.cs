namespace OutbreakCity.Game.Content.Music;

/// <summary>
/// One piece of background music described as data: tempo, key, a chord loop, bass and drum patterns and
/// an arrangement. <see cref="MusicSequencer"/> turns it into samples by position, so a track costs nothing
/// at start-up and any part of it can be played at once.
/// </summary>
public sealed class MusicTrack
{
    public string name = "";
    public float bpm = 100f;
    /// <summary>MIDI note of the key's root (57 = A3).</summary>
    public int root = 57;
    /// <summary>Chords of the loop, one per bar: semitone offsets from the root, lowest first.</summary>
    public int[][] chords = [];
    /// <summary>Bass hits per 16th step of a bar: 'R' root, 'F' fifth, 'O' octave, '.' rest.</summary>
    public string bass = "R.......R.......";
    public string kick = "x.......x.......";
    public string snare = "....x.......x...";
    public string hat = "..x...x...x...x.";
    /// <summary>Notes the lead may use: semitones above the root.</summary>
    public int[] leadScale = [0, 3, 5, 7, 10, 12];
    /// <summary>Share of 16th steps on which the lead plays (0..1).</summary>
    public float leadDensity = 0.3f;
    public LeadVoice lead = LeadVoice.Triangle;
    /// <summary>Brightness of the pad: number of harmonics of its soft saw (1 = pure sine).</summary>
    public int padHarmonics = 4;
    public float padGain = 0.22f, bassGain = 0.35f, drumGain = 0.5f, leadGain = 0.22f;
    /// <summary>Seed of the lead line and of the drums' noise.</summary>
    public int seed = 1;
    /// <summary>Sections of the arrangement in order, each a number of bars and the parts that play.</summary>
    public Section[] sections = [];
}

public enum LeadVoice { Triangle, Square, Bell }

[Flags]
public enum Parts { None = 0, Pad = 1, Bass = 2, Drums = 4, Lead = 8, All = Pad | Bass | Drums | Lead }

public readonly record struct Section(int bars, Parts parts);
