namespace Cubefall.Engine;

/// <summary>
/// A sound as mono PCM samples in [-1, 1] at a fixed sample rate. The samples are fixed once the clip is
/// made; backends upload them as they are.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <summary>A clip over <paramref name="samples"/>; the clip keeps the array, so the caller must not change it afterwards.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Length = (float)((double)samples.Length / sampleRate);
    }

    /// <summary>A clip from signed 16-bit PCM samples (full scale 32768).</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> samples, int sampleRate)
    {
        var data = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            data[i] = samples[i] / 32768f;
        }

        return new AudioClip(name, data, sampleRate);
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    public int SampleCount => _samples.Length;

    /// <summary>Seconds the clip lasts when played once.</summary>
    public float Length { get; }

    public ReadOnlySpan<float> Samples => _samples;

    public override string ToString() => $"{Name} ({Length:0.###} s at {SampleRate} Hz)";
}
