/// <summary>
/// The controls of each kind of input, as the how-to-play and the key hints show them: a key cap (the
/// key's or button's own marking, the same in every language) and the action it does (a localised term).
/// </summary>
public static class ControlsLegend
{
    public readonly record struct Entry(string Cap, string ActionTerm);

    private static readonly Entry[] _keys =
    [
        new("← →", TermKeys.Game.MOVE),
        new("↑  X", TermKeys.Game.ROTATE_RIGHT),
        new("Z", TermKeys.Game.ROTATE_LEFT),
        new("↓", TermKeys.Game.DROP),
    ];

    private static readonly Entry[] _gamepad =
    [
        new("◀ ▶", TermKeys.Game.MOVE),
        new("A", TermKeys.Game.ROTATE_RIGHT),
        new("X", TermKeys.Game.ROTATE_LEFT),
        new("Y", TermKeys.Game.DROP),
    ];

    /// <summary>The keys or buttons of <paramref name="kind"/>: move, turn right, turn left, drop; none for pointer input.</summary>
    public static IReadOnlyList<Entry> For(InputKind kind) => kind switch
    {
        InputKind.Keys => _keys,
        InputKind.Gamepad => _gamepad,
        _ => [],
    };

    /// <summary>The cap of the pause control: the Escape key, or the gamepad's start button.</summary>
    public static string PauseCap(InputKind kind) => kind == InputKind.Gamepad ? "Start" : "Esc";
}
