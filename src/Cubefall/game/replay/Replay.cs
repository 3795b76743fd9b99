/// <summary>
/// A recorded match: the seed of its generator, the rules it was played under, when it began, the
/// player's inputs by step number, and the state it reached when it was written (so that a re-run can
/// tell whether the file tells the truth). Nothing that the inputs decide is stored.
/// </summary>
public sealed class Replay
{
    /// <summary>
    /// The rules this build plays: the board, the shapes, the speeds and intervals, the generator and the
    /// order of its draws. A change to any of them that changes where a cube lands raises it, and a replay
    /// of other rules is refused rather than re-run wrongly.
    /// </summary>
    public const int RULES_VERSION = 1;

    public Replay(ulong seed, IEnumerable<ReplayInput>? inputs = null)
    {
        Seed = seed;
        if (inputs is not null)
        {
            Inputs.AddRange(inputs);
        }
    }

    public int RulesVersion { get; init; } = RULES_VERSION;

    public ulong Seed { get; }

    /// <summary>When the match began, in Unix seconds (UTC); 0 when not known.</summary>
    public long StartedUnixSeconds { get; init; }

    /// <summary>The inputs in the order they came, their steps never decreasing.</summary>
    public List<ReplayInput> Inputs { get; } = [];

    /// <summary>The state the match had reached when the file was written; null when the writer left it open.</summary>
    public ReplayResult? Result { get; set; }
}

/// <summary>
/// Where a match stood: the board steps taken, the score its merges made, the highest cube type it had,
/// a hash of the board (<see cref="ReplayBoard.Hash"/>) and whether it had ended.
/// </summary>
public readonly record struct ReplayResult(int Steps, int Score, int HighestType, ulong BoardHash, bool Ended)
{
    /// <summary>The highest cube's number: 2 for type 0, 2048 for type 10.</summary>
    public double HighestNumber => Math.Pow(2, HighestType + 1);

    public string HashText => BoardHash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
