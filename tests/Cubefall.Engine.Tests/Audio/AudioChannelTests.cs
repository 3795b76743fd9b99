/*
 * Tests how AudioChannel starts, ends, loops and replays clips, and how AudioClip loads in the
 * background. NewChannel builds a scene with one channel, and the tests then set a clip, call Play
 * and move time on with Tick, so no real waiting is needed. Only the background clips involve
 * another task, and those tests await Loading before they judge the result.
 */
namespace Cubefall.Engine.Tests.Audio;

// These run on the default backend, the silent one, whose timing follows the scene clock.
public class AudioChannelTests
{
    /// <summary>
    /// At 1000 samples a second, the sample count is the length in milliseconds: 0.5 s gives 500
    /// samples of silence.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    private static (Scene Scene, AudioChannel Channel) NewChannel()
    {
        var scene = new Scene();
        var channel = scene.CreateObject("channel").AddComponent<AudioChannel>();
        scene.Tick(0f);
        return (scene, channel);
    }

    [Fact]
    public void A_half_second_clip_plays_for_exactly_half_a_second_of_scene_time()
    {
        var (scene, channel) = NewChannel();
        channel.Clip = Clip("half", 0.5f);
        channel.Play();
        Assert.True(channel.IsPlaying, "playing right after Play");

        scene.Tick(0.25f);
        Assert.True(channel.IsPlaying, "still playing at 0.25 s");
        // Exact equality works because 0.25 has an exact float value.
        Assert.Equal(0.25f, channel.Time);

        scene.Tick(0.25f);
        Assert.False(channel.IsPlaying, "ended at 0.5 s");
    }

    [Fact]
    public void Playing_again_starts_over_and_stop_or_a_new_clip_ends_the_sound()
    {
        var (scene, channel) = NewChannel();
        channel.Clip = Clip("half", 0.5f);
        channel.Play();
        scene.Tick(0.25f);
        channel.Play();
        // Half a second has passed since the first Play but only 0.25 s since the second, so a
        // channel that did not start over would be silent by now.
        scene.Tick(0.25f);
        Assert.True(channel.IsPlaying, "a replay at 0.25 s lasts until 0.75 s");

        channel.Stop();
        Assert.False(channel.IsPlaying, "stopped");

        channel.Play();
        channel.Clip = Clip("other", 0.5f);
        Assert.False(channel.IsPlaying, "changing the clip stops the sound");
    }

    [Fact]
    public void A_looping_clip_keeps_playing_past_its_end_and_its_time_wraps()
    {
        var (scene, channel) = NewChannel();
        channel.Clip = Clip("half", 0.5f);
        channel.Loop = true;
        channel.Play();
        scene.Tick(0.25f);
        scene.Tick(0.5f);

        Assert.True(channel.IsPlaying);
        // After 0.75 s a clip of 0.5 s is 0.25 s into its second round; without wrapping the time
        // would lie outside the range.
        Assert.InRange(channel.Time, 0f, 0.5f);
    }

    [Fact]
    public void Switching_the_channel_off_stops_it_and_an_inactive_channel_does_not_start()
    {
        var (_, channel) = NewChannel();
        channel.Clip = Clip("long", 2f);
        channel.Play();
        channel.SceneObject.SetActive(false);
        Assert.False(channel.IsPlaying, "deactivating the object stops the sound");

        channel.Play();
        Assert.False(channel.IsPlaying, "an inactive channel plays nothing");
    }

    [Fact]
    public void Volume_is_clamped_to_zero_and_one()
    {
        var (_, channel) = NewChannel();
        channel.Volume = 3f;
        Assert.Equal(1f, channel.Volume);
        channel.Volume = -1f;
        Assert.Equal(0f, channel.Volume);
    }

    [Fact]
    public void Replaying_clips_it_has_played_before_allocates_nothing()
    {
        var (scene, channel) = NewChannel();
        AudioClip[] clips = [Clip("a", 0.1f), Clip("b", 0.1f)];
        // Plays both clips once before measuring, so that whatever is set up on a first play is
        // not counted.
        foreach (var clip in clips)
        {
            channel.Clip = clip;
            channel.Play();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            channel.Clip = clips[i % 2];
            channel.Play();
            _ = channel.IsPlaying;
            // A step is half a clip long, so the next round changes the clip while the last one is
            // still sounding, and the stopping is measured too.
            scene.Tick(0.05f);
        }

        // Taken before the assertion, whose message allocates a string of its own.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"expected no allocation in steady play, got {allocated} bytes");
    }

    [Fact]
    public async Task A_clip_made_in_the_background_plays_only_once_its_samples_are_in()
    {
        var (scene, channel) = NewChannel();
        using var release = new ManualResetEventSlim();
        // The loader waits for the event, so the clip is certain to be unloaded during the checks
        // that follow. Its length is known already from the announced 500 samples at 1000 a
        // second.
        var clip = AudioClip.LoadInBackground("later", 1000, 500, () =>
        {
            release.Wait();
            return new float[500];
        });
        Assert.Equal(0.5f, clip.Length);

        channel.Clip = clip;
        channel.Play();
        Assert.False(channel.IsPlaying, "a clip still loading does not play");

        release.Set();
        // Awaiting the load makes the samples available before the second Play; without it the
        // outcome would depend on timing.
        await clip.Loading;
        channel.Play();
        scene.Tick(0.25f);
        Assert.True(channel.IsPlaying, "the loaded clip plays");
    }

    [Fact]
    public async Task A_background_clip_that_comes_out_the_wrong_length_never_loads()
    {
        // The loader returns 10 samples where 500 were announced. The error surfaces through
        // Loading, and the clip stays unloaded and empty, so no part of the wrong data is kept.
        var clip = AudioClip.LoadInBackground("broken", 1000, 500, () => new float[10]);
        await Assert.ThrowsAsync<InvalidOperationException>(() => clip.Loading);
        Assert.False(clip.IsLoaded);
        Assert.Equal(0, clip.Samples.Length);
    }
}
