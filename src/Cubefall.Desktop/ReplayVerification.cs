/*
 * Reads a replay, plays it again from start to finish and turns the comparison into a process exit
 * code. The re-run's result is logged before the recorded one is looked at, so it shows in the log
 * whatever the verdict.
 */
using System.Globalization;
using Cubefall.Engine;

namespace Cubefall.Desktop;

/// <summary>
/// <c>--verify-replay FILE</c>: re-runs a replay without a window and says whether it reaches what the
/// file records. Exit 0 when it does, 1 when it does not, 2 when the file cannot be read.
/// </summary>
public static class ReplayVerification
{
    public const int EXIT_MATCHES = 0;
    public const int EXIT_DIFFERS = 1;
    public const int EXIT_UNREADABLE = 2;

    public static int Run(string path)
    {
        Replay replay;
        ReplayResult reached;
        try
        {
            replay = ReplayCodec.ReadFile(path);
            reached = ReplayRunner.Run(replay);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access failures, from the reading or the re-run, become exit 2; other
            // exceptions reach the caller.
            ConsoleLog.LogError($"Replay {path} cannot be read: {e.Message}");
            return EXIT_UNREADABLE;
        }

        ConsoleLog.LogNotice(Describe("Re-run", reached));
        if (replay.Result is not { } recorded)
        {
            // The file was readable, so a missing result counts as 1, not 2.
            ConsoleLog.LogError($"Replay {path} records no result to compare with.");
            return EXIT_DIFFERS;
        }

        if (recorded == reached)
        {
            ConsoleLog.LogNotice($"Replay {path} verified: the re-run reaches the recorded result.");
            return EXIT_MATCHES;
        }

        // Logged only on a mismatch, in the same format as the re-run's line, so the two can be
        // compared field by field.
        ConsoleLog.LogNotice(Describe("Recorded", recorded));
        ConsoleLog.LogError($"Replay {path} does not verify: the re-run differs from the recorded result.");
        return EXIT_DIFFERS;
    }

    private static string Describe(string what, ReplayResult r) => string.Format(
        CultureInfo.InvariantCulture,
        "{0}: score {1}, highest cube {2}, hash {3}, {4} steps{5}",
        what,
        r.Score,
        Misc.Number2048ToText(r.HighestNumber),
        r.HashText,
        r.Steps,
        r.Ended ? ", game over" : ", in progress");
}
