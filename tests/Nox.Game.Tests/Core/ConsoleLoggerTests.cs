/*
 * Checks that ConsoleLogger passes its calls on to the engine console, by capturing the console
 * and comparing the full list of lines.
 */
using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.Tests.Core;

public class ConsoleLoggerTests
{
    [Fact]
    public void Lines_reach_the_engine_console_at_their_level_with_the_caller_as_context()
    {
        var logger = new ConsoleLogger();
        var caller = new object();
        using var log = ConsoleLog.Capture();

        logger.Log("info line");
        logger.LogError("error line");
        logger.LogError(caller, "error with caller");

        // Comparing whole lines in order also catches an extra line or a missing one.
        Assert.Equal(
            [
                new LogLine(LogLevel.Information, "info line", null),
                new LogLine(LogLevel.Error, "error line", null),
                new LogLine(LogLevel.Error, "error with caller", caller),
            ],
            log.Lines);
    }
}
