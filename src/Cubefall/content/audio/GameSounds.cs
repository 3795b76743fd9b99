using Cubefall.Engine;

/// <summary>
/// The game's sounds, synthesized at start-up: the button click, the drop of a group, its turn, a turn
/// that is not possible, merge sounds that rise in pitch, and the music tracks. Effects are made at
/// 44.1 kHz, the music, low-passed anyway, at 22.05 kHz, all on worker threads, so the first frame does
/// not wait for them: a clip counts as playable from the frame after it is ready, a few milliseconds
/// (an effect) to some tens of milliseconds (a track) after start-up.
/// </summary>
public sealed class GameSounds
{
    public const int EFFECT_SAMPLE_RATE = 44100;
    public const int MUSIC_SAMPLE_RATE = 22050;

    // Loudest sample of each kind; the effects channels play at half volume by default, the music at full.
    private const float EFFECT_PEAK = 0.8f;
    private const float SOFT_EFFECT_PEAK = 0.55f;
    private const float MUSIC_PEAK = 0.32f;

    private static readonly int[] _mergeNotes = [72, 74, 76, 79, 81, 84];

    private GameSounds(AudioClip click, AudioClip makeMove, AudioClip rotate, AudioClip cantMove, AudioClip warning, AudioClip[] merges, AudioClip[] music)
    {
        Warning = warning;
        Click = click;
        MakeMove = makeMove;
        Rotate = rotate;
        CantMove = cantMove;
        Merges = merges;
        Music = music;
    }

    public AudioClip Click { get; }

    public AudioClip MakeMove { get; }

    public AudioClip Rotate { get; }

    public AudioClip CantMove { get; }

    /// <summary>The stack has reached the rows next to the spawn area.</summary>
    public AudioClip Warning { get; }

    /// <summary>Merge sounds from the lowest to the highest pitch.</summary>
    public AudioClip[] Merges { get; }

    public AudioClip[] Music { get; }

    /// <summary>Every clip, effects first.</summary>
    public IEnumerable<AudioClip> All => new[] { Click, MakeMove, Rotate, CantMove, Warning }.Concat(Merges).Concat(Music);

    /// <summary>Completes when every clip is made (tests wait for it; the game plays each as it comes).</summary>
    public Task Loading => Task.WhenAll(All.Select(c => c.Loading));

    /// <summary>Starts making the effects and the music in the background; without <paramref name="withMusic"/> there is no music.</summary>
    public static GameSounds Create(bool withMusic = true)
    {
        // The music starts first: its tracks take longest.
        var music = withMusic ? Array.ConvertAll(MusicPieces.All, LoadMusic) : [];
        var merges = new AudioClip[_mergeNotes.Length];
        for (var i = 0; i < merges.Length; i++)
        {
            merges[i] = CreateMerge(i + 1, _mergeNotes[i]);
        }

        return new GameSounds(CreateClick(), CreateMakeMove(), CreateRotate(), CreateCantMove(), CreateWarning(), merges, music);
    }

    /// <summary>A short soft tick: a quickly fading high tone over a breath of noise.</summary>
    private static AudioClip CreateClick()
    {
        return Effect("click", 0.06f, 7000f, SOFT_EFFECT_PEAK, buffer =>
        {
            SoundSynth.AddNote(buffer, EFFECT_SAMPLE_RATE, 0, 1400f, 1f, Envelope.Pluck(0.001f, 0.009f, 0.05f), Tables.Soft);
            SoundSynth.AddNoise(buffer, EFFECT_SAMPLE_RATE, 0, 0.25f, Envelope.Pluck(0.0005f, 0.004f, 0.02f), 5000f, seed: 11);
        });
    }

    /// <summary>The drop: a tone sliding down into a soft thump, with a short whoosh.</summary>
    private static AudioClip CreateMakeMove()
    {
        return Effect("make_move", 0.3f, 3000f, EFFECT_PEAK, buffer =>
        {
            SoundSynth.AddNote(buffer, EFFECT_SAMPLE_RATE, 0, 330f, 1f, Envelope.Pluck(0.004f, 0.08f, 0.28f), Tables.Warm, glideTo: 95f);
            SoundSynth.AddNoise(buffer, EFFECT_SAMPLE_RATE, 0, 0.35f, Envelope.Pluck(0.03f, 0.05f, 0.16f), 1600f, seed: 23);
        });
    }

    /// <summary>The turn: a short upward blip, quiet because it plays on every turn and slide.</summary>
    private static AudioClip CreateRotate()
    {
        return Effect("rotate", 0.09f, 5000f, SOFT_EFFECT_PEAK, buffer =>
        {
            SoundSynth.AddNote(buffer, EFFECT_SAMPLE_RATE, 0, 620f, 1f, Envelope.Pluck(0.002f, 0.025f, 0.085f), Tables.Soft, glideTo: 930f);
        });
    }

    /// <summary>A blocked turn: two dull low knocks, slightly out of tune with each other.</summary>
    private static AudioClip CreateCantMove()
    {
        return Effect("cant_move", 0.22f, 1400f, EFFECT_PEAK, buffer =>
        {
            SoundSynth.AddNote(buffer, EFFECT_SAMPLE_RATE, 0, 196f, 1f, Envelope.Pluck(0.003f, 0.03f, 0.09f), Tables.Hollow);
            SoundSynth.AddNote(buffer, EFFECT_SAMPLE_RATE, 0.1, 185f, 0.9f, Envelope.Pluck(0.003f, 0.03f, 0.11f), Tables.Hollow);
        });
    }

    /// <summary>The stack is near the top: two quick falling tones, a minor third apart, like a soft two-note alarm.</summary>
    private static AudioClip CreateWarning()
    {
        return Effect("warning", 0.42f, 4000f, EFFECT_PEAK, buffer =>
        {
            SoundSynth.AddNote(buffer, EFFECT_SAMPLE_RATE, 0, SoundSynth.MidiToFrequency(76), 1f, Envelope.Pluck(0.004f, 0.06f, 0.17f), Tables.Warm);
            SoundSynth.AddNote(buffer, EFFECT_SAMPLE_RATE, 0.18, SoundSynth.MidiToFrequency(73), 1f, Envelope.Pluck(0.004f, 0.08f, 0.22f), Tables.Warm);
        });
    }

    /// <summary>A merge: a bell-like note with a quieter fifth above it chiming in a moment later.</summary>
    private static AudioClip CreateMerge(int number, int midiNote)
    {
        return Effect("merge_" + number, 0.5f, 6000f, EFFECT_PEAK, buffer =>
        {
            var frequency = SoundSynth.MidiToFrequency(midiNote);
            SoundSynth.AddNote(buffer, EFFECT_SAMPLE_RATE, 0, frequency, 1f, Envelope.Pluck(0.003f, 0.16f, 0.48f), Tables.Bell);
            SoundSynth.AddNote(buffer, EFFECT_SAMPLE_RATE, 0.045, frequency * 1.5f, 0.35f, Envelope.Pluck(0.003f, 0.11f, 0.4f), Tables.Bell);
        });
    }

    private static AudioClip LoadMusic(MusicPiece piece) =>
        AudioClip.LoadInBackground(piece.Name, MUSIC_SAMPLE_RATE, MusicSampleCount(piece), () => RenderMusic(piece));

    private static int MusicSampleCount(MusicPiece piece) => (int)(piece.Length * MUSIC_SAMPLE_RATE);

    /// <summary>The samples of one music piece at <see cref="MUSIC_SAMPLE_RATE"/>.</summary>
    public static float[] RenderMusic(MusicPiece piece)
    {
        const int RATE = MUSIC_SAMPLE_RATE;
        var bar = piece.BarLength;
        var beat = bar / 4f;
        var chordLength = bar * piece.BarsPerChord;
        var chords = piece.Chords.Length;
        var buffer = new float[MusicSampleCount(piece)];

        for (var c = 0; c < chords; c++)
        {
            var start = c * chordLength;
            var isLast = c == chords - 1;

            // Pads overlap the next chord by their release, so the changes blend; the last one dies out before the end.
            var hold = isLast ? chordLength - 2.6f : chordLength;
            foreach (var note in piece.Chords[c])
            {
                var f = SoundSynth.MidiToFrequency(note);
                SoundSynth.AddNote(buffer, RATE, start, f, 0.17f, Envelope.Pad(1.2f, hold, 1.6f), Tables.Pad, detune: 0.0023f);
            }

            var root = SoundSynth.MidiToFrequency(piece.Bass[c]);
            for (var b = 0; b < piece.BarsPerChord; b++)
            {
                if (isLast && b == piece.BarsPerChord - 1)
                {
                    break;
                }

                SoundSynth.AddNote(buffer, RATE, start + (b * bar), root, 0.24f, Envelope.Pluck(0.02f, 0.9f, 2.5f * beat), Tables.Warm);
                SoundSynth.AddNote(buffer, RATE, start + (b * bar) + (2.5f * beat), root, 0.12f, Envelope.Pluck(0.02f, 0.5f, 1.2f * beat), Tables.Warm);
            }
        }

        AddMelody(buffer, piece, bar, chordLength);
        SoundSynth.Echo(buffer, RATE, beat * 0.75f, 0.3f);
        Shape(buffer, RATE, 3200f, MUSIC_PEAK, fadeIn: 0.05f, fadeOut: 2f);
        return buffer;
    }

    /// <summary>A sparse bell melody: a random walk over the piece's scale, landing on chord tones on the first beat.</summary>
    private static void AddMelody(float[] buffer, MusicPiece piece, float bar, float chordLength)
    {
        var random = new Random(piece.Seed);
        var beat = bar / 4f;
        var bars = piece.Chords.Length * piece.BarsPerChord;
        var degree = piece.Scale.Length / 2;
        for (var b = 1; b < bars - 1; b++)
        {
            var rhythm = piece.Rhythms[random.Next(piece.Rhythms.Length)];
            var chord = piece.Chords[(int)(b * bar / chordLength)];
            foreach (var position in rhythm)
            {
                degree = Math.Clamp(degree + random.Next(-2, 3), 0, piece.Scale.Length - 1);
                if (position == 0f)
                {
                    degree = NearestChordTone(piece.Scale, degree, chord);
                }

                var velocity = 0.8f + (0.2f * (float)random.NextDouble());
                SoundSynth.AddNote(buffer, MUSIC_SAMPLE_RATE, (b * bar) + (position * beat), SoundSynth.MidiToFrequency(piece.Scale[degree]), 0.14f * velocity, Envelope.Pluck(0.008f, 0.5f, 1.6f), Tables.Bell);
            }
        }
    }

    private static int NearestChordTone(int[] scale, int degree, int[] chord)
    {
        for (var distance = 0; distance < scale.Length; distance++)
        {
            foreach (var candidate in (ReadOnlySpan<int>)[degree - distance, degree + distance])
            {
                if (candidate >= 0 && candidate < scale.Length && Array.Exists(chord, n => (n - scale[candidate]) % 12 == 0))
                {
                    return candidate;
                }
            }
        }

        return degree;
    }

    /// <summary>An effect of <paramref name="seconds"/> that <paramref name="compose"/> writes into its buffer on a worker thread, then shaped.</summary>
    private static AudioClip Effect(string name, float seconds, float lowPass, float peak, Action<float[]> compose)
    {
        var count = (int)(seconds * EFFECT_SAMPLE_RATE);
        return AudioClip.LoadInBackground(name, EFFECT_SAMPLE_RATE, count, () =>
        {
            var buffer = new float[count];
            compose(buffer);
            Shape(buffer, EFFECT_SAMPLE_RATE, lowPass, peak, fadeIn: 0.001f, fadeOut: 0.004f);
            return buffer;
        });
    }

    /// <summary>Softens the top, removes any offset, starts and ends at silence and sets the level.</summary>
    private static void Shape(float[] buffer, int rate, float lowPass, float peak, float fadeIn, float fadeOut)
    {
        SoundSynth.LowPass(buffer, rate, lowPass);
        SoundSynth.RemoveDc(buffer, rate);
        SoundSynth.FadeEdges(buffer, rate, fadeIn, fadeOut);
        SoundSynth.Normalize(buffer, peak);
    }

    private static class Tables
    {
        public static readonly Wavetable Soft = Wavetable.FromHarmonics(1f, 0.2f);
        public static readonly Wavetable Warm = Wavetable.FromHarmonics(1f, 0.3f, 0.1f);
        public static readonly Wavetable Hollow = Wavetable.FromHarmonics(1f, 0f, 0.45f, 0f, 0.2f, 0f, 0.08f);
        public static readonly Wavetable Bell = Wavetable.FromHarmonics(1f, 0.22f, 0.1f, 0.05f);
        public static readonly Wavetable Pad = Wavetable.FromHarmonics(1f, 0.4f, 0.18f, 0.08f, 0.03f);
    }
}
