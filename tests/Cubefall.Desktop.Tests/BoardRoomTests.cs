/*
 * Builds the real game scene without a window and checks, for several window sizes with and
 * without a banner strip, that the move hint stays below the board. The constructor seeds the
 * random generator, builds the scene and leaves the menu, so the test starts on the game screen.
 * The test then resizes the screen, ticks the layout and compares the hint's rectangle with the
 * board projection for the same size.
 */
using System.Numerics;
using Cubefall.Desktop.Rendering;
using Cubefall.Engine;

namespace Cubefall.Desktop.Tests;

/// <summary>The game screen's own parts keep clear of the board the renderer fits between them.</summary>
[Collection(GameSceneCollection.NAME)]
public sealed class BoardRoomTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly GameScene _game;

    public BoardRoomTests()
    {
        GameRandom.Seed(2);
        _game = GameSceneContent.Build(_scene);
        _game.Ui.FirstGameGuide.IsAutomatic = false;
        _scene.Tick(1f / 60f);
        _game.MainMenu.ContinueGame();
        _scene.Tick(1f / 60f);
    }

    public void Dispose()
    {
        foreach (var root in _scene.Roots.ToList())
        {
            _scene.Destroy(root);
        }

        _scene.Tick(0f);
        GameRandom.Unseed();
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(540, 960, true)]
    [InlineData(720, 1280, true)]
    [InlineData(600, 800, false)]
    [InlineData(480, 1000, true)]
    public void The_move_hint_sits_below_the_front_of_the_boards_bottom_row(int width, int height, bool banner)
    {
        _scene.Input.Screen.Resize(width, height);
        var scale = _game.Ui.Canvas.ScaleFactor;
        // The banner height is in canvas units, so it is scaled to pixels; the scale is read after
        // Resize because it belongs to the new size.
        var reserved = banner ? AdsSceneContent.BANNER_HEIGHT * scale : 0f;
        _scene.Input.Screen.SetReserved(0f, reserved);
        _scene.Tick(1f / 60f);
        _scene.Tick(1f / 60f);

        var hints = new List<RectTransform>();
        _game.Ui.GameScreen.SceneObject.GetComponentsInChildren(hints, includeInactive: true);
        var hint = hints.Single(r => r.SceneObject.Name == "MoveHint").WorldRect;
        var hintTopFromTop = height - ((hint.Y + hint.Height) * scale);

        // A resting cube of the bottom row: its front face's lower edge, the lowest point it shows.
        var view = BoardView.Fit(width, height, 0f, reserved / height);
        // Screen y grows downward, so the larger value is the lower edge; columns 0 and 7 are both
        // projected and the lower one counts.
        var rowBottom = MathF.Max(
            view.ToScreen(new Vector3(0f, -0.46f, 0.46f), width, height).Y,
            view.ToScreen(new Vector3(7f, -0.46f, 0.46f), width, height).Y);

        Assert.True(hintTopFromTop >= rowBottom, $"at {width} x {height} the move hint's top ({hintTopFromTop:0.0} px from the top) overlaps the bottom row, which ends at {rowBottom:0.0} px");
    }
}
