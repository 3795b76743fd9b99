using Cubefall.Engine;
using Nox.Game.Audio;

/// <summary>
/// The game's sounds on top of the framework's audio manager: click, drop, turn, blocked turn and merge.
/// Sound counts as on while the effects volume is above 0.01; every play does nothing while it is off.
/// </summary>
public class GameAudioManager : AudioManager
{
    private const float ON_THRESHOLD = 0.01f;

    private AudioClip? _clickClip;
    private AudioClip? _makeMoveClip;
    private AudioClip? _rotateClip;
    private AudioChannel? _rotateAudioSource;
    private AudioClip? _cantMoveClip;
    private AudioClip?[] _mergeClips = [];

    private static GameAudioManager? _instance;

    /// <summary>The one live game audio manager; a second one removes itself.</summary>
    public static new GameAudioManager? Instance => _instance;

    /// <summary>Button click (scene setting).</summary>
    public AudioClip? ClickClip
    {
        get => _clickClip;
        set => _clickClip = value;
    }

    /// <summary>Drop of the falling group (scene setting).</summary>
    public AudioClip? MakeMoveClip
    {
        get => _makeMoveClip;
        set => _makeMoveClip = value;
    }

    /// <summary>Turn or slide of the falling group (scene setting).</summary>
    public AudioClip? RotateClip
    {
        get => _rotateClip;
        set => _rotateClip = value;
    }

    /// <summary>
    /// The turn sound's own channel, outside the effect channels (scene setting); its volume is its own
    /// setting, not the effects volume.
    /// </summary>
    public AudioChannel? RotateAudioSource
    {
        get => _rotateAudioSource;
        set => _rotateAudioSource = value;
    }

    /// <summary>A turn that is not possible (scene setting).</summary>
    public AudioClip? CantMoveClip
    {
        get => _cantMoveClip;
        set => _cantMoveClip = value;
    }

    /// <summary>The stack has reached the rows next to the spawn area (scene setting).</summary>
    public AudioClip? WarningClip { get; set; }

    /// <summary>Merge sounds, one picked at random per merge (scene setting).</summary>
    public AudioClip?[] MergeClips
    {
        get => _mergeClips;
        set => _mergeClips = value ?? [];
    }

    public virtual void PlayClickSound()
    {
        if (IsSoundOn())
        {
            Play(_clickClip);
        }
    }

    public virtual void PlayMakeMoveSound()
    {
        if (IsSoundOn())
        {
            Play(_makeMoveClip);
        }
    }

    /// <summary>Plays the turn sound from its start on its own channel, so quick turns restart it rather than pile up.</summary>
    public virtual void PlayRotateSound()
    {
        if (!IsSoundOn() || _rotateAudioSource is null)
        {
            return;
        }

        _rotateAudioSource.Clip = _rotateClip;
        _rotateAudioSource.Play();
    }

    public virtual void PlayCantMove()
    {
        if (IsSoundOn())
        {
            Play(_cantMoveClip);
        }
    }

    /// <summary>The short alarm of a stack near the top.</summary>
    public virtual void PlayWarning()
    {
        if (IsSoundOn())
        {
            Play(WarningClip);
        }
    }

    public virtual void PlayMerge()
    {
        if (IsSoundOn() && _mergeClips.Length > 0)
        {
            Play(_mergeClips[GameRandom.Range(0, _mergeClips.Length)]);
        }
    }

    public virtual bool IsSoundOn() => GetAudioVolume() > ON_THRESHOLD;

    public virtual bool IsMusicOn() => GetMusicVolume() > ON_THRESHOLD;

    /// <summary>On stores full volume (not the volume before it was switched off), off stores 0.</summary>
    public virtual void SetSoundOn(bool isOn) => SetAudioVolume(isOn ? 1f : 0f);

    public virtual void SetMusicOn(bool isOn) => SetMusicVolume(isOn ? 1f : 0f);

    /// <summary>Claims <see cref="Instance"/>, or removes this object when a game audio manager exists already.</summary>
    protected override void Awake() => Singleton.ClaimOrDestroySelf(ref _instance, this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singleton.Release(ref _instance, this);
    }
}
