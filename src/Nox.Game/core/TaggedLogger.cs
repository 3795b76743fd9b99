namespace Nox.Game.Core;

/// <summary>
/// A logger that puts its owner's tag before every line: "[" + tag + "]. " + message. It is the one
/// place that builds the prefix; managers make one in their <c>Init</c> from the logger they receive.
/// Nothing is written while there is no logger.
/// </summary>
public sealed class TaggedLogger
{
    private readonly string _prefix;

    public TaggedLogger(IGameLogger? logger, string tag)
    {
        Logger = logger;
        Tag = tag;
        _prefix = Prefix(tag);
    }

    /// <summary>The logger underneath (null before the owner's <c>Init</c>).</summary>
    public IGameLogger? Logger { get; }

    public string Tag { get; }

    /// <summary>A tagged logger for <paramref name="owner"/>, its tag the owner's class name.</summary>
    public static TaggedLogger For(object owner, IGameLogger? logger) => new(logger, owner.GetType().Name);

    /// <summary>The line prefix of <paramref name="tag"/>.</summary>
    public static string Prefix(string tag) => "[" + tag + "]. ";

    /// <summary>The line prefix of <paramref name="owner"/>'s class, for lines written to the console directly.</summary>
    public static string PrefixOf(object owner) => Prefix(owner.GetType().Name);

    public void Log(string message) => Logger?.Log(_prefix + message);

    public void LogError(string message) => Logger?.LogError(_prefix + message);

    public void LogError(object caller, string message) => Logger?.LogError(caller, _prefix + message);
}
