/// <summary>What the player did at a step of a match. The values are part of the replay file format.</summary>
public enum ReplayInputKind : byte
{
    /// <summary>The hanging group slid: its origin now stands in <see cref="ReplayInput.Column"/>.</summary>
    Slide = 0,

    /// <summary>A quarter turn forward through the shape table (counter-clockwise).</summary>
    TurnLeft = 1,

    /// <summary>A quarter turn backward through the shape table (clockwise).</summary>
    TurnRight = 2,

    /// <summary>The hanging group was dropped.</summary>
    Drop = 3,

    /// <summary>Play stood still from here (a window over the board, the menu, the app in the background).</summary>
    Pause = 4,

    /// <summary>Play went on from here.</summary>
    Resume = 5,

    /// <summary>
    /// The game was closed and started again, and the match came back from the saved game here: the board
    /// as a saved game restores it (the hanging group back at the top in its first turn, the timers full).
    /// </summary>
    Reload = 6,
}

/// <summary>
/// One input of a match: what happened, after how many fixed steps of the board it happened (it acts
/// before the next step), and for a slide the column the group's origin was moved to.
/// </summary>
public readonly record struct ReplayInput(int Step, ReplayInputKind Kind, int Column = 0)
{
    /// <summary>The columns a group's origin can stand in: a group's cubes lie 0 to 3 columns right of it.</summary>
    public const int MIN_COLUMN = -3;

    public const int MAX_COLUMN = 7;
}
