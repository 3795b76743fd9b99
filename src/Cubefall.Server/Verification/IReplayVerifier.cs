namespace Cubefall.Server.Verification;

/// <summary>
/// What a re-run of a replay found: what the file says of itself, what the rules made of its inputs,
/// and whether the two agree (the whole recorded state, not only the score).
/// </summary>
public sealed record ReplayCheck(
    ulong Seed,
    int RulesVersion,
    long RecordedScore,
    int RecordedHighestCube,
    long Score,
    int HighestCube,
    bool ResultAgrees);

/// <summary>The board after one placed group, for drawing a replay: cells row by row from the bottom, 0 for empty.</summary>
public sealed record BoardFrame(int Step, long Score, int[] Cells);

/// <summary>A replay the rules cannot read.</summary>
public sealed class UnreadableReplayException(string message) : Exception(message);

/// <summary>Re-runs replays with the game's own rules.</summary>
public interface IReplayVerifier
{
    /// <summary>The rules version this server plays by.</summary>
    int RulesVersion { get; }

    /// <summary>Board width and height in cells.</summary>
    (int Width, int Height) BoardSize { get; }

    /// <summary>Reads and re-runs a replay; throws <see cref="UnreadableReplayException"/> when it cannot be read.</summary>
    ReplayCheck Check(byte[] replay);

    /// <summary>The board after each placed group; throws <see cref="UnreadableReplayException"/> when it cannot be read.</summary>
    IReadOnlyList<BoardFrame> Boards(byte[] replay);
}
