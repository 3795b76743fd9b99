/*
 * Exercises AudioManager against real engine channels in a scene that the tests step by hand.
 * AudioRig.Create builds the manager, its effect channels and a music channel, lets the test
 * configure them, then calls Init and runs one empty frame. Each test then drives the manager
 * through Play, the volume and mute calls or PostStartGame, moves time on with Scene.Tick, and
 * reads the result from the channels, the preferences store or the recording logger. Time passes
 * only through Tick, so clip lengths and frame lengths together decide when a channel falls
 * silent.
 */
using Cubefall.Engine;
using Nox.Game.Audio;
using Nox.Game.Tests.Support;

namespace Nox.Game.Tests.Audio;

public class AudioManagerTests
{
    /// <summary>
    /// At 1000 samples per second a clip lasts as long as asked: 0.5 seconds gives 500 samples. The
    /// samples are all zero, because the tests look at playback state and not at sound.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void On_the_first_run_effects_play_at_half_volume_and_music_at_full_and_nothing_is_stored()
    {
        using var rig = AudioRig.Create(effectChannels: 3);

        // No configure callback ran, so the store was empty at Init and these are the manager's
        // own defaults.
        Assert.All(rig.Effects, c => Assert.Equal(0.5f, c.Volume));
        Assert.Equal(0.5f, rig.Manager.GetAudioVolume());
        Assert.Equal(1f, rig.Manager.GetMusicVolume());
        Assert.False(rig.Store.HasKey(AudioManager.AUDIO_KEY) || rig.Store.HasKey(AudioManager.MUSIC_KEY), "Init writes no volume");
    }

    /// <summary>
    /// The volume in use is the smaller of the stored value and the maximum: 0.9 under a cap of 0.8
    /// plays at 0.8, while 0.3 stays 0.3. The row with a stored 0 guards against taking zero for
    /// "nothing stored", which would bring back the defaults of 0.5 and 1.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.8f, 0.8f)]
    [InlineData(0.3f, 0.8f, 0.3f)]
    [InlineData(0f, 1f, 0f)]
    public void Stored_volumes_apply_at_start_capped_by_the_maximum_and_are_not_written_back(float stored, float max, float expected)
    {
        // The callback runs before Init, which is when the stored volumes are read; filling the
        // store after Create would be too late for this test.
        using var rig = AudioRig.Create(effectChannels: 2, configure: m =>
        {
            m.MaxAudioVolume = max;
            m.MaxMusicVolume = max;
            m.Store.SetFloat(AudioManager.AUDIO_KEY, stored);
            m.Store.SetFloat(AudioManager.MUSIC_KEY, stored);
        });

        Assert.All(rig.Effects, c => Assert.Equal(expected, c.Volume));
        Assert.Equal(expected, rig.Music.Volume);
        // The store must still hold the uncapped value, 0.9 in the first row, so a higher maximum
        // later can bring it back. The fallback of -1 is no valid volume, so a missing key fails
        // the check instead of passing as a value.
        Assert.Equal(stored, rig.Store.GetFloat(AudioManager.AUDIO_KEY, -1f));
        Assert.Equal(stored, rig.Store.GetFloat(AudioManager.MUSIC_KEY, -1f));
    }

    [Fact]
    public void Setting_a_volume_caps_it_sets_every_effect_channel_and_stores_it()
    {
        using var rig = AudioRig.Create(effectChannels: 2, configure: m => m.MaxAudioVolume = 0.7f);

        rig.Manager.SetAudioVolume(0.9f);
        rig.Manager.SetMusicVolume(0.25f);

        Assert.All(rig.Effects, c => Assert.Equal(0.7f, c.Volume));
        // The capped 0.7 is stored, not the requested 0.9. This differs from start-up, where a
        // stored value above the cap is left alone.
        Assert.Equal(0.7f, rig.Store.GetFloat(AudioManager.AUDIO_KEY, -1f));
        Assert.Equal(0.25f, rig.Music.Volume);
        Assert.Equal(0.25f, rig.Store.GetFloat(AudioManager.MUSIC_KEY, -1f));
    }

    [Fact]
    public void Sounds_spread_over_the_channels_and_when_all_are_busy_the_one_after_the_cursor_is_cut_off()
    {
        using var rig = AudioRig.Create(effectChannels: 2);
        var (a, b, c) = (Clip("a", 1f), Clip("b", 1f), Clip("c", 1f));
        var (first, second) = (rig.Effects[0], rig.Effects[1]);

        // The first sound takes channel 0. For the second the cursor still points at channel 0,
        // which is busy, so it moves on to channel 1.
        rig.Manager.Play(a);
        rig.Manager.Play(b);
        Assert.Same(a, first.Clip);
        Assert.Same(b, second.Clip);

        // The cursor is on the second channel, which is busy: the next one in turn, the first, is stopped and reused.
        rig.Scene.Tick(0.25f);
        rig.Manager.Play(c);
        Assert.Same(c, first.Clip);
        Assert.Same(b, second.Clip);
        Assert.True(first.IsPlaying && second.IsPlaying, "both channels play");
        // The tick had moved the first channel to 0.25 seconds, so a time of 0 shows that the new
        // clip started from its beginning and did not inherit the old position.
        Assert.Equal(0f, first.Time);
    }

    [Fact]
    public void A_silent_channel_at_the_cursor_is_used_again()
    {
        using var rig = AudioRig.Create(effectChannels: 2);
        var shortClip = Clip("short", 0.1f);

        rig.Manager.Play(shortClip);
        // The 0.1 second clip runs out within this 0.25 second frame, so channel 0 is silent while
        // the cursor still points at it. The next sound must stay there, and channel 1 never
        // receives a clip.
        rig.Scene.Tick(0.25f);
        rig.Manager.Play(Clip("next", 1f));

        Assert.Equal("next", rig.Effects[0].Clip?.Name);
        Assert.Null(rig.Effects[1].Clip);
    }

    [Fact]
    public void Without_effect_channels_a_sound_logs_no_audio_sources_and_an_absent_clip_does_nothing()
    {
        using var rig = AudioRig.Create(effectChannels: 0);

        // The order matters: the absent clip goes first, while the log is still empty, to show
        // that it is ignored before the lack of channels is noticed.
        rig.Manager.Play(null);
        Assert.Empty(rig.Logger.Lines);

        rig.Manager.Play(Clip("a", 1f));
        Assert.Equal(["[AudioManager]. No audio sources"], rig.Logger.Errors);
    }

    [Fact]
    public void Music_starts_only_on_the_frame_after_the_post_start_step()
    {
        using var rig = AudioRig.Create(effectChannels: 1, playlist: [Clip("m1", 1f)]);
        // Frames alone must not start the playlist, even though a clip is ready; PostStartGame is
        // what opens the way.
        rig.Scene.Tick(0.1f);
        rig.Scene.Tick(0.1f);
        Assert.False(rig.Music.IsPlaying, "no music before the post-start step");

        rig.Manager.PostStartGame();
        Assert.False(rig.Music.IsPlaying, "music waits for the next frame");
        rig.Scene.Tick(0.1f);
        Assert.True(rig.Music.IsPlaying, "music plays after the post-start step");
    }

    [Fact]
    public void When_a_track_ends_the_next_frame_picks_a_random_track_again()
    {
        // The random source is shared static state. A fixed seed makes the picks repeatable, so
        // both tracks are sure to turn up in every run or in none, and the finally block gives the
        // source back unseeded even when an assertion fails.
        GameRandom.Seed(5);
        try
        {
            using var rig = AudioRig.Create(effectChannels: 1, playlist: [Clip("m1", 0.5f), Clip("m2", 0.5f)]);
            rig.Manager.PostStartGame();
            var played = new List<string>();
            for (var frame = 0; frame < 40; frame++)
            {
                rig.Scene.Tick(0.25f);
                Assert.True(rig.Music.IsPlaying, $"music plays on frame {frame}");
                // A time of exactly 0 after a tick marks the frame in which a track was started.
                // Each 0.5 second track fills two frames of 0.25 seconds, so 40 frames hold 20
                // starts; a silent frame between tracks would fail the assertion above and lower
                // the count.
                if (rig.Music.Time == 0f)
                {
                    played.Add(rig.Music.Clip!.Name);
                }
            }

            Assert.Equal(20, played.Count);
            Assert.Contains("m1", played);
            Assert.Contains("m2", played);
        }
        finally
        {
            GameRandom.Unseed();
        }
    }

    [Fact]
    public void With_an_empty_playlist_there_is_no_music_and_no_error()
    {
        // The playlist is empty but not null. PostStartGame and the frame after it must both cope
        // with having nothing to pick from.
        using var rig = AudioRig.Create(effectChannels: 1, playlist: []);
        rig.Manager.PostStartGame();
        rig.Scene.Tick(0.1f);

        Assert.False(rig.Music.IsPlaying);
        Assert.Empty(rig.Logger.Lines);
    }

    [Fact]
    public void Muting_remembers_the_music_volume_and_unmuting_brings_it_back()
    {
        using var rig = AudioRig.Create(effectChannels: 1);
        rig.Manager.SetMusicVolume(0.6f);

        rig.Manager.MuteMusic();
        Assert.Equal(0f, rig.Music.Volume);
        // Muting goes through to the store as well, so the saved music volume is 0 until the music
        // is unmuted.
        Assert.Equal(0f, rig.Store.GetFloat(AudioManager.MUSIC_KEY, -1f));

        // The second mute finds the volume already at 0. It must not remember that 0 in place of
        // 0.6, or unmuting would bring back silence.
        rig.Manager.MuteMusic();
        rig.Manager.UnMuteMusic();
        Assert.Equal(0.6f, rig.Music.Volume);
        Assert.Equal(0.6f, rig.Store.GetFloat(AudioManager.MUSIC_KEY, -1f));
    }

    [Fact]
    public void Unmuting_without_an_earlier_mute_changes_nothing_and_ad_videos_leave_the_music_as_it_is()
    {
        using var rig = AudioRig.Create(effectChannels: 1, playlist: [Clip("m1", 5f)]);
        rig.Manager.PostStartGame();
        rig.Scene.Tick(0.1f);

        // With no remembered volume, unmuting must neither change the channel nor write the key,
        // which the last assertion checks.
        rig.Manager.UnMuteMusic();
        rig.Manager.OnAdVideoStarted();
        Assert.True(rig.Music.IsPlaying && rig.Music.Volume == 1f, "music goes on at full volume during an ad video");
        rig.Manager.OnAdVideoEnded();
        Assert.Equal(1f, rig.Music.Volume);
        Assert.False(rig.Store.HasKey(AudioManager.MUSIC_KEY), "nothing stored");
    }

    [Fact]
    public void Steady_play_of_effects_and_changing_tracks_allocates_nothing()
    {
        using var rig = AudioRig.Create(effectChannels: 3, playlist: [Clip("m1", 0.5f), Clip("m2", 0.5f)]);
        AudioClip[] effects = [Clip("a", 0.3f), Clip("b", 0.3f)];
        rig.Manager.PostStartGame();
        // A sound starts on every 0.1 second frame and lasts about three of them, so the three
        // channels are kept in constant use, and the music changes track several times within each
        // run of 200 frames.
        void Frames(int count)
        {
            for (var frame = 0; frame < count; frame++)
            {
                rig.Manager.Play(effects[frame % 2]);
                rig.Scene.Tick(0.1f);
            }
        }

        // Every channel meets every clip once first; after that nothing is new.
        Frames(200);
        // The counter covers the current thread only, so allocations by tests on other threads do
        // not disturb the result. The failure text is built after the difference has been taken.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"expected no allocation over 200 frames, got {allocated} bytes");
    }

    /// <summary>An audio manager with its effect channels, a music channel and an in-memory store, initialised.</summary>
    private sealed class AudioRig : IDisposable
    {
        private AudioRig(Scene scene, SceneObject root, AudioManager manager, AudioChannel[] effects, AudioChannel music, RecordingLogger logger)
        {
            Scene = scene;
            Root = root;
            Manager = manager;
            Effects = effects;
            Music = music;
            Logger = logger;
        }

        public Scene Scene { get; }

        public SceneObject Root { get; }

        public AudioManager Manager { get; }

        public AudioChannel[] Effects { get; }

        public AudioChannel Music { get; }

        public RecordingLogger Logger { get; }

        /// <summary>
        /// This is the store that a configure callback reaches through the manager, so values put
        /// there before Init can be read back here.
        /// </summary>
        public PreferencesStore Store => Manager.Store;

        /// <summary>
        /// The wiring order is fixed: channels and playlist first, then the callback, then Init, so
        /// the callback can override anything set here, and Init sees the final state. The channels
        /// hang under the root, which lets Dispose destroy the root alone.
        /// </summary>
        public static AudioRig Create(int effectChannels, AudioClip[]? playlist = null, Action<AudioManager>? configure = null)
        {
            var scene = new Scene();
            var root = scene.CreateObject("Audio");
            var manager = root.AddComponent<AudioManager>();
            var effects = new AudioChannel[effectChannels];
            for (var i = 0; i < effectChannels; i++)
            {
                effects[i] = scene.CreateObject("Effect " + i, root.Transform).AddComponent<AudioChannel>();
            }

            var music = scene.CreateObject("Music", root.Transform).AddComponent<AudioChannel>();
            manager.AudioSources = effects;
            manager.MusicSource = music;
            manager.MusicClips = playlist ?? [];
            configure?.Invoke(manager);

            var logger = new RecordingLogger();
            manager.Init(logger);
            // A frame of zero length lets the scene take up the new objects without advancing any
            // clip.
            scene.Tick(0f);
            return new AudioRig(scene, root, manager, effects, music, logger);
        }

        public void Dispose()
        {
            // Destroy is followed by one more empty frame, so the scene can finish the removal
            // before the next test.
            Scene.Destroy(Root);
            Scene.Tick(0f);
        }
    }
}
