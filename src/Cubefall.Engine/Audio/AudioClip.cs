namespace Cubefall.Engine;

/// <summary>
/// A sound as mono PCM samples in [-1, 1] at a fixed sample rate. The samples are fixed once the clip is
/// loaded; backends upload them as they are. A clip can be made in the background (long music): its
/// name, rate and length are known at once, and it plays from the first frame after its samples arrive.
/// </summary>
public sealed class AudioClip
{
    private Task _loading = Task.CompletedTask;
    private float[]? _samples;

    /// <summary>A clip over <paramref name="samples"/>; the clip keeps the array, so the caller must not change it afterwards.</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
        : this(name, sampleRate, samples?.Length ?? throw new ArgumentNullException(nameof(samples)))
    {
        _samples = samples;
    }

    private AudioClip(string name, int sampleRate, int sampleCount)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        Length = (float)((double)sampleCount / sampleRate);
    }

    /// <summary>
    /// A clip of <paramref name="sampleCount"/> samples that <paramref name="render"/> makes on a worker
    /// thread. Until it is done the clip is not loaded and playing it does nothing; if it fails or returns
    /// another number of samples, the clip never loads and the failure is logged.
    /// </summary>
    public static AudioClip LoadInBackground(string name, int sampleRate, int sampleCount, Func<float[]> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        var clip = new AudioClip(name, sampleRate, sampleCount);
        clip._loading = Task.Run(() => clip.Load(render));
        return clip;
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    public int SampleCount { get; }

    /// <summary>Seconds the clip lasts when played once.</summary>
    public float Length { get; }

    /// <summary>Whether the samples are there; a clip made from samples is loaded from the start.</summary>
    public bool IsLoaded => Volatile.Read(ref _samples) is not null;

    /// <summary>Completes when the samples are loaded; faults when loading failed.</summary>
    public Task Loading => _loading;

    /// <summary>The samples; empty while the clip is not loaded.</summary>
    public ReadOnlySpan<float> Samples => Volatile.Read(ref _samples);

    public override string ToString() => $"{Name} ({Length:0.###} s at {SampleRate} Hz)";

    private void Load(Func<float[]> render)
    {
        try
        {
            var samples = render();
            if (samples is null || samples.Length != SampleCount)
            {
                throw new InvalidOperationException($"made {samples?.Length ?? 0} samples instead of {SampleCount}");
            }

            Volatile.Write(ref _samples, samples);
        }
        catch (Exception e)
        {
            ConsoleLog.LogError($"Clip {this} could not be made: {e.Message}");
            throw;
        }
    }
}
