namespace Cubefall.Engine;

/// <summary>
/// A backend without a device: nothing is heard, but a voice counts as playing from its start until the
/// clip's length has passed on the scene clock, so code that waits for a sound to end behaves as with a device.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent";

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return new SilentVoice(clip);
    }

    public void Dispose()
    {
    }

    private sealed class SilentVoice(AudioClip clip) : IAudioVoice
    {
        private bool _isPlaying;
        private double _startTime;
        private double _pausedAt = double.NaN;

        public AudioClip Clip { get; } = clip;

        public void Play(double time)
        {
            _isPlaying = true;
            _startTime = time;
        }

        public void Stop() => _isPlaying = false;

        public void Pause(double time) => _pausedAt = time;

        public void Resume(double time)
        {
            if (!double.IsNaN(_pausedAt))
            {
                _startTime += time - _pausedAt;
                _pausedAt = double.NaN;
            }
        }

        public void SetVolume(float volume)
        {
        }

        public bool IsPlaying(double time) => _isPlaying && time - _startTime < Clip.Length;

        public void Update(double time)
        {
        }

        public void Dispose() => _isPlaying = false;
    }
}
