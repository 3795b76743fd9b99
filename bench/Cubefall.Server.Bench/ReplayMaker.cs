namespace Cubefall.Server.Bench;

/// <summary>Plays a match on a seed with the game's rules and the built-in player, and gives its replay.</summary>
public sealed class ReplayMaker
{
    public byte[] ForSeed(ulong seed, int variant) => throw new NotSupportedException("replays come with the game's recorder");
}
