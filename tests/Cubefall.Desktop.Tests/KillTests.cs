using System.Globalization;
using System.Runtime.Versioning;
using System.Text.RegularExpressions;
using Nox.Game;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// The real game with the built-in player on a fresh data folder, killed with SIGKILL at random moments
/// and started again each time. The game says in its log which save reached the disk (its hash) and
/// when a dropped group came to rest; from that the test knows what each start must load. Three chains
/// of kills, each a class of its own on its own folder and moments, run side by side.
/// </summary>
[SupportedOSPlatform("linux")]
public abstract partial class KillTests(int seed)
{
    private const int KILLS = 5;
    private const string LOADED = "[GameSavingLogic]. Json: ";
    private const string REST = "[GameManager]. Group came to rest";

    [GeneratedRegex(@"\[GameSavingLogic\]\. Save written: \d+ characters, hash ([0-9A-F]{16})")]
    private static partial Regex SaveWritten();

    [WindowFact]
    public void A_game_killed_at_random_moments_always_starts_with_its_last_save_and_loses_at_most_one_group()
    {
        using var screen = VirtualScreen.Start();
        var dataDir = WindowTestHost.NewDataDir("kill");
        var random = new Random(seed);
        var deadline = DateTime.UtcNow.AddMinutes(4);
        string? lastWritten = null;
        var written = new HashSet<string>(StringComparer.Ordinal);
        var restsSeen = 0;
        for (var run = 1; run <= KILLS; run++)
        {
            Assert.True(DateTime.UtcNow < deadline, $"the kill test ran out of time before run {run}");
            using var game = GameProcess.Start(["--data-dir", dataDir, "--autoplay", "--width", "270", "--height", "480", "--frames", "100000"], screen.Display);
            Assert.True(game.WaitForLine(l => l.StartsWith(LOADED, StringComparison.Ordinal), TimeSpan.FromSeconds(30)), $"run {run} did not load:\n{game.Output}");

            // Some runs end before their first dropped group lands, some the moment a group comes to rest
            // (its save on its way to the disk), some in the middle of the chain of merges that follows.
            var moment = random.Next(3);
            if (moment == 0)
            {
                Thread.Sleep(random.Next(50, 2000));
            }
            else
            {
                var rests = random.Next(1, 4);
                var rest = $"{REST} ({rests.ToString(CultureInfo.InvariantCulture)} this run)";
                Assert.True(game.WaitForLine(l => l.StartsWith(rest, StringComparison.Ordinal), TimeSpan.FromSeconds(30)), $"run {run}: no group came to rest:\n{game.Output}");
                if (moment == 2)
                {
                    Thread.Sleep(random.Next(30, 500));
                }
            }

            game.KillHard();

            var lines = game.Lines;
            var context = $"run {run}:\n{string.Join('\n', lines.TakeLast(40))}";
            Assert.DoesNotContain(lines, l => l.Contains("Loading is failed", StringComparison.Ordinal) || l.Contains("Load exception", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("could not be read", StringComparison.Ordinal));

            // What this start loaded is the last save the previous run wrote, or one that reached the disk
            // in the instant between its rename and its log line (then it is no save logged earlier).
            var loaded = lines.First(l => l.StartsWith(LOADED, StringComparison.Ordinal))[LOADED.Length..];
            var loadedHash = loaded.Length == 0 ? null : GameSavingLogic.ShortHash(loaded);
            Assert.True(
                loadedHash == lastWritten || (loadedHash is not null && !written.Contains(loadedHash)),
                $"run {run} loaded {loadedHash ?? "nothing"}, the last save written before the kill was {lastWritten ?? "none"}; {context}");

            // Between two saves of a run at most one group comes to rest.
            var restsSinceSave = 0;
            foreach (var line in lines)
            {
                if (line.StartsWith(REST, StringComparison.Ordinal))
                {
                    restsSeen++;
                    restsSinceSave++;
                    Assert.True(restsSinceSave <= 1, $"two groups came to rest without a save between them; {context}");
                }
                else if (SaveWritten().Match(line) is { Success: true } match)
                {
                    restsSinceSave = 0;
                    lastWritten = match.Groups[1].Value;
                    written.Add(lastWritten);
                }
            }
        }

        Assert.True(restsSeen >= KILLS, $"the built-in player should have dropped groups that came to rest, {restsSeen.ToString(CultureInfo.InvariantCulture)} did");
    }
}

[SupportedOSPlatform("linux")]
public sealed class KillChainOneTests() : KillTests(20261223);

[SupportedOSPlatform("linux")]
public sealed class KillChainTwoTests() : KillTests(20261224);

[SupportedOSPlatform("linux")]
public sealed class KillChainThreeTests() : KillTests(20261225);
