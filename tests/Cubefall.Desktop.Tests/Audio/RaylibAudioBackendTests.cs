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
