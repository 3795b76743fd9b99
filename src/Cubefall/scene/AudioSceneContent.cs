using Cubefall.Engine;

/// <summary>
/// The audio part of the game scene: the game audio manager with its effect channels, the turn sound's
/// own channel and the music channel, as children of one object, and the synthesized clips. The
/// composition root still calls <c>Init(logger)</c> and <c>PostStartGame()</c> on the manager.
/// </summary>
public static class AudioSceneContent
{
    /// <summary>Effect channels: enough that a drop, a merge run and a click overlap without cutting each other off.</summary>
    public const int EFFECT_CHANNELS = 4;

    /// <summary>Volume of the turn sound's own channel: it plays on every turn and slide, so it stays in the background.</summary>
    public const float ROTATE_VOLUME = 0.35f;

    public static GameAudioManager Build(Scene scene, GameSounds sounds) => Build<GameAudioManager>(scene, sounds);

    /// <summary>The same with a manager of a derived class (tests count what it plays).</summary>
    public static T Build<T>(Scene scene, GameSounds sounds)
        where T : GameAudioManager, new()
    {
        var root = scene.CreateObject("GameAudioManager", active: false);
        var manager = root.AddComponent<T>();

        var effects = new AudioChannel[EFFECT_CHANNELS];
        for (var i = 0; i < effects.Length; i++)
        {
            effects[i] = Channel(scene, root, "Effects " + (i + 1));
        }

        var rotate = Channel(scene, root, "Rotate");
        rotate.Volume = ROTATE_VOLUME;

        manager.AudioSources = effects;
        manager.MusicSource = Channel(scene, root, "Music");
        manager.MusicClips = sounds.Music;
        manager.RotateAudioSource = rotate;
        manager.ClickClip = sounds.Click;
        manager.MakeMoveClip = sounds.MakeMove;
        manager.RotateClip = sounds.Rotate;
        manager.CantMoveClip = sounds.CantMove;
        manager.MergeClips = sounds.Merges;
        manager.WarningClip = sounds.Warning;
        root.SetActive(true);
        return manager;
    }

    private static AudioChannel Channel(Scene scene, SceneObject parent, string name) =>
        scene.CreateObject(name, parent.Transform).AddComponent<AudioChannel>();
}
