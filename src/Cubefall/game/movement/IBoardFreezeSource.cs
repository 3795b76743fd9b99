/// <summary>
/// Says whether play stands still: while it does, the movement loop neither lets cubes fall nor merges
/// nor spawns, and the player's controls leave the board alone. The interface implements it (a window
/// over the game screen, or the game screen not shown).
/// </summary>
public interface IBoardFreezeSource
{
    bool IsBoardFrozen { get; }
}
