using BenchmarkDotNet.Attributes;

namespace Cubefall.Bench;

/// <summary>
/// Start-up cost of the synthesized sounds: the effects, made on the main thread before the game starts,
/// each music piece, made on a worker thread, and the whole set until the last piece is ready.
/// </summary>
[MemoryDiagnoser]
public class SoundSynthBenchmarks
{
    [Benchmark(Description = "effects (main thread)")]
    public GameSounds Effects() => GameSounds.Create(withMusic: false);

    [Benchmark(Description = "music: morning")]
    public float[] Morning() => GameSounds.RenderMusic(MusicPieces.Morning);

    [Benchmark(Description = "music: evening")]
    public float[] Evening() => GameSounds.RenderMusic(MusicPieces.Evening);

    [Benchmark(Description = "all, until the music is ready")]
    public GameSounds All()
    {
        var sounds = GameSounds.Create();
        Task.WaitAll([.. sounds.Music.Select(m => m.Loading)]);
        return sounds;
    }
}
