using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.Audio;

/// <summary>
/// Sound effects and background music. Effects go to a small pool of channels used in turn; one music
/// channel plays a random track of the playlist whenever it falls silent, from the frame after the game's
/// post-start step on. The effects and music volumes live in the preferences store.
/// </summary>
public class AudioManager : Component
{
    public const string AUDIO_KEY = "audio_volume";
    public const string MUSIC_KEY = "music_volume";

    private float _defaultAudioVolume = 0.5f;
    private float _defaultMusicVolume = 1f;
    private float _maxAudioVolume = 1f;
    private float _maxMusicVolume = 1f;
    private AudioChannel[] _audioSources = [];
    private int _audioSourceIndex;
    private AudioChannel? _musicSource;
    private AudioClip?[] _musicClips = [];
    private static AudioManager? _instance;
    private TaggedLogger _log = new(null, "");
    private bool _isPostStartGameFinished;
    private float _musicVolumeBeforeMute;

    /// <summary>The first audio manager created; a game's own manager may claim its own instance instead.</summary>
    public static AudioManager? Instance => _instance;

    /// <summary>Effects volume when nothing is stored (scene setting).</summary>
    public float DefaultAudioVolume
    {
        get => _defaultAudioVolume;
        set => _defaultAudioVolume = value;
    }

    /// <summary>Music volume when nothing is stored (scene setting).</summary>
    public float DefaultMusicVolume
    {
        get => _defaultMusicVolume;
        set => _defaultMusicVolume = value;
    }

    /// <summary>Upper bound of the effects volume (scene setting).</summary>
    public float MaxAudioVolume
    {
        get => _maxAudioVolume;
        set => _maxAudioVolume = value;
    }

    /// <summary>Upper bound of the music volume (scene setting).</summary>
    public float MaxMusicVolume
    {
        get => _maxMusicVolume;
        set => _maxMusicVolume = value;
    }

    /// <summary>The effect channels (scene setting); missing entries are left out.</summary>
    public AudioChannel[] AudioSources
    {
        get => _audioSources;
        set
        {
            _audioSources = value is null ? [] : Array.FindAll(value, c => c is not null);
            _audioSourceIndex = 0;
        }
    }

    /// <summary>The music channel (scene setting).</summary>
    public AudioChannel? MusicSource
    {
        get => _musicSource;
        set => _musicSource = value;
    }

    /// <summary>The playlist (scene setting).</summary>
    public AudioClip?[] MusicClips
    {
        get => _musicClips;
        set => _musicClips = value ?? [];
    }

    /// <summary>Where the volumes are kept: the scene host's preferences store.</summary>
    public PreferencesStore Store => Scene.Host.Store;

    /// <summary>Stores the logger and applies the stored volumes (capped, not written back).</summary>
    public virtual void Init(IGameLogger logger)
    {
        _log = TaggedLogger.For(this, logger);
        var store = Store;
        var audioVolume = Math.Min(store.GetFloat(AUDIO_KEY, _defaultAudioVolume), _maxAudioVolume);
        foreach (var channel in _audioSources)
        {
            channel.Volume = audioVolume;
        }

        if (_musicSource is not null)
        {
            _musicSource.Volume = Math.Min(store.GetFloat(MUSIC_KEY, _defaultMusicVolume), _maxMusicVolume);
        }
    }

    /// <summary>Lets the music start on the next frame.</summary>
    public virtual void PostStartGame() => _isPostStartGameFinished = true;

    /// <summary>Plays <paramref name="audioClip"/> on a free effect channel; nothing without a clip.</summary>
    public virtual void Play(AudioClip? audioClip)
    {
        if (audioClip is null)
        {
            return;
        }

        var channel = GetFreeAudioSource();
        if (channel is null)
        {
            return;
        }

        channel.Clip = audioClip;
        channel.Play();
    }

    public virtual float GetAudioVolume() => _audioSources.Length > 0 ? _audioSources[0].Volume : 0f;

    public virtual void SetAudioVolume(float volume)
    {
        var v = Math.Min(volume, _maxAudioVolume);
        foreach (var channel in _audioSources)
        {
            channel.Volume = v;
        }

        Store.SetFloat(AUDIO_KEY, v);
    }

    public virtual float GetMusicVolume() => _musicSource?.Volume ?? 0f;

    public virtual void SetMusicVolume(float volume)
    {
        var v = Math.Min(volume, _maxMusicVolume);
        if (_musicSource is not null)
        {
            _musicSource.Volume = v;
        }

        Store.SetFloat(MUSIC_KEY, v);
    }

    /// <summary>Silences the music, remembering its volume; nothing when it is silent already.</summary>
    public virtual void MuteMusic()
    {
        var volume = GetMusicVolume();
        if (volume < float.Epsilon)
        {
            return;
        }

        _musicVolumeBeforeMute = volume;
        SetMusicVolume(0f);
    }

    /// <summary>Brings back the volume remembered by <see cref="MuteMusic"/>; nothing when none was remembered.</summary>
    public virtual void UnMuteMusic()
    {
        if (_musicVolumeBeforeMute < float.Epsilon)
        {
            return;
        }

        SetMusicVolume(_musicVolumeBeforeMute);
    }

    /// <summary>Ad video started; the music goes on unless <see cref="NeedMuteAtVideoAd"/> says otherwise.</summary>
    public virtual void OnAdVideoStarted()
    {
        if (NeedMuteAtVideoAd())
        {
            MuteMusic();
        }
    }

    /// <summary>Ad video ended.</summary>
    public virtual void OnAdVideoEnded()
    {
        if (NeedMuteAtVideoAd())
        {
            UnMuteMusic();
        }
    }

    /// <summary>Whether music is silenced during ad videos; in this build it keeps playing.</summary>
    public virtual bool NeedMuteAtVideoAd() => false;

    protected void LogError(string message) => _log.LogError(message);

    /// <summary>Claims <see cref="Instance"/> when there is none.</summary>
    protected override void Awake() => Singleton.ClaimFirst(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    /// <summary>When the music channel falls silent, a random track of the playlist starts (the same one may come twice).</summary>
    protected override void Update()
    {
        if (!_isPostStartGameFinished || _musicSource is null || _musicClips.Length == 0 || _musicSource.IsPlaying)
        {
            return;
        }

        _musicSource.Clip = _musicClips[GameRandom.Range(0, _musicClips.Length)];
        _musicSource.Play();
    }

    /// <summary>
    /// The channel at the cursor when it is silent; otherwise the next one in turn, cut off if it is still
    /// playing. So a burst of sounds spreads over the channels, and when all are busy the oldest-in-turn goes.
    /// </summary>
    private AudioChannel? GetFreeAudioSource()
    {
        if (_audioSources.Length == 0)
        {
            LogError("No audio sources");
            return null;
        }

        var channel = _audioSources[_audioSourceIndex];
        if (!channel.IsPlaying)
        {
            return channel;
        }

        _audioSourceIndex = (_audioSourceIndex + 1) % _audioSources.Length;
        channel = _audioSources[_audioSourceIndex];
        if (channel.IsPlaying)
        {
            channel.Stop();
        }

        return channel;
    }
}
