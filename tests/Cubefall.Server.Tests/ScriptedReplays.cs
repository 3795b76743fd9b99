using System.Text.Json;
using Cubefall.Server.Verification;

namespace Cubefall.Server.Tests;

/// <summary>
/// Stands in for the game's rules where a test is about the routes, not the rules: a "replay" is a
/// small JSON text naming its seed, rules version, the result it claims and the result a re-run gives.
/// </summary>
public sealed class ScriptedReplays : IReplayVerifier
{
    public int RulesVersion => 1;

    public (int Width, int Height) BoardSize => (2, 2);

    public static byte[] Make(ulong seed, long claimed, long actual, int rules = 1, int cube = 64) =>
        JsonSerializer.SerializeToUtf8Bytes(new Script(seed, rules, claimed, cube, actual, cube));

    public ReplayCheck Check(byte[] replay)
    {
        var s = Read(replay);
        return new ReplayCheck(s.Seed, s.Rules, s.Claimed, s.ClaimedCube, s.Actual, s.ActualCube, s.Claimed == s.Actual && s.ClaimedCube == s.ActualCube);
    }

    public IReadOnlyList<BoardFrame> Boards(byte[] replay)
    {
        var s = Read(replay);
        return [new BoardFrame(1, s.Actual / 2, [2, 0, 0, 0]), new BoardFrame(2, s.Actual, [2, 4, 0, 0])];
    }

    private static Script Read(byte[] replay)
    {
        try
        {
            return JsonSerializer.Deserialize<Script>(replay) ?? throw new UnreadableReplayException("empty");
        }
        catch (JsonException)
        {
            throw new UnreadableReplayException("not a scripted replay");
        }
    }

    private sealed record Script(ulong Seed, int Rules, long Claimed, int ClaimedCube, long Actual, int ActualCube);
}
