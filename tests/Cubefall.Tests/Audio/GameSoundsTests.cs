/*
 * Checks the generated game sounds by measuring their samples: level, offset, silent edges,
 * length, pitch order, loudness balance and repeatability. The fixture creates one set and waits
 * for its loading, so the tests that share it can read samples at once and must leave them
 * unchanged. Only the repeatability test makes a second set, to compare with the shared one. The
 * helpers at the end turn raw samples into the mean, RMS and pitch that the assertions use.
 */
using Cubefall.Engine;

namespace Cubefall.Tests.Audio;

/// <summary>Makes the sounds once (music included) for every test of the class.</summary>
public sealed class GameSoundsFixture
{
    public GameSoundsFixture()
    {
        Sounds = GameSounds.Create();
        // A constructor cannot await, so it blocks here; Wait returns false on a timeout and
        // throws if loading failed.
        Assert.True(Sounds.Loading.Wait(TimeSpan.FromSeconds(30)), "the sounds should be made within 30 s");
    }

    public GameSounds Sounds { get; }

    /// <summary>
    /// A clip left out of this list escapes the general level and silence checks.
    /// </summary>
    public IEnumerable<AudioClip> All =>
        new[] { Sounds.Click, Sounds.MakeMove, Sounds.Rotate, Sounds.CantMove }.Concat(Sounds.Merges).Concat(Sounds.Music);
}

public class GameSoundsTests(GameSoundsFixture fixture) : IClassFixture<GameSoundsFixture>
{
    private readonly GameSounds _sounds = fixture.Sounds;

    [Fact]
    public void Every_clip_is_loaded_non_empty_unclipped_centred_and_starts_and_ends_in_silence()
    {
        foreach (var clip in fixture.All)
        {
            Assert.True(clip.IsLoaded, $"{clip} is loaded");
            var samples = clip.Samples;
            Assert.True(samples.Length > 0 && samples.Length == clip.SampleCount, $"{clip}: {samples.Length} samples");

            var peak = SoundSynth.Peak(samples);
            Assert.True(peak is > 0.1f and <= 0.9f, $"{clip}: peak {peak}, expected between 0.1 and 0.9");

            var mean = Mean(samples);
            Assert.True(Math.Abs(mean) < 0.002, $"{clip}: offset {mean}, expected none");

            // A jump from or to silence is heard as a click, so both edges must lie near zero.
            Assert.True(Math.Abs(samples[0]) < 0.01f && Math.Abs(samples[^1]) < 0.01f, $"{clip}: starts at {samples[0]} and ends at {samples[^1]}, expected silence");
        }
    }

    [Fact]
    public void There_are_at_least_two_music_loops_of_thirty_seconds_or_more()
    {
        Assert.True(_sounds.Music.Length >= 2, $"{_sounds.Music.Length} tracks");
        foreach (var track in _sounds.Music)
        {
            Assert.True(track.Length >= 30f, $"{track} is shorter than 30 s");
        }
    }

    [Fact]
    public void The_merge_sounds_rise_in_pitch_one_after_another()
    {
        Assert.True(_sounds.Merges.Length >= 4, $"{_sounds.Merges.Length} merge sounds");
        var pitches = _sounds.Merges.Select(DominantFrequency).ToArray();
        for (var i = 1; i < pitches.Length; i++)
        {
            // Each step must exceed 5 %: after 400 Hz the next merge has to lie above 420 Hz. The
            // 2 Hz search grid is finer than that margin even at 100 Hz.
            Assert.True(pitches[i] > pitches[i - 1] * 1.05f, $"merge {i + 1} at {pitches[i]} Hz should be above merge {i} at {pitches[i - 1]} Hz; all: {string.Join(", ", pitches)}");
        }
    }

    [Fact]
    public void At_default_volumes_a_merge_is_louder_than_the_music()
    {
        const float DEFAULT_EFFECTS_VOLUME = 0.5f;
        // Only the first quarter second counts, so a fading tail cannot pull the RMS down. RMS
        // scales with volume, so 0.2 becomes 0.1 here, while the music is compared at its unscaled
        // level.
        var quietestMerge = _sounds.Merges.Min(m => Rms(m.Samples[..(m.SampleRate / 4)])) * DEFAULT_EFFECTS_VOLUME;
        foreach (var track in _sounds.Music)
        {
            var music = Rms(track.Samples);
            Assert.True(music < quietestMerge, $"{track} at RMS {music} drowns a merge at {quietestMerge}");
        }
    }

    [Fact]
    public async Task The_sounds_come_out_the_same_on_every_start()
    {
        var again = GameSounds.Create();
        await again.Loading;
        // The comparison is exact, without tolerance, so any randomness in the synthesis must be
        // seeded alike.
        Assert.True(_sounds.Merges[0].Samples.SequenceEqual(again.Merges[0].Samples), "merge sound differs between two starts");
        Assert.True(_sounds.Music[0].Samples.SequenceEqual(again.Music[0].Samples), "music differs between two starts");
    }

    private static double Mean(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var x in samples)
        {
            sum += x;
        }

        return sum / samples.Length;
    }

    private static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var x in samples)
        {
            sum += x * x;
        }

        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The strongest frequency between 100 Hz and 3 kHz in the clip's first 0.2 s, in 2 Hz steps (Goertzel).</summary>
    private static float DominantFrequency(AudioClip clip)
    {
        var samples = clip.Samples[..(clip.SampleRate / 5)];
        var best = 0f;
        // Power is not negative apart from rounding, so the first candidate replaces this; a
        // silent clip yields 100 Hz.
        var bestPower = -1.0;
        for (var f = 100f; f <= 3000f; f += 2f)
        {
            var coefficient = 2 * Math.Cos(2 * Math.PI * f / clip.SampleRate);
            double s1 = 0, s2 = 0;
            foreach (var x in samples)
            {
                var s0 = x + (coefficient * s1) - s2;
                s2 = s1;
                s1 = s0;
            }

            // Squared magnitude is enough to rank frequencies, so no root is taken.
            var power = (s1 * s1) + (s2 * s2) - (coefficient * s1 * s2);
            if (power > bestPower)
            {
                bestPower = power;
                best = f;
            }
        }

        return best;
    }
}
