/*
 * Describes each piece as data and turns it into a clip through MusicSequencer, which composes the
 * lead and computes the samples. Patterns have one character per step, sixteen to a bar, and
 * chords change once a bar, going round their list. Sections only switch parts on and off; the
 * chord loop and lead phrase keep counting from the start of the track. The sequencer throws if a
 * track lacks chords or sections, or if its tempo isn't between 20 and 400.
 */
namespace OutbreakCity.Game.Content.Music;

/// <summary>The game's music: the city playlist in playing order and the menu piece.</summary>
public static class MusicLibrary
{
    // Chords as semitones from the key's root.
    private static readonly int[] Minor = [0, 3, 7], Six = [-4, 0, 3], Three = [3, 7, 10], Seven = [-2, 2, 5],
        Four = [5, 8, 12], Five = [7, 10, 14], MajorFive = [7, 11, 14];

    /// <summary>
    /// Keep scales ascending, because the lead moves by index, at most two places at a time. The
    /// first entry must be the root, since the last bar of the phrase resolves to it, and negative
    /// entries would read as rests.
    /// </summary>
    private static readonly int[] MinorPentatonic = [0, 3, 5, 7, 10, 12, 15, 17];
    /// <summary>
    /// The lead starts from the middle index, here 5, which is 8 semitones above the root.
    /// </summary>
    private static readonly int[] NaturalMinor = [0, 2, 3, 5, 7, 8, 10, 12, 14, 15];

    /// <summary>The city playlist: four tracks of a minute or more.</summary>
    public static MusicTrack[] CityTracks() =>
    [
        new()
        {
            // Root 57 is 220 Hz and the bass plays an octave lower, at 110 Hz. At 92 beats a
            // minute a bar lasts about 2.6 seconds, so the 28 bars of the sections run about 73
            // seconds.
            name = "Dead Streets", bpm = 92, root = 57, seed = 11,
            chords = [Minor, Six, Three, Seven],
            bass = "R.....R...R.....", kick = "x.........x.....", snare = "....x.......x...", hat = "x.x.x.x.x.x.x.xo",
            leadScale = MinorPentatonic, leadDensity = 0.28f, lead = LeadVoice.Triangle, padHarmonics = 5,
            sections = [new(4, Parts.Pad), new(4, Parts.Pad | Parts.Bass), new(8, Parts.All), new(4, Parts.Pad | Parts.Bass | Parts.Drums), new(8, Parts.All)],
        },
        new()
        {
            name = "Night Shift", bpm = 122, root = 50, seed = 23,
            chords = [Minor, Minor, Six, Seven],
            bass = "R.RO..RFR.RO..RF", kick = "x...x...x...x...", snare = "....x.......x..-", hat = "..x...x...x...xo",
            leadScale = NaturalMinor, leadDensity = 0.35f, lead = LeadVoice.Square, padHarmonics = 3,
            leadGain = 0.16f, bassGain = 0.32f,
            sections = [new(4, Parts.Drums | Parts.Bass), new(8, Parts.Drums | Parts.Bass | Parts.Pad), new(8, Parts.All), new(4, Parts.Pad | Parts.Lead), new(8, Parts.All)],
        },
        new()
        {
            name = "Last Light", bpm = 76, root = 52, seed = 37,
            chords = [Minor, Four, Six, MajorFive],
            bass = "R.......F.......", kick = "x.......-.......", snare = "........x.......", hat = "-...-...-...-...",
            leadScale = NaturalMinor, leadDensity = 0.22f, lead = LeadVoice.Bell, padHarmonics = 2,
            padGain = 0.26f, drumGain = 0.35f, leadGain = 0.28f,
            sections = [new(2, Parts.Pad), new(4, Parts.Pad | Parts.Lead), new(8, Parts.All), new(4, Parts.Pad | Parts.Bass | Parts.Lead), new(2, Parts.Pad)],
        },
        new()
        {
            name = "Run For It", bpm = 140, root = 55, seed = 41,
            chords = [Minor, Seven, Six, Seven, Minor, Seven, Six, Five],
            bass = "RRORRORRF.RORRFO", kick = "x..x..x...x..x..", snare = "....x.......x.-x", hat = "xxoxxxoxxxoxxxox",
            leadScale = MinorPentatonic, leadDensity = 0.42f, lead = LeadVoice.Square, padHarmonics = 4,
            leadGain = 0.15f, drumGain = 0.55f,
            sections = [new(4, Parts.Drums), new(8, Parts.Drums | Parts.Bass | Parts.Pad), new(16, Parts.All), new(4, Parts.Pad | Parts.Drums), new(8, Parts.All)],
        },
    ];

    /// <summary>A slow, quiet piece for the menus; it loops.</summary>
    public static MusicTrack MenuTrack() => new()
    {
        name = "Safe Room", bpm = 70, root = 45, seed = 5,
        chords = [Minor, Six, Four, Minor],
        bass = "R...............", kick = "", snare = "", hat = "",
        leadScale = MinorPentatonic, leadDensity = 0.16f, lead = LeadVoice.Bell, padHarmonics = 2,
        padGain = 0.28f, leadGain = 0.22f,
        sections = [new(8, Parts.Pad | Parts.Bass), new(8, Parts.Pad | Parts.Bass | Parts.Lead), new(4, Parts.Pad)],
    };

    /// <summary>
    /// Clips keep the playlist's order. Each call composes every track again, but the clips get a
    /// callback to Render instead of a finished buffer.
    /// </summary>
    public static AudioClip[] CityClips() => CityTracks().Select(t => new MusicSequencer(t).ToClip()).ToArray();
    /// <summary>
    /// Render wraps positions past the end, which lets the piece loop; its empty drum patterns read
    /// as rests.
    /// </summary>
    public static AudioClip MenuClip() => new MusicSequencer(MenuTrack()).ToClip();
}
