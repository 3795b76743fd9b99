using Cubefall.Engine;

/// <summary>
/// The game's sound effects. So far it holds only the singleton and the requests the board makes; the
/// framework audio manager it derives from, its channels and clips come with the audio issue, and until
/// then a request plays nothing.
/// </summary>
public class GameAudioManager : Component
{
    public static GameAudioManager? Instance { get; private set; }

    /// <summary>Request for the sound of a turn that is not possible.</summary>
    public virtual void PlayCantMove()
    {
    }

    /// <summary>Request for the sound of a turn, and of a slide to another column.</summary>
    public virtual void PlayRotateSound()
    {
    }

    /// <summary>Request for the sound of a drop.</summary>
    public virtual void PlayMakeMoveSound()
    {
    }

    /// <summary>Request for a merge sound.</summary>
    public virtual void PlayMerge()
    {
    }

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
