using Cubefall.Engine;
using Raylib_cs;

namespace Cubefall.Desktop;

/// <summary>
/// Plays clips on the machine's audio device through raylib. Each clip is uploaded once as a sound; every
/// voice is an alias of it, so several channels can play one clip at the same time. Calls come from the
/// main thread only.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    private readonly HashSet<AudioClip> _failedClips = [];
    private readonly List<RaylibVoice> _voices = [];
    private readonly SilentAudioBackend _silent = new();
    private bool _isDisposed;

    private RaylibAudioBackend()
    {
    }

    public string Name => "raylib";

    /// <summary>
    /// Opens the default audio device. Without one (or without the native library) the game runs on the
    /// silent backend, which keeps the same timing; that case writes one log line.
    /// </summary>
    public static IAudioBackend CreateOrSilent()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                return new RaylibAudioBackend();
            }

            ConsoleLog.Log("No audio device could be opened; sound and music stay silent.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ConsoleLog.Log($"The audio library could not be loaded ({e.GetType().Name}); sound and music stay silent.");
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

        if (!TryGetSound(clip, out var sound))
        {
            return _silent.CreateVoice(clip);
        }

        var voice = new RaylibVoice(this, clip, Raylib.LoadSoundAlias(sound));
        _voices.Add(voice);
        return voice;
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

    private void Release(RaylibVoice voice)
    {
        if (!_isDisposed)
        {
            _voices.Remove(voice);
            voice.Unload();
        }
    }

    private sealed class RaylibVoice(RaylibAudioBackend owner, AudioClip clip, Sound sound) : IAudioVoice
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

        public void SetVolume(float volume)
        {
            if (IsLive)
            {
                Raylib.SetSoundVolume(sound, volume);
            }
        }

        public bool IsPlaying(double time) => IsLive && Raylib.IsSoundPlaying(sound);

        public void Dispose() => owner.Release(this);

        internal void Unload()
        {
            if (!_isUnloaded)
            {
                _isUnloaded = true;
                Raylib.UnloadSoundAlias(sound);
            }
        }
    }
}
