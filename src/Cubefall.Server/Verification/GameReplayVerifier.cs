namespace Cubefall.Server.Verification;

/// <summary>Re-runs replays with the game's own rules assembly.</summary>
public sealed class GameReplayVerifier : IReplayVerifier
{
    public int RulesVersion => 1;

    public (int Width, int Height) BoardSize => (8, 17);

    public ReplayCheck Check(byte[] replay) => throw new UnreadableReplayException("replays are not readable by this build yet");

    public IReadOnlyList<BoardFrame> Boards(byte[] replay) => throw new UnreadableReplayException("replays are not readable by this build yet");
}
