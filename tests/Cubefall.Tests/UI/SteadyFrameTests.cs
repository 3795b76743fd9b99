/*
 * Guards against garbage in settled interface frames by comparing the thread's allocated bytes
 * before and after 120 frames. Each frame ticks the scene and then reads the graphics through
 * WalkLikeTheRenderer, which OurGamesWindowTests uses as well.
 */
using System.Numerics;
using Cubefall.Engine;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.UI;

[Collection(BoardSceneCollection.NAME)]
public class SteadyFrameTests
{
    /// <summary>What the window's interface drawing asks of the scene each frame: the graphics, their places, colours and lines.</summary>
    internal static int WalkLikeTheRenderer(UiGameScene t, List<UIGraphic> graphics)
    {
        // Clearing keeps the list's capacity, so a reused list stops allocating once it is large
        // enough.
        graphics.Clear();
        t.Ui.Canvas.CollectGraphics(graphics);
        // Summing and returning the values makes every read count for something.
        var work = 0;
        foreach (var g in graphics)
        {
            work += g.DrawColor.A + (int)g.RectTransform.WorldRect.Width;
            if (g is UIText text)
            {
                work += text.Lines.Count + (int)text.LayoutFontSize;
            }
        }

        return work;
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("game with pause window")]
    [InlineData("settings over the menu")]
    [InlineData("game with the banner")]
    public void A_steady_frame_of_the_interface_allocates_nothing(string state)
    {
        using var t = new UiGameScene(withAds: state.Contains("banner", StringComparison.Ordinal));
        // "menu" has no case because the scene already starts there.
        switch (state)
        {
            case "game with the banner":
                t.Tap(t.Controls.MenuPlay);
                // Loading must be finished first, since work still pending would allocate during
                // the measured frames.
                t.TickUntil(() => t.Ui.AdBanner.IsShown && t.Game.Ads.Executor.PendingCount == 0 && t.Game.Ads.Manager.IsVideoLoaded(), "the banner and the videos should load");

                break;
            case "game with pause window":
                t.Tap(t.Controls.MenuPlay);
                t.Menu.ShowPauseWindow();
                break;
            case "settings over the menu":
                t.Menu.ShowSettingsWindow();
                break;
        }

        t.Scene.Input.Pointers.PointerHover(new Vector2(270f, 400f));
        var graphics = new List<UIGraphic>(256);
        // Unmeasured frames let opening animations, compilation and caches settle.
        for (var i = 0; i < 120; i++)
        {
            t.Tick();
            WalkLikeTheRenderer(t, graphics);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            t.Tick();
            WalkLikeTheRenderer(t, graphics);
        }

        // Read before the message below is built, because that string is itself an allocation.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"120 steady frames of the {state} allocated {allocated} bytes");
    }
}
