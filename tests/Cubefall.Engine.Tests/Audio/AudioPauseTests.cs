/*
 * Tests pausing the application, first by its effect on a playing sound and then by the messages
 * components receive. SetApplicationPaused takes the object that asks for the pause, and the scene
 * stays paused until all the objects that asked have let go. Ticks still run during a pause, so
 * the channel has to leave that time out itself.
 */
namespace Cubefall.Engine.Tests.Audio;

public class AudioPauseTests
{
    private static AudioClip Clip(float seconds) => new("clip", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void A_paused_application_holds_its_sound_and_goes_on_from_there_on_resume()
    {
        var scene = new Scene();
        var channel = scene.CreateObject("channel").AddComponent<AudioChannel>();
        scene.Tick(0f);
        channel.Clip = Clip(1f);
        channel.Play();
        scene.Tick(0.25f);

        var ad = new object();
        scene.SetApplicationPaused(ad, true);
        // Five seconds would end the clip of one second many times over if the held time counted.
        scene.Tick(5f);

        Assert.True(channel.IsPaused);
        Assert.True(channel.IsPlaying, "a held sound still counts as playing, so a playlist does not move on");
        Assert.Equal(0.25f, channel.Time);

        scene.SetApplicationPaused(ad, false);
        scene.Tick(0.5f);
        Assert.False(channel.IsPaused);
        Assert.Equal(0.75f, channel.Time, 3);
        // Playing time is now 0.25 + 0.5 + 0.3 = 1.05 s, just past the clip's end.
        scene.Tick(0.3f);
        Assert.False(channel.IsPlaying, "the clip ends a second of playing after it started, the held time not counted");
    }

    [Fact]
    public void The_application_stays_paused_while_any_source_holds_it_and_components_hear_only_the_changes()
    {
        var scene = new Scene();
        var heard = scene.CreateObject("listener").AddComponent<PauseListener>();
        scene.Tick(0f);
        object window = "window", ad = "ad";

        scene.SetApplicationPaused(window, true);
        scene.SetApplicationPaused(ad, true);
        // The ad still holds the pause, so releasing the window must not resume anything.
        scene.SetApplicationPaused(window, false);
        Assert.True(scene.IsApplicationPaused);
        scene.SetApplicationPaused(ad, false);
        // Letting go twice must be harmless: the list below has a single false, so the repeat
        // sends no message.
        scene.SetApplicationPaused(ad, false);

        Assert.Equal([true, false], heard.Heard);
        Assert.False(scene.IsApplicationPaused);
    }

    private sealed class PauseListener : Component
    {
        public List<bool> Heard { get; } = [];

        protected override void OnApplicationPause(bool isPaused) => Heard.Add(isPaused);
    }
}
