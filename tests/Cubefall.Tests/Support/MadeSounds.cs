namespace Cubefall.Tests.Support;

/// <summary>The game's sounds once every clip is made (the game makes them on worker threads and plays each as it comes).</summary>
public static class MadeSounds
{
    public static GameSounds Loaded(bool withMusic = true)
    {
        var sounds = GameSounds.Create(withMusic);
        Assert.True(sounds.Loading.Wait(TimeSpan.FromSeconds(30)), "the sounds should be made within 30 s");
        return sounds;
    }
}
