using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Cubefall.Engine;

namespace Cubefall.Desktop.Tests;

using static TwoDevicesWindowTests;

/// <summary>
/// Two real game processes, each with its own data folder and screen, given one cloud folder: two devices
/// of one player. Going to the background and back is the window losing and getting the focus.
/// </summary>
public sealed partial class TwoDevicesWindowTests
{

    [GeneratedRegex(@"Final score: (\d+) \(best (\d+)\)")]
    private static partial Regex FinalScore();

    internal static (int Score, int Best) Final(string output)
    {
        var m = FinalScore().Match(output);
        Assert.True(m.Success, "the game should report its final score:\n" + output);
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>The cloud record as the player's other device would read it.</summary>
    internal static CloudSaveData CloudRecord(string cloudFolder)
    {
        using var client = new LocalGameServices(new LocalGameServicesSettings { CloudFolder = cloudFolder });
        client.Authenticate(silent: true, _ => { });
        client.Settle();
        SavedGameMetadata? meta = null;
        client.SavedGames.OpenWithAutomaticConflictResolution("cloudSaveData", DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime, (_, m) => meta = m);
        client.Settle();
        byte[]? bytes = null;
        client.SavedGames.ReadBinaryData(meta!, (_, b) => bytes = b);
        client.Settle();
        var record = new CloudSaveData();
        record.LoadFromString(Encoding.UTF8.GetString(bytes ?? []));
        return record;
    }

    internal static CloudSaveData WaitForCloud(string cloudFolder, Func<CloudSaveData, bool> condition, string what, WindowTestHost game)
    {
        var deadline = Environment.TickCount64 + 10_000;
        while (true)
        {
            var record = CloudRecord(cloudFolder);
            if (condition(record))
            {
                return record;
            }

            Assert.True(Environment.TickCount64 < deadline, what + "; game output:\n" + game.Output);
            Thread.Sleep(200);
        }
    }

    internal static void WaitForOutput(WindowTestHost game, string line, int count = 1) => game.WaitForOutput(line, count, seconds: 10);

    /// <summary>Drops <paramref name="groups"/> groups with the drop key, then lets the board come to rest.</summary>
    internal static void Drop(WindowTestHost game, int groups) => game.DropGroups(groups);

    /// <summary>
    /// The app goes to the background and comes back (it logs neither, so the time away is a fixed 0.6 s of
    /// frames); the pause window that the time away opened is closed.
    /// </summary>
    internal static void AwayAndBack(WindowTestHost game)
    {
        game.FocusNothing();
        Thread.Sleep(600);
        game.Focus();
        Thread.Sleep(300);
        game.Key("Escape");
    }

    [WindowFact]
    public void A_game_quit_in_one_process_is_continued_in_the_other_and_the_first_continues_what_the_second_played()
    {
        var cloud = TestFolders.New("quit-cloud");
        var dataA = WindowTestHost.NewDataDir("quit-a");
        var dataB = WindowTestHost.NewDataDir("quit-b");

        // A plays and quits (the session's SIGTERM, the way the close button ends the loop): nothing else sends its game.
        int scoreA;
        using (var a = WindowTestHost.Start("quit-a", dataA, pressPlay: true, "--cloud-dir", cloud))
        {
            Drop(a, 9);
            Assert.Equal(0, a.CloseGracefully());
            scoreA = Final(a.Output).Score;
            Assert.Contains("SaveToCloud. The cloud copy was written on quit", a.Output, StringComparison.Ordinal);
        }

        Assert.True(scoreA > 0, "A should have scored");
        Assert.Equal(scoreA, CloudRecord(cloud).Score);

        // B starts, continues A's board and score, plays further and quits with Ctrl+C.
        int scoreB;
        using (var b = WindowTestHost.Start("quit-b", dataB, pressPlay: false, "--cloud-dir", cloud))
        {
            WaitForOutput(b, "Finish load game from Cloud. Result: True");
            b.MoveMouse(1, 1);
            b.WaitUntilSettled("b-continues-a");
            b.TapAt(UiLayout.MenuPlay);
            b.WaitUntilSettled("b-playing");
            Drop(b, 6);
            Assert.Equal(0, b.CloseWithSignal("INT"));
            scoreB = Final(b.Output).Score;
        }

        Assert.True(scoreB > scoreA, $"B should play on from A's {scoreA}, it ended at {scoreB}");
        Assert.Equal(scoreB, CloudRecord(cloud).Score);

        // A starts again and continues B's; a hang-up (the terminal closed) quits it the same way.
        using var again = WindowTestHost.Start("quit-a-again", dataA, pressPlay: false, "--cloud-dir", cloud);
        WaitForOutput(again, "Finish load game from Cloud. Result: True");
        Assert.Equal(0, again.CloseWithSignal("HUP"));
        Assert.Equal(scoreB, Final(again.Output).Score);
        Assert.Contains("SaveToCloud. The cloud copy was written on quit", again.Output, StringComparison.Ordinal);
    }
}

/// <summary>
/// The same two devices, the other way round: a game sent while the other process runs. A class of its
/// own, so that the two long tests run side by side.
/// </summary>
public sealed class TwoDevicesSendWindowTests
{
    [WindowFact]
    public void A_game_sent_by_one_process_replaces_an_older_game_in_the_other_and_the_first_takes_back_what_the_second_played()
    {
        var cloud = TestFolders.New("two-devices-cloud");
        var dataA = WindowTestHost.NewDataDir("device-a");
        var dataB = WindowTestHost.NewDataDir("device-b");

        // B played a little, long ago, never signed in.
        int olderB;
        using (var older = WindowTestHost.Start("device-b-older", dataB, pressPlay: true, "--cloud-dir", cloud, "--sign-in", "fails"))
        {
            Drop(older, 3);
            Assert.Equal(0, older.CloseGracefully());
            olderB = Final(older.Output).Score;
        }

        // A plays longer and goes to the background and back: its game goes to the cloud.
        using var a = WindowTestHost.Start("device-a", dataA, pressPlay: true, "--cloud-dir", cloud);
        Drop(a, 9);
        AwayAndBack(a);
        // (Its sign-in wrote the first copy, with the game it started with.)
        var sentByA = WaitForCloud(cloud, r => r.SaveCounter >= 2, "A's resume should send its game", a);
        Assert.True(sentByA.Score > olderB, $"A's game ({sentByA.Score}) should be ahead of B's older one ({olderB})");

        // B starts, signs in and shows A's game.
        using var b = WindowTestHost.Start("device-b", dataB, pressPlay: false, "--cloud-dir", cloud);
        WaitForOutput(b, "Finish load game from Cloud. Result: True");
        b.MoveMouse(1, 1);
        b.WaitUntilSettled("b-with-a-s-game");

        // B plays on from there and sends its longer game when it comes back from the background.
        b.TapAt(UiLayout.MenuPlay);
        b.WaitUntilSettled("b-playing");
        Drop(b, 6);
        AwayAndBack(b);
        var sentByB = WaitForCloud(cloud, r => r.Score > sentByA.Score, $"B's resume should send the game it played further from A's {sentByA.Score}", b);

        // A goes to the background and comes back, and takes B's game.
        AwayAndBack(a);
        WaitForOutput(a, "SaveToCloud. LoadFromCloud");
        WaitForOutput(a, "Finish load game from Cloud. Result: True");
        a.MoveMouse(1, 1);
        a.Screenshot("a-with-b-s-game").Dispose();

        Assert.Equal(0, a.CloseGracefully());
        Assert.Equal(0, b.CloseGracefully());
        var (scoreA, bestA) = Final(a.Output);
        Assert.True(scoreA >= sentByB.Score, $"A should play on from B's game ({sentByB.Score}), it ended at {scoreA}");
        Assert.True(bestA >= sentByA.BestScore, "a cloud load never lowers the best score");
    }
}
