/*
 * Plays generated tones through voices of the audio backend and checks when they report that they
 * are playing. CreateOrSilent picks the backend, so the assertions must hold with and without a
 * sound device, and their messages name the one that ran. The caller passes the clock in, so six
 * seconds of music go by without any waiting.
 */
using Cubefall.Engine;

namespace Cubefall.Desktop.Tests.Audio;

public class RaylibAudioBackendTests
{
    [Fact]
    public void The_backend_opened_with_or_without_a_device_plays_a_clip_until_it_is_stopped()
    {
        using var backend = RaylibAudioBackend.CreateOrSilent();
        var clip = new AudioClip("tone", Tone(22050, 30f), 22050);
        using var first = backend.CreateVoice(clip);
        using var second = backend.CreateVoice(clip);

        first.SetVolume(0f);
        second.SetVolume(0f);
        first.Play(0);
        second.Play(0);
        Assert.True(first.IsPlaying(0.1), $"the first voice of the {backend.Name} backend plays");
        Assert.True(second.IsPlaying(0.1), $"a second voice of the same clip on the {backend.Name} backend plays too");

        first.Stop();
        Assert.False(first.IsPlaying(0.1), "a stopped voice is silent");
        Assert.True(second.IsPlaying(0.1), "stopping one voice leaves the other playing");
    }

    [Fact]
    public void A_long_clip_streams_for_its_length_on_the_scene_clock_and_stops_after_it()
    {
        using var backend = RaylibAudioBackend.CreateOrSilent();
        var clip = new AudioClip("music", Tone(22050, 6f), 22050);
        using var voice = backend.CreateVoice(clip);
        voice.SetVolume(0f);

        voice.Play(10.0);
        // Play was given 10.0, so a 6 s clip ends at 16.0; the steps run from 10.0 to 15.5 and
        // stay short of that end.
        for (var t = 10.0; t < 15.9; t += 0.5)
        {
            voice.Update(t);
            Assert.True(voice.IsPlaying(t), $"the {backend.Name} voice plays at {t - 10.0:0.0} s of a 6 s clip");
        }

        voice.Update(16.0);
        Assert.False(voice.IsPlaying(16.0), $"the {backend.Name} voice has ended after 6 s");

        voice.Play(20.0);
        Assert.True(voice.IsPlaying(20.1), $"the {backend.Name} voice plays again from the start");
    }

    /// <summary>
    /// A 440 Hz sine at a tenth of full scale; 30 s at 22050 samples a second gives 661500 samples.
    /// </summary>
    private static float[] Tone(int rate, float seconds)
    {
        var samples = new float[(int)(rate * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.1f * MathF.Sin(2f * MathF.PI * 440f * i / rate);
        }

        return samples;
    }
}
