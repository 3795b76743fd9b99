using Cubefall.Engine;
using Raylib_cs;

namespace Cubefall.Desktop;

/// <summary>
/// Plays clips on the machine's audio device through raylib. A short clip is uploaded once as a sound and
/// every voice is an alias of it, so several channels can play one clip at the same time. A long clip
/// (music) is streamed: its voice feeds the device a chunk at a time from the clip's samples, so starting
/// a track neither converts nor copies the whole of it in one frame. Calls come from the main thread only.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Clips longer than this many seconds are streamed.</summary>
    public const float STREAM_ABOVE_SECONDS = 5f;

    /// <summary>What the terminal says when no sound device opens.</summary>
    public const string NO_DEVICE_MESSAGE = "no sound device; playing silent";

    /// <summary>
    /// Frames in each of a stream's two buffers: at 22.05 kHz one buffer lasts 0.19 s, so a frame may
    /// take that long before the music runs dry.
    /// </summary>
    private const int STREAM_CHUNK_FRAMES = 4096;

    private static readonly float[] _silence = new float[STREAM_CHUNK_FRAMES];

    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    private readonly HashSet<AudioClip> _failedClips = [];
    private readonly List<IRaylibVoice> _voices = [];
    private readonly SilentAudioBackend _silent = new();
    private bool _isDisposed;

    private RaylibAudioBackend()
    {
    }

    public string Name => "raylib";

    /// <summary>
    /// Opens the default audio device. Without one (or without the native library) the game runs on the
    /// silent backend, which keeps the same timing; that case writes one log line. The caller holds the
    /// library's own log at errors meanwhile, so its complaints about a missing device stay off the
    /// terminal (the window's start does, <see cref="DesktopGame"/>).
    /// </summary>
    public static IAudioBackend CreateOrSilent()
    {
        try
        {
            // The sound libraries' own complaints about a missing device are replaced by the one line below.
            AlsaMessages.Silence();
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                return new RaylibAudioBackend();
            }

            ConsoleLog.LogWarning(NO_DEVICE_MESSAGE);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ConsoleLog.LogWarning($"{NO_DEVICE_MESSAGE} (the audio library could not be loaded: {e.GetType().Name})");
        }

        return new SilentAudioBackend();
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_isDisposed, this);
        if (!clip.IsLoaded)
        {
            throw new InvalidOperationException($"Clip {clip} is still loading.");
        }

        if (clip.Length > STREAM_ABOVE_SECONDS && clip.SampleCount > 0)
        {
            Raylib.SetAudioStreamBufferSizeDefault(STREAM_CHUNK_FRAMES);
            var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
            Raylib.SetAudioStreamBufferSizeDefault(0);
            if (Raylib.IsAudioStreamValid(stream))
            {
                return Track(new StreamVoice(this, clip, stream));
            }

            ConsoleLog.LogError($"No stream could be opened for clip {clip}.");
            return _silent.CreateVoice(clip);
        }

        if (!TryGetSound(clip, out var sound))
        {
            return _silent.CreateVoice(clip);
        }

        return Track(new SoundVoice(this, clip, Raylib.LoadSoundAlias(sound)));
    }

    /// <summary>Releases every voice and sound, then closes the device.</summary>
    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        foreach (var voice in _voices)
        {
            voice.Unload();
        }

        _voices.Clear();
        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _sounds.Clear();
        _isDisposed = true;
        Raylib.CloseAudioDevice();
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound))
        {
            return true;
        }

        if (_failedClips.Contains(clip))
        {
            return false;
        }

        sound = Upload(clip);
        if (clip.SampleCount == 0 || !Raylib.IsSoundValid(sound))
        {
            // The clip still keeps its timing on a silent voice.
            _failedClips.Add(clip);
            ConsoleLog.LogError($"Clip {clip} could not be loaded on the audio device.");
            return false;
        }

        _sounds.Add(clip, sound);
        return true;
    }

    private static unsafe Sound Upload(AudioClip clip)
    {
        if (clip.SampleCount == 0)
        {
            return default;
        }

        fixed (float* samples = clip.Samples)
        {
            // raylib copies and converts the samples into a buffer of its own.
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private IAudioVoice Track(IRaylibVoice voice)
    {
        _voices.Add(voice);
        return voice;
    }

    private void Release(IRaylibVoice voice)
    {
        if (!_isDisposed)
        {
            _voices.Remove(voice);
            voice.Unload();
        }
    }

    private interface IRaylibVoice : IAudioVoice
    {
        void Unload();
    }

    /// <summary>An alias of an uploaded sound.</summary>
    private sealed class SoundVoice(RaylibAudioBackend owner, AudioClip clip, Sound sound) : IRaylibVoice
    {
        private bool _isUnloaded;

        public AudioClip Clip { get; } = clip;

        private bool IsLive => !_isUnloaded && !owner._isDisposed;

        public void Play(double time)
        {
            if (IsLive)
            {
                Raylib.PlaySound(sound);
            }
        }

        public void Stop()
        {
            if (IsLive)
            {
                Raylib.StopSound(sound);
            }
        }

        public void Pause(double time)
        {
            if (IsLive)
            {
                Raylib.PauseSound(sound);
            }
        }

        public void Resume(double time)
        {
            if (IsLive)
            {
                Raylib.ResumeSound(sound);
            }
        }

        public void SetVolume(float volume)
        {
            if (IsLive)
            {
                Raylib.SetSoundVolume(sound, volume);
            }
        }

        public bool IsPlaying(double time) => IsLive && Raylib.IsSoundPlaying(sound);

        public void Update(double time)
        {
        }

        public void Dispose() => owner.Release(this);

        public void Unload()
        {
            if (!_isUnloaded)
            {
                _isUnloaded = true;
                Raylib.UnloadSoundAlias(sound);
            }
        }
    }

    /// <summary>
    /// A stream fed from the clip's samples once a frame. It plays for the clip's length on the scene
    /// clock, like a silent voice; should the device run ahead, the rest is silence.
    /// </summary>
    private sealed class StreamVoice(RaylibAudioBackend owner, AudioClip clip, AudioStream stream) : IRaylibVoice
    {
        private bool _isUnloaded;
        private bool _isPlaying;
        private double _startTime;
        private double _pausedAt = double.NaN;
        private int _cursor;

        public AudioClip Clip { get; } = clip;

        private bool IsLive => !_isUnloaded && !owner._isDisposed;

        public void Play(double time)
        {
            if (!IsLive)
            {
                return;
            }

            // Stopping rewinds the stream and marks both buffers as free, so the fill below primes both.
            Raylib.StopAudioStream(stream);
            _cursor = 0;
            _startTime = time;
            _isPlaying = true;
            Feed();
            Raylib.PlayAudioStream(stream);
        }

        public void Stop()
        {
            _isPlaying = false;
            if (IsLive)
            {
                Raylib.StopAudioStream(stream);
            }
        }

        public void Pause(double time)
        {
            _pausedAt = time;
            if (IsLive)
            {
                Raylib.PauseAudioStream(stream);
            }
        }

        public void Resume(double time)
        {
            if (!double.IsNaN(_pausedAt))
            {
                _startTime += time - _pausedAt;
                _pausedAt = double.NaN;
            }

            if (IsLive && _isPlaying)
            {
                Raylib.ResumeAudioStream(stream);
            }
        }

        public void SetVolume(float volume)
        {
            if (IsLive)
            {
                Raylib.SetAudioStreamVolume(stream, volume);
            }
        }

        public bool IsPlaying(double time) => _isPlaying && IsLive && time - _startTime < Clip.Length;

        public void Update(double time)
        {
            if (!_isPlaying || !IsLive)
            {
                return;
            }

            if (time - _startTime >= Clip.Length)
            {
                Stop();
                return;
            }

            Feed();
        }

        public void Dispose() => owner.Release(this);

        public void Unload()
        {
            if (!_isUnloaded)
            {
                _isUnloaded = true;
                Raylib.UnloadAudioStream(stream);
            }
        }

        private unsafe void Feed()
        {
            // A stream has two buffers, so at most two need filling.
            var samples = Clip.Samples;
            for (var fills = 0; fills < 2 && Raylib.IsAudioStreamProcessed(stream); fills++)
            {
                var frames = Math.Min(STREAM_CHUNK_FRAMES, samples.Length - _cursor);
                if (frames <= 0)
                {
                    fixed (float* zeros = _silence)
                    {
                        Raylib.UpdateAudioStream(stream, zeros, STREAM_CHUNK_FRAMES);
                    }

                    continue;
                }

                fixed (float* data = samples.Slice(_cursor, frames))
                {
                    Raylib.UpdateAudioStream(stream, data, frames);
                }

                _cursor += frames;
            }
        }
    }
}
