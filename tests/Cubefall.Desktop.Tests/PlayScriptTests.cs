/*
 * Runs the repository's play script as a child process, once per informational option, and judges
 * it by exit code and printed text.
 */
using System.Collections;

namespace Cubefall.Desktop.Tests;

public class PlayScriptTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("--version")]
    public void Asking_the_play_script_for_help_or_the_version_answers_without_a_display_a_virtual_screen_or_the_content_server(string option)
    {
        var environment = new Dictionary<string, string>();
        foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            environment[(string)e.Key] = (string?)e.Value ?? "";
        }

        // With both variables removed, a script that first looked for a display would find none,
        // so exit code 0 shows that the answer does not depend on one.
        environment.Remove("DISPLAY");
        environment.Remove("WAYLAND_DISPLAY");

        var (exit, output) = ReleaseArchive.Run(Path.Combine(ReleaseTests.RepositoryRoot(), "play"), [option], environment, TimeSpan.FromMinutes(5));

        Assert.True(exit == 0, $"./play {option} ended with {exit}:\n{output}");
        Assert.Contains(option == "--help" ? "--data-dir" : GameVersion.Text, output, StringComparison.Ordinal);
        Assert.DoesNotContain("virtual screen", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Content server", output, StringComparison.Ordinal);
    }
}
