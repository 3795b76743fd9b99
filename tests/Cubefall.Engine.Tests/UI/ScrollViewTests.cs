/*
 * Exercises a masked, scrolling grid of buttons through the same pointer calls a player's input
 * would make. Each test gets its list from List, which has already run one frame so the grid has
 * placed its cells, then scrolls, drags or presses and checks the offset, the button centres and
 * the recorded clicks. At canvas scale 1 a button's centre can be passed straight to the pointer
 * as a screen position. A change to the items or the language needs another Tick before positions
 * are read.
 */
using System.Numerics;

namespace Cubefall.Engine.Tests.UI;

/// <summary>A scrolling list: grid layout, the wheel and drags, the mask, and which presses still click.</summary>
public sealed class ScrollViewTests
{
    // A 200 × 200 list at the screen's lower left (canvas scale 1), six 90 × 90 buttons two to a row, centred: three rows of 90 with 10 between.
    private static (UITestScene T, UIScrollView Scroll, List<UIButton> Items, List<string> Clicks) List()
    {
        var t = new UITestScene();
        var clicks = new List<string>();
        var viewport = t.Add("List", null, Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 200f));
        viewport.SceneObject.AddComponent<UIImage>().Color = new ColorRgba(0, 0, 0, 0);
        viewport.SceneObject.AddComponent<UIRectMask>();
        var scroll = viewport.SceneObject.AddComponent<UIScrollView>();
        var content = t.Scene.CreateObject("Content", viewport.Transform).AddComponent<RectTransform>().Stretch();
        var grid = content.SceneObject.AddComponent<UIGridLayout>();
        grid.CellSize = new Vector2(90f, 90f);
        grid.Spacing = new Vector2(10f, 10f);
        grid.Columns = 2;
        scroll.SetContent(content);
        // The buttons start at 1 × 1 on the corner; the grid gives them their real size and place
        // in the tick below, so centres read before it would be wrong.
        var items = Enumerable.Range(0, 6).Select(i => t.AddButton("Item" + i, Vector2.Zero, Vector2.One, content.Transform, clicks)).ToList();
        t.Tick();
        return (t, scroll, items, clicks);
    }

    private static Vector2 CenterOf(Component c) => c.SceneObject.GetComponent<RectTransform>()!.WorldRect.Center;

    [Fact]
    public void The_grid_places_rows_from_the_top_and_the_list_scrolls_within_its_content()
    {
        var (t, scroll, items, _) = List();
        // Two cells and a gap take 190 of the 200 units, leaving 5 at each side: the first centre
        // is x 5 + 45 and y 200 - 45. The third row lies 2 × 100 lower, at -45.
        Assert.Equal(new Vector2(50f, 155f), CenterOf(items[0]));
        Assert.Equal(new Vector2(150f, 155f), CenterOf(items[1]));
        Assert.Equal(new Vector2(50f, -45f), CenterOf(items[4]));
        // The content is 3 × 90 + 2 × 10 = 290 high in a 200 high viewport, so 90 can scroll.
        Assert.Equal(90f, scroll.MaxOffset, 3);

        // One wheel notch down moves the content up by 80, taking the first centre from 155 to
        // 235. Five more would pass the end and stop at 90.
        t.Scene.Input.Pointers.Scroll(new Vector2(100f, 100f), -1f);
        Assert.Equal(80f, scroll.Offset);
        Assert.Equal(new Vector2(50f, 235f), CenterOf(items[0]));
        t.Scene.Input.Pointers.Scroll(new Vector2(100f, 100f), -5f);
        Assert.Equal(90f, scroll.Offset);
        // This point is outside the 200 × 200 list, so the wheel leaves the offset alone; inside,
        // five notches up would have brought it back to 0.
        t.Scene.Input.Pointers.Scroll(new Vector2(300f, 300f), 5f);
        Assert.Equal(90f, scroll.Offset);

        items[5].SceneObject.SetActive(false);
        items[4].SceneObject.SetActive(false);
        // Inactive items take no cell. Two rows are 190 high and fit the viewport, so the layout
        // pass pulls the old offset of 90 back to 0.
        t.Tick();
        Assert.Equal(0f, scroll.Offset);
        Assert.Equal(0f, scroll.MaxOffset, 3);
    }

    [Fact]
    public void What_the_mask_cuts_away_cannot_be_pressed()
    {
        var (t, _, items, clicks) = List();
        // The second row ends at y 10 and the third begins at y 0, so y 5 falls in the gap between
        // them.
        t.Click(CenterOf(items[4]).X, 5f);
        Assert.Empty(clicks);
        var below = CenterOf(items[4]);
        Assert.Null(t.Canvas.Raycast(below));
        // The clip of a button inside the list is the viewport's rectangle, although the button
        // itself lies wholly below it.
        Assert.Equal(new Rect2D(0f, 0f, 200f, 200f), UICanvas.ClipOf(items[4].SceneObject.GetComponent<UIImage>()!));
    }

    [Fact]
    public void A_drag_in_the_list_scrolls_and_does_not_click_but_a_button_outside_a_list_still_clicks_after_a_long_press_path()
    {
        var (t, scroll, items, clicks) = List();
        var start = CenterOf(items[0]);
        t.Scene.Input.Pointers.PointerDown(0, start);
        t.Scene.Input.Pointers.PointerMove(0, start + new Vector2(0f, 30f));
        t.Scene.Input.Pointers.PointerUp(0, start + new Vector2(0f, 30f));
        // The content follows the pointer one to one, and a press that became a scroll must not
        // also click the button it began on.
        Assert.Equal(30f, scroll.Offset);
        Assert.Empty(clicks);

        // A small wobble is still a tap.
        var now = CenterOf(items[0]);
        t.Scene.Input.Pointers.PointerDown(0, now);
        t.Scene.Input.Pointers.PointerMove(0, now + new Vector2(4f, 0f));
        t.Scene.Input.Pointers.PointerUp(0, now + new Vector2(4f, 0f));
        Assert.Equal(["Item0"], clicks);

        var free = t.AddButton("Free", new Vector2(400f, 400f), new Vector2(120f, 120f), clicks: clicks);
        t.Tick();
        // The pointer travels about 57 units, far more than the drag above, but both ends lie
        // within the button's span of 340 to 460 and there is no list to claim the movement.
        t.Click(new Vector2(380f, 380f), new Vector2(420f, 420f));
        Assert.Equal(["Item0", "Free"], clicks);
        Assert.NotNull(free);
    }

    [Fact]
    public void Rows_fill_from_the_right_while_the_language_is_written_right_to_left()
    {
        var (t, _, items, _) = List();
        var package = new LocalizationPackage("en", TermTable.Parse("@languages en ar\n[A]\nen = a\nar = b\n"));
        items[0].Transform.Parent!.SceneObject.GetComponent<UIGridLayout>()!.Package = package;
        package.CurrentLanguageCode = "ar";
        t.Tick();
        // Only the columns swap, 50 with 150; the row stays at y 155.
        Assert.Equal(new Vector2(150f, 155f), CenterOf(items[0]));
        Assert.Equal(new Vector2(50f, 155f), CenterOf(items[1]));

        package.CurrentLanguageCode = "en";
        t.Tick();
        Assert.Equal(new Vector2(50f, 155f), CenterOf(items[0]));
    }
}
