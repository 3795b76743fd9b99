/// <summary>The movement loop's state.</summary>
public enum MovementStateType
{
    /// <summary>The match is over: nothing moves and nothing merges until a restart or a load.</summary>
    GameOver = 0,

    /// <summary>A group hangs at the top of the board and waits for the player.</summary>
    Waiting = 1,

    /// <summary>The player has dropped the group; the loop waits for the respawn delay.</summary>
    Moving = 2,
}
