/// <summary>
/// The building blocks of the game's synthesized sounds: wavetable notes with soft envelopes, filtered
/// noise, an echo, filters and level handling, all writing into plain sample buffers. Everything is
/// deterministic, so the same sounds come out on every start.
/// </summary>
public static class SoundSynth
{
    /// <summary>Converts a MIDI note number (69 = A4 = 440 Hz) to a frequency.</summary>
    public static float MidiToFrequency(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// Adds one note: a wavetable oscillator shaped by <paramref name="envelope"/>, optionally gliding to
    /// <paramref name="glideTo"/> Hz. A <paramref name="detune"/> above 0 plays two oscillators that far
    /// (as a fraction of the frequency) below and above it, which gives pads their slow beating.
    /// </summary>
    public static void AddNote(Span<float> buffer, int sampleRate, double start, float frequency, float amplitude, in Envelope envelope, Wavetable table, float glideTo = 0f, float detune = 0f)
    {
        var first = (int)Math.Round(start * sampleRate);
        var length = (int)((envelope.Hold + envelope.Release) * sampleRate);
        if (first >= buffer.Length || length <= 0 || amplitude == 0f)
        {
            return;
        }

        var target = buffer.Slice(first, Math.Min(length, buffer.Length - first));
        var attack = Math.Max(1, (int)(envelope.Attack * sampleRate));
        var release = Math.Max(1, (int)(envelope.Release * sampleRate));
        var releaseStart = length - release;
        var decay = envelope.Decay > 0f ? MathF.Exp(-1f / (envelope.Decay * sampleRate)) : 1f;
        var stepRatio = glideTo > 0f ? (float)Math.Pow(glideTo / frequency, 1.0 / length) : 1f;
        var samples = table.Samples;
        var hasPair = detune > 0f;

        // Phases are 32-bit fixed point over one table cycle: the top bits index the table and the
        // accumulator wraps by itself at the end of each cycle.
        var isGliding = stepRatio != 1f;
        var cycleA = (double)frequency * (1f - detune) / sampleRate;
        var stepA = (uint)(long)(cycleA * PHASE_ONE);
        var stepB = (uint)(long)((double)frequency * (1f + detune) / sampleRate * PHASE_ONE);
        var scale = hasPair ? amplitude * 0.5f : amplitude;
        uint phaseA = 0, phaseB = (uint)(PHASE_ONE / 3);
        var level = scale;
        for (var i = 0; i < target.Length; i++)
        {
            var gain = level;
            if (i < attack)
            {
                gain *= SmoothStep((float)i / attack);
            }

            if (i >= releaseStart)
            {
                gain *= SmoothStep((float)(length - i) / release);
            }

            var value = Lookup(samples, phaseA);
            phaseA += stepA;
            if (hasPair)
            {
                value += Lookup(samples, phaseB);
                phaseB += stepB;
            }

            target[i] += gain * value;
            level *= decay;
            if (isGliding)
            {
                cycleA *= stepRatio;
                stepA = (uint)(long)(cycleA * PHASE_ONE);
            }
        }
    }

    /// <summary>Adds low-passed white noise shaped by <paramref name="envelope"/> (for soft transients and whooshes).</summary>
    public static void AddNoise(Span<float> buffer, int sampleRate, double start, float amplitude, in Envelope envelope, float cutoff, int seed)
    {
        var first = (int)Math.Round(start * sampleRate);
        var length = (int)((envelope.Hold + envelope.Release) * sampleRate);
        var attack = Math.Max(1, (int)(envelope.Attack * sampleRate));
        var release = Math.Max(1, (int)(envelope.Release * sampleRate));
        var decay = envelope.Decay > 0f ? MathF.Exp(-1f / (envelope.Decay * sampleRate)) : 1f;
        var k = LowPassCoefficient(cutoff, sampleRate);
        var random = new Random(seed);
        var filtered = 0f;
        var level = 1f;
        var end = Math.Min(length, buffer.Length - first);
        for (var i = 0; i < end; i++)
        {
            filtered += k * (((float)random.NextDouble() * 2f - 1f) - filtered);
            var gain = level * SmoothStep(Math.Min(1f, (float)i / attack)) * SmoothStep(Math.Min(1f, (float)(length - i) / release));
            buffer[first + i] += amplitude * gain * filtered;
            level *= decay;
        }
    }

    /// <summary>Two one-pole low-pass stages (12 dB per octave) at <paramref name="cutoff"/> Hz.</summary>
    public static void LowPass(Span<float> buffer, int sampleRate, float cutoff)
    {
        var k = LowPassCoefficient(cutoff, sampleRate);
        float a = 0f, b = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            a += k * (buffer[i] - a);
            b += k * (a - b);
            buffer[i] = b;
        }
    }

    /// <summary>Removes any constant offset: a one-pole high-pass at <paramref name="cutoff"/> Hz, then the remaining mean.</summary>
    public static void RemoveDc(Span<float> buffer, int sampleRate, float cutoff = 20f)
    {
        var r = MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);
        float previousIn = 0f, previousOut = 0f;
        double sum = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var x = buffer[i];
            previousOut = x - previousIn + (r * previousOut);
            previousIn = x;
            buffer[i] = previousOut;
            sum += previousOut;
        }

        var mean = (float)(sum / Math.Max(1, buffer.Length));
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] -= mean;
        }
    }

    /// <summary>A feedback echo: each repeat comes <paramref name="delay"/> seconds later at <paramref name="feedback"/> of the one before.</summary>
    public static void Echo(Span<float> buffer, int sampleRate, float delay, float feedback)
    {
        var d = (int)(delay * sampleRate);
        if (d <= 0 || d >= buffer.Length)
        {
            return;
        }

        // Walking forward, buffer[i - d] already holds its own echoes, so one pass gives the whole train.
        for (var i = d; i < buffer.Length; i++)
        {
            buffer[i] += feedback * buffer[i - d];
        }
    }

    /// <summary>Fades the first and last seconds in and out so that the clip starts and ends at silence.</summary>
    public static void FadeEdges(Span<float> buffer, int sampleRate, float fadeIn, float fadeOut)
    {
        var inLength = Math.Min(buffer.Length, (int)(fadeIn * sampleRate));
        for (var i = 0; i < inLength; i++)
        {
            buffer[i] *= SmoothStep((float)i / inLength);
        }

        var outLength = Math.Min(buffer.Length, (int)(fadeOut * sampleRate));
        for (var i = 0; i < outLength; i++)
        {
            buffer[buffer.Length - 1 - i] *= SmoothStep((float)i / outLength);
        }
    }

    /// <summary>Scales the buffer so that its largest magnitude is <paramref name="peak"/>.</summary>
    public static void Normalize(Span<float> buffer, float peak)
    {
        var max = Peak(buffer);
        if (max <= 0f)
        {
            return;
        }

        var scale = peak / max;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= scale;
        }
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        var max = 0f;
        foreach (var x in buffer)
        {
            max = Math.Max(max, Math.Abs(x));
        }

        return max;
    }

    private const double PHASE_ONE = 4294967296.0;
    private const int PHASE_FRACTION_BITS = 32 - Wavetable.SIZE_BITS;
    private const float PHASE_FRACTION_SCALE = 1f / (1 << PHASE_FRACTION_BITS);

    private static float Lookup(float[] samples, uint phase)
    {
        var index = (int)(phase >> PHASE_FRACTION_BITS);
        var a = samples[index];
        return a + ((samples[index + 1] - a) * ((phase & ((1u << PHASE_FRACTION_BITS) - 1)) * PHASE_FRACTION_SCALE));
    }

    private static float LowPassCoefficient(float cutoff, int sampleRate) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);

    private static float SmoothStep(float x) => x <= 0f ? 0f : x >= 1f ? 1f : x * x * (3f - (2f * x));
}

/// <summary>
/// The loudness shape of a note: a smooth rise over <see cref="Attack"/> seconds, an exponential fall with
/// time constant <see cref="Decay"/> (0 holds the level), the note held for <see cref="Hold"/> seconds and
/// then a smooth fall to silence over <see cref="Release"/> seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Hold, float Release)
{
    /// <summary>A struck note: quick rise, exponential fall, gone after <paramref name="length"/> seconds.</summary>
    public static Envelope Pluck(float attack, float decay, float length) => new(attack, decay, length * 0.7f, length * 0.3f);

    /// <summary>A held note: slow rise, steady level for <paramref name="hold"/> seconds, slow release.</summary>
    public static Envelope Pad(float attack, float hold, float release) => new(attack, 0f, hold, release);
}

/// <summary>One cycle of a waveform made of harmonics, for cheap oscillators; one extra sample closes the cycle for interpolation.</summary>
public sealed class Wavetable
{
    public const int SIZE_BITS = 11;
    public const int SIZE = 1 << SIZE_BITS;

    private readonly float[] _samples;

    private Wavetable(float[] samples) => _samples = samples;

    internal float[] Samples => _samples;

    /// <summary>A waveform with harmonic n + 1 at amplitude <paramref name="harmonics"/>[n], scaled to a peak of 1.</summary>
    public static Wavetable FromHarmonics(params float[] harmonics)
    {
        var samples = new float[SIZE + 1];
        for (var n = 0; n < harmonics.Length; n++)
        {
            if (harmonics[n] == 0f)
            {
                continue;
            }

            for (var i = 0; i < SIZE; i++)
            {
                samples[i] += harmonics[n] * MathF.Sin(2f * MathF.PI * (n + 1) * i / SIZE);
            }
        }

        var peak = SoundSynth.Peak(samples);
        for (var i = 0; i < SIZE; i++)
        {
            samples[i] /= peak;
        }

        samples[SIZE] = samples[0];
        return new Wavetable(samples);
    }
}
