namespace Cubefall.Engine;

/// <summary>
/// A scene component that plays one clip at a time at its own volume. Playback time runs on the scene
/// clock. The channel keeps one device voice per clip it has played, so playing again allocates nothing.
/// Switching it off or destroying it stops the sound. While the application is paused (in the
/// background, or behind a full-screen ad) the channel holds its sound and goes on from there on resume.
/// </summary>
public sealed class AudioChannel : Component
{
    private readonly Dictionary<AudioClip, IAudioVoice> _voices = [];
    private IAudioBackend? _voicesBackend;
    private IAudioVoice? _voice;
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _isStarted;
    private bool _isPaused;
    private double _startTime;
    private double _pausedAt;

    /// <summary>The clip to play; changing it stops the current sound.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            Stop();
            _clip = value;
            _voice = null;
        }
    }

    /// <summary>Volume from 0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _voice?.SetVolume(_volume);
        }
    }

    /// <summary>Whether the clip starts over each time it ends, until <see cref="Stop"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Whether the clip is playing; a held (paused) clip still counts, so a playlist does not move on.</summary>
    public bool IsPlaying => _isStarted && _voice is not null && (Loop || _isPaused || _voice.IsPlaying(Now));

    /// <summary>Whether the sound is held by <see cref="Pause"/>.</summary>
    public bool IsPaused => _isPaused;

    /// <summary>Seconds into the clip while playing, else 0.</summary>
    public float Time
    {
        get
        {
            if (!IsPlaying || _clip is null || _clip.Length <= 0f)
            {
                return 0f;
            }

            var elapsed = (_isPaused ? _pausedAt : Now) - _startTime;
            return (float)(Loop ? elapsed % _clip.Length : Math.Min(elapsed, _clip.Length));
        }
    }

    private double Now => Clock.TimeAsDouble;

    /// <summary>
    /// Plays the clip from its start, cutting off what this channel played before. Nothing without a
    /// clip, with a clip still loading, or while the channel is switched off.
    /// </summary>
    public void Play()
    {
        if (_clip is null || !_clip.IsLoaded || !IsActiveAndEnabled)
        {
            return;
        }

        _voice = VoiceFor(_clip);
        _voice.SetVolume(_volume);
        _startTime = Now;
        _voice.Play(_startTime);
        _isStarted = true;
        _isPaused = false;
    }

    /// <summary>Holds the sound where it is; nothing when nothing plays.</summary>
    public void Pause()
    {
        if (!_isStarted || _isPaused || _voice is null)
        {
            return;
        }

        _isPaused = true;
        _pausedAt = Now;
        _voice.Pause(_pausedAt);
    }

    /// <summary>Goes on from where <see cref="Pause"/> held the sound.</summary>
    public void UnPause()
    {
        if (!_isPaused)
        {
            return;
        }

        _isPaused = false;
        _startTime += Now - _pausedAt;
        _voice?.Resume(Now);
    }

    public void Stop()
    {
        if (!_isStarted)
        {
            return;
        }

        _isStarted = false;
        _isPaused = false;
        _voice?.Stop();
    }

    protected override void OnApplicationPause(bool isPaused)
    {
        if (isPaused)
        {
            Pause();
        }
        else
        {
            UnPause();
        }
    }

    protected override void Update()
    {
        if (!_isStarted || _isPaused || _voice is null)
        {
            return;
        }

        // A looping sound that reached its end starts over.
        if (Loop && !_voice.IsPlaying(Now))
        {
            _startTime = Now;
            _voice.Play(_startTime);
        }

        _voice.Update(Now);
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        ReleaseVoices();
    }

    private IAudioVoice VoiceFor(AudioClip clip)
    {
        var backend = Scene.Host.Audio;
        if (!ReferenceEquals(backend, _voicesBackend))
        {
            ReleaseVoices();
            _voicesBackend = backend;
        }

        if (!_voices.TryGetValue(clip, out var voice))
        {
            voice = backend.CreateVoice(clip);
            _voices.Add(clip, voice);
        }

        return voice;
    }

    private void ReleaseVoices()
    {
        foreach (var voice in _voices.Values)
        {
            voice.Dispose();
        }

        _voices.Clear();
        _voice = null;
        _voicesBackend = null;
    }
}
