/*
 * Checks how GameAudioManager stores the sound and music switches, which channel and clip an
 * effect uses, and how the single instance is kept. Most tests go through GameAudioRig, which
 * builds a scene with four effect channels, a turn channel and a music channel, fills the store if
 * asked, and then calls Init. Tests play sounds through the manager and read the channels' state.
 * Because the manager is held in a static Instance, a rig has to be disposed before the next one
 * is built, and the collection keeps these tests from running in parallel.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;
using Nox.Game.Audio;
using Nox.Game.Core;

namespace Cubefall.Tests.Audio;

/// <summary>The game audio manager is a process-wide singleton, so the tests that build one run alone.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class GameAudioCollection
{
    public const string NAME = "Game audio manager";
}

[Collection(GameAudioCollection.NAME)]
public class GameAudioManagerTests
{
    /// <summary>
    /// Silence at 1000 samples a second, so the length in seconds is easy to read off: 5 s gives
    /// 5000 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void On_the_first_run_sound_and_music_are_on()
    {
        // No stored values are passed, so the switches are judged on the manager's own starting
        // volumes.
        using var rig = GameAudioRig.Create();
        Assert.True(rig.Manager.IsSoundOn(), "sound on at 0.5");
        Assert.True(rig.Manager.IsMusicOn(), "music on at 1");
    }

    [Fact]
    public void Switching_sound_off_stores_zero_and_silences_every_effect_and_switching_it_on_stores_one()
    {
        using var rig = GameAudioRig.Create();
        rig.Manager.SetSoundOn(false);
        // The default of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0f, rig.Store.GetFloat(AudioManager.AUDIO_KEY, -1f));

        rig.Manager.PlayClickSound();
        rig.Manager.PlayMakeMoveSound();
        rig.Manager.PlayCantMove();
        rig.Manager.PlayMerge();
        rig.Manager.PlayRotateSound();
        // The turn sound has a channel of its own outside Effects, so it is appended to be covered
        // by the same check.
        Assert.DoesNotContain(rig.Effects.Append(rig.Rotate), c => c.IsPlaying);

        rig.Manager.SetSoundOn(true);
        Assert.Equal(1f, rig.Store.GetFloat(AudioManager.AUDIO_KEY, -1f));
        Assert.Equal(1f, rig.Manager.GetAudioVolume());
    }

    [Fact]
    public void Switching_music_off_and_on_stores_zero_and_one_and_the_music_keeps_running_silently()
    {
        using var rig = GameAudioRig.Create();
        // The music has to be running before it is switched off, or the check that it plays on
        // would prove nothing.
        rig.Manager.PostStartGame();
        rig.Scene.Tick(0.1f);

        rig.Manager.SetMusicOn(false);
        Assert.Equal(0f, rig.Store.GetFloat(AudioManager.MUSIC_KEY, -1f));
        Assert.False(rig.Manager.IsMusicOn());
        Assert.True(rig.Music.IsPlaying, "music plays on at volume 0");

        rig.Manager.SetMusicOn(true);
        Assert.Equal(1f, rig.Store.GetFloat(AudioManager.MUSIC_KEY, -1f));
    }

    /// <summary>
    /// The limit itself counts as off: 0.01 is silent and 0.02 is heard. The volume is put in the
    /// store before Init, so the manager starts with it.
    /// </summary>
    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(0.02f, true)]
    public void Sound_counts_as_on_only_above_one_hundredth(float volume, bool on)
    {
        using var rig = GameAudioRig.Create(stored: s => s.SetFloat(AudioManager.AUDIO_KEY, volume));
        Assert.Equal(on, rig.Manager.IsSoundOn());

        rig.Manager.PlayClickSound();
        // The same limit decides whether an effect plays. The first channel is the one to look at,
        // as a first effect takes it when all are free.
        Assert.Equal(on, rig.Effects[0].IsPlaying);
    }

    [Fact]
    public void Each_effect_plays_its_own_clip_on_the_effect_channels_and_a_merge_picks_one_of_the_merge_clips()
    {
        using var rig = GameAudioRig.Create();
        rig.Manager.PlayClickSound();
        rig.Manager.PlayMakeMoveSound();
        rig.Manager.PlayCantMove();
        rig.Manager.PlayMerge();

        // Four effects in a row take the four channels in call order, since none has finished. The
        // merge clip is one of three, so its name is cut to "merge" here and the clip itself is
        // checked against MergeClips below.
        Assert.Equal(["click", "drop", "blocked", "merge"], rig.Effects.Select(c => c.Clip!.Name.StartsWith("merge", StringComparison.Ordinal) ? "merge" : c.Clip.Name));
        Assert.Contains(rig.Effects[3].Clip, rig.Manager.MergeClips);
    }

    [Fact]
    public void The_turn_sound_restarts_on_its_own_channel_at_that_channels_volume()
    {
        using var rig = GameAudioRig.Create();
        // Differs from the manager's volume of 1 set next, so the final 0.4 shows that the turn
        // sound keeps its channel's own volume.
        rig.Rotate.Volume = 0.4f;
        rig.Manager.SetAudioVolume(1f);

        rig.Manager.PlayRotateSound();
        // A quarter of a second into a 1 s clip leaves the turn sound in mid-play, so a time of 0
        // after the second call means a restart.
        rig.Scene.Tick(0.25f);
        rig.Manager.PlayRotateSound();

        Assert.True(rig.Rotate.IsPlaying && rig.Rotate.Time == 0f, "a second turn restarts the sound");
        Assert.Equal(0.4f, rig.Rotate.Volume);
        Assert.DoesNotContain(rig.Effects, c => c.IsPlaying);
    }

    [Fact]
    public void A_second_game_audio_manager_removes_its_own_object_and_destroying_the_first_clears_the_instance()
    {
        using var rig = GameAudioRig.Create();
        Assert.Same(rig.Manager, GameAudioManager.Instance);

        var second = rig.Scene.CreateObject("Second").AddComponent<GameAudioManager>();
        // The newcomer's removal is checked after a tick, when the scene has carried it out, and
        // the first manager must still be the instance.
        rig.Scene.Tick(0f);
        Assert.True(second.SceneObject.IsDestroyed, "the newcomer is destroyed");
        Assert.Same(rig.Manager, GameAudioManager.Instance);

        rig.Scene.Destroy(rig.Manager.SceneObject);
        rig.Scene.Tick(0f);
        Assert.Null(GameAudioManager.Instance);
    }

    [Fact]
    public void The_synthesized_sounds_wired_into_the_scene_play_through_the_manager()
    {
        // Uses the made sounds and the scene's own wiring in place of the rig, so the finally
        // block has to destroy the manager itself; left alive, it would still hold the instance
        // when the next test starts.
        var sounds = MadeSounds.Loaded();
        var scene = new Scene();
        var manager = AudioSceneContent.Build(scene, sounds);
        try
        {
            manager.Init(new ConsoleLogger());
            scene.Tick(0f);
            manager.PlayMerge();
            manager.PlayRotateSound();

            Assert.Contains(manager.AudioSources, c => c.IsPlaying && sounds.Merges.Contains(c.Clip));
            Assert.Same(sounds.Rotate, manager.RotateAudioSource?.Clip);
            Assert.Equal(sounds.Music, manager.MusicClips);
        }
        finally
        {
            scene.Destroy(manager.SceneObject);
            scene.Tick(0f);
        }
    }

    /// <summary>
    /// Owns a scene with one wired manager and destroys it on Dispose, which frees the static
    /// instance for the next test.
    /// </summary>
    private sealed class GameAudioRig : IDisposable
    {
        private GameAudioRig(Scene scene, GameAudioManager manager, AudioChannel[] effects, AudioChannel rotate, AudioChannel music)
        {
            Scene = scene;
            Manager = manager;
            Effects = effects;
            Rotate = rotate;
            Music = music;
        }

        public Scene Scene { get; }

        public GameAudioManager Manager { get; }

        public AudioChannel[] Effects { get; }

        public AudioChannel Rotate { get; }

        public AudioChannel Music { get; }

        public PreferencesStore Store => Manager.Store;

        /// <summary>
        /// Channels and clips are assigned first, then the stored values are written, and Init
        /// comes last so that it finds both. Writing to the store after Init would not test what
        /// the manager reads at its start.
        /// </summary>
        public static GameAudioRig Create(Action<PreferencesStore>? stored = null)
        {
            var scene = new Scene();
            var root = scene.CreateObject("GameAudioManager");
            var manager = root.AddComponent<GameAudioManager>();
            var effects = Enumerable.Range(0, 4).Select(i => scene.CreateObject("Effect " + i, root.Transform).AddComponent<AudioChannel>()).ToArray();
            var rotate = scene.CreateObject("Rotate", root.Transform).AddComponent<AudioChannel>();
            var music = scene.CreateObject("Music", root.Transform).AddComponent<AudioChannel>();
            manager.AudioSources = effects;
            manager.MusicSource = music;
            manager.MusicClips = [Clip("music", 5f)];
            manager.RotateAudioSource = rotate;
            manager.ClickClip = Clip("click");
            manager.MakeMoveClip = Clip("drop");
            manager.CantMoveClip = Clip("blocked");
            manager.RotateClip = Clip("turn");
            manager.MergeClips = [Clip("merge 1"), Clip("merge 2"), Clip("merge 3")];
            stored?.Invoke(manager.Store);
            manager.Init(new ConsoleLogger());
            scene.Tick(0f);
            return new GameAudioRig(scene, manager, effects, rotate, music);
        }

        public void Dispose()
        {
            // The singleton test destroys the manager itself, so a manager that is already gone is
            // left alone.
            if (!Manager.SceneObject.IsDestroyed)
            {
                Scene.Destroy(Manager.SceneObject);
                Scene.Tick(0f);
            }
        }
    }
}
