namespace Cubefall.Engine;

/// <summary>
/// A long-lived object that another one needs and that should always be there (a manager's
/// <c>Instance</c>, a collaborator wired at start-up). When it is missing, the reader goes on without it,
/// as before, but no longer silently: one error line names what is missing and who needed it, once per
/// pair in a run, so a frame loop that asks every frame does not fill the log.
/// </summary>
public static class Required
{
    private static readonly HashSet<(Type, string)> _reported = [];

    /// <summary><paramref name="value"/> itself; when it is null, the first time for this reader, one error line.</summary>
    public static T? Of<T>(T? value, string reader)
        where T : class
    {
        if (value is null)
        {
            Report(typeof(T), reader);
        }

        return value;
    }

    private static void Report(Type missing, string reader)
    {
        lock (_reported)
        {
            if (!_reported.Add((missing, reader)))
            {
                return;
            }
        }

        ConsoleLog.LogError($"{missing.Name} is missing: {reader} goes on without it.");
    }
}
