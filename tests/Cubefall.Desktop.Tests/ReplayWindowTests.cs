using System.Runtime.Versioning;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// Replays as a player and a server meet them: every match of the real game, in the window and without
/// one, is recorded into replays/ of its data folder, and <c>--verify-replay</c> re-runs a file headless
/// and says whether it tells the truth.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class ReplayWindowTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("cubefall-replays-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static (int Exit, string Output) Verify(string file)
    {
        using var game = GameProcess.Start(["--verify-replay", file], display: null);
        var exit = game.WaitForExit(TimeSpan.FromSeconds(60));
        return (exit, game.Output);
    }

    private static string OnlyReplay(string dataDir) => Assert.Single(Directory.GetFiles(Path.Combine(dataDir, "replays"), "*.cfr"));

    /// <summary>The last slide before a drop, moved one column toward the middle: where that group falls changes.</summary>
    private static byte[] WithOneInputChanged(string file)
    {
        var replay = ReplayCodec.ReadFile(file);
        var inputs = replay.Inputs;
        var i = Enumerable.Range(0, inputs.Count - 1).First(k => inputs[k].Kind == ReplayInputKind.Slide && inputs[k + 1].Kind == ReplayInputKind.Drop);
        inputs[i] = inputs[i] with { Column = inputs[i].Column <= 2 ? inputs[i].Column + 1 : inputs[i].Column - 1 };
        return ReplayCodec.Write(replay);
    }

    [Fact]
    public void A_headless_autoplayed_match_verifies_and_the_same_file_with_one_input_changed_does_not()
    {
        if (!OperatingSystem.IsLinux() || WindowTestHost.GameDllPath() is null)
        {
            return;
        }

        var data = Path.Combine(_root, "headless");
        using (var game = GameProcess.Start(["--headless", "--frames", "3600", "--seed", "3", "--data-dir", data], display: null))
        {
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(120)));
        }

        var file = OnlyReplay(data);
        var (exit, output) = Verify(file);
        Assert.True(exit == 0, $"exit {exit}:\n{output}");
        Assert.Contains("Re-run: score ", output, StringComparison.Ordinal);
        Assert.Contains("verified", output, StringComparison.Ordinal);

        var changed = Path.Combine(_root, "changed.cfr");
        File.WriteAllBytes(changed, WithOneInputChanged(file));
        (exit, output) = Verify(changed);
        Assert.True(exit == 1, $"exit {exit}:\n{output}");
        Assert.Contains("does not verify", output, StringComparison.Ordinal);

        var garbage = Path.Combine(_root, "garbage.cfr");
        File.WriteAllText(garbage, "not a replay at all");
        (exit, output) = Verify(garbage);
        Assert.True(exit == 2, $"exit {exit}:\n{output}");
        Assert.Contains("does not begin with \"CFRP\"", output, StringComparison.Ordinal);
        Assert.Equal(2, Verify(Path.Combine(_root, "missing.cfr")).Exit);
    }

    [WindowFact]
    public void A_match_autoplayed_in_the_window_verifies_headless()
    {
        var data = Path.Combine(_root, "window");
        using (var screen = VirtualScreen.Start())
        using (var game = GameProcess.Start(["--data-dir", data, "--autoplay", "--frames", "1200", "--seed", "3", "--width", "270", "--height", "480", "--how-to-play", "skip"], screen.Display))
        {
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(120)));
        }

        var file = OnlyReplay(data);
        var replay = ReplayCodec.ReadFile(file);
        Assert.Contains(replay.Inputs, i => i.Kind == ReplayInputKind.Drop);
        Assert.True(replay.Result!.Value.Steps > 600, $"the window should have played most of its 1200 frames, not {replay.Result.Value.Steps} steps");
        var (exit, output) = Verify(file);
        Assert.True(exit == 0, $"exit {exit}:\n{output}");
    }

    public static TheoryData<string> ViewerLanguages() => ["en", "ar", "hi"];

    /// <summary>
    /// The viewer opened with --replay on a short match it plays to the end (then it holds still): the
    /// board, the score, the time, the bar and the four buttons, in English, Arabic (mirrored) and Hindi.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(ViewerLanguages))]
    public void The_replay_viewer_looks_as_its_reference(string lang)
    {
        var file = Path.Combine(_root, "short.cfr");
        File.WriteAllBytes(file, ReplayCodec.Write(AutoPlayedReplay.Play(seed: 42, steps: 5 * 60)));
        using var game = WindowTestHost.Start("replay-viewer-" + lang, pressPlay: false, "--lang", lang, "--replay", file);
        game.MoveMouse(1, 1);
        game.WaitUntilSettled("viewer");
        var failure = ReferencePictures.Compare($"replay-{lang}", game.Screenshot("viewer"), game.ShotDir);
        Assert.True(failure is null, failure);
    }
}
