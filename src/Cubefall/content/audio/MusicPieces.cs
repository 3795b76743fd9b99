/// <summary>
/// A music loop as data: tempo, chords (MIDI notes, one chord per <see cref="BarsPerChord"/> bars), the bass
/// root of each chord, the melody's scale and its rhythms (beat positions within a bar).
/// </summary>
public sealed record MusicPiece(string Name, float Bpm, int BarsPerChord, int[][] Chords, int[] Bass, int[] Scale, float[][] Rhythms, int Seed)
{
    /// <summary>Seconds of one bar of four beats.</summary>
    public float BarLength => 4f * 60f / Bpm;

    /// <summary>Seconds of the whole piece.</summary>
    public float Length => BarLength * BarsPerChord * Chords.Length;
}

/// <summary>The game's music: two calm loops of a little over half a minute.</summary>
public static class MusicPieces
{
    /// <summary>C major at 80 beats a minute: Cmaj7, Am7, Fmaj7, Em7, Dm7, G6; 36 s.</summary>
    public static readonly MusicPiece Morning = new(
        "music_morning",
        80f,
        2,
        [[48, 55, 59, 64], [45, 52, 55, 60], [41, 48, 52, 57], [52, 55, 59, 62], [50, 57, 60, 65], [43, 50, 52, 59]],
        [36, 45, 41, 40, 38, 43],
        [67, 69, 72, 74, 76, 79, 81, 84],
        [[0f, 1.5f, 3f], [0f, 2f], [0.5f, 2f, 2.5f], [0f], [1f, 3f]],
        Seed: 7);

    /// <summary>D minor at 90 beats a minute: Dm7, Bbmaj7, Fadd9, C, Gm7, Asus4; 32 s.</summary>
    public static readonly MusicPiece Evening = new(
        "music_evening",
        90f,
        2,
        [[50, 57, 60, 65], [46, 53, 57, 62], [53, 57, 60, 67], [48, 55, 62, 64], [55, 58, 62, 65], [45, 52, 57, 62]],
        [38, 46, 41, 36, 43, 45],
        [69, 72, 74, 77, 79, 81, 84, 86],
        [[0f, 1f, 2f, 3f], [0f, 2.5f], [0f, 0.5f, 1f], [2f, 3f], [0f, 3.5f]],
        Seed: 19);

    /// <summary>The playlist, in this order.</summary>
    public static readonly MusicPiece[] All = [Morning, Evening];
}
