/*
 * Tests the cross-promotion window end to end against a catalog read from disk, with no network.
 * Cache returns a delegate that seeds the scene's data folder, ReadyScene hands it to a
 * UiGameScene together with SolidPictureCodec and ticks until the manager is ready, and the tests
 * then tap, scroll or press keys and advance frames. Opened store pages are read back from the
 * scene's Browser. The menu button follows readiness by up to one frame, so tests that tap it tick
 * once more after ReadyScene.
 */
using System.Numerics;
using System.Text;
using Cubefall.Engine;
using Cubefall.Tests.Support;
using Nox.Game.OurGames;

namespace Cubefall.Tests.UI;

/// <summary>A codec that turns any bytes into a 4 × 4 picture of the colour of the first three bytes (the window does not care what the pictures show).</summary>
public sealed class SolidPictureCodec : IPictureCodec
{
    /// <summary>
    /// Needs at least one byte, since data[0] is read unconditionally. Shorter input repeats its
    /// last byte, so a single byte 50 gives the grey 50, 50, 50. The size limit is ignored because
    /// the result is 4 × 4 whatever comes in.
    /// </summary>
    public bool TryDecode(byte[] data, int maxSide, out DecodedPicture picture, out string error)
    {
        var rgba = new byte[4 * 4 * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (data[0], data[Math.Min(1, data.Length - 1)], data[Math.Min(2, data.Length - 1)], 255);
        }

        picture = new DecodedPicture(4, 4, rgba);
        error = "";
        return true;
    }

    public bool TryEncodePng(DecodedPicture picture, out byte[] png, out string error)
    {
        png = [1, 2, 3];
        error = "";
        return true;
    }
}

/// <summary>The cross-promotion window and the menu's button, over a cross-promotion cache the test writes, offline.</summary>
[Collection(BoardSceneCollection.NAME)]
public class OurGamesWindowTests
{
    /// <summary>A cache of version 1 and a catalog of <paramref name="names"/>, each with a picture in its own colour.</summary>
    private static Action<string> Cache(params string[] names) => dataFolder =>
    {
        var folder = Path.Combine(dataFolder, OurGamesManager.FOLDER_NAME);
        Directory.CreateDirectory(folder);
        // The version and the catalog both have to be in the folder before the scene starts,
        // because the tests expect readiness from these files alone.
        File.WriteAllText(Path.Combine(folder, OurGamesManager.VERSION_FILE_NAME), "1");
        File.WriteAllText(Path.Combine(folder, OurGamesManager.CATALOG_FILE_NAME), CatalogJson(names));
        for (var i = 0; i < names.Length; i++)
        {
            // Picture i is a pure red of 10 × (i + 1): 10, 20, 30 and so on. Tests can therefore
            // tell from the first byte of a sprite which file it came from.
            File.WriteAllBytes(Path.Combine(folder, "p" + i + ".png"), [(byte)(10 * (i + 1)), 0, 0]);
        }
    };

    /// <summary>
    /// Names go into the JSON and the address without escaping, so they must be plain letters. One
    /// name "A" gives GamesCount 1 and a Game0 entry with picture p0.png. The address already
    /// carries "?id=1", which makes the window append its referrer with "&amp;".
    /// </summary>
    private static string CatalogJson(params string[] names)
    {
        var json = new StringBuilder("{\"GamesCount\":" + names.Length);
        for (var i = 0; i < names.Length; i++)
        {
            json.Append($",\"Game{i}\":{{\"GameName\":\"{names[i]}\",\"ImagePath\":\"p{i}.png\",\"AndroidUrl\":\"https://store.example/{names[i]}?id=1\"}}");
        }

        return json.Append('}').ToString();
    }

    /// <summary>
    /// Gives the manager at most 60 frames to load its cache and fails here, with a clear message,
    /// rather than later in a test. The caller owns the returned scene and must dispose it.
    /// </summary>
    private static UiGameScene ReadyScene(params string[] names)
    {
        var t = new UiGameScene(prepareDataFolder: Cache(names), pictures: new SolidPictureCodec());
        for (var i = 0; i < 60 && !t.Game.OurGames.IsReady; i++)
        {
            t.Tick();
        }

        Assert.True(t.Game.OurGames.IsReady, "the manager should be ready from its cache");
        return t;
    }

    /// <summary>
    /// Items keeps hidden tiles too, so a test that means the visible ones has to filter by the
    /// active flag.
    /// </summary>
    private static List<OurGamesDialogItem> ActiveTiles(UiGameScene t) =>
        t.Ui.OurGamesWindow.Items.Where(i => i.SceneObject.ActiveSelf).ToList();

    [Fact]
    public void The_menu_button_switches_on_in_the_first_frame_after_the_catalog_is_ready()
    {
        using var t = new UiGameScene(prepareDataFolder: Cache());
        var button = t.Controls.MenuMoreGames.SceneObject;
        Assert.False(button.ActiveSelf, "the button is hidden while the catalog is not ready");

        var frames = 0;
        // The frame cap ends the loop if readiness never comes, and the assertion below then
        // fails. The button is checked only in frames that end unready; in the frame where
        // readiness arrives its state is deliberately left open.
        while (!t.Game.OurGames.IsReady && frames++ < 60)
        {
            t.Tick();
            if (!t.Game.OurGames.IsReady)
            {
                Assert.False(button.ActiveSelf, "the button must not show before the catalog is ready");
            }
        }

        Assert.True(t.Game.OurGames.IsReady, "an empty catalog from the cache is ready at once");
        // Readiness is seen by the button one frame later at the latest, hence the single extra
        // tick.
        t.Tick();
        Assert.True(button.ActiveSelf, "the button should switch on in the first frame after readiness");
    }

    [Fact]
    public void Three_games_and_one_tile_make_two_clones_once_and_a_shorter_catalog_hides_the_extra_tile()
    {
        using var t = ReadyScene("Alpha", "Gamma", "Delta");
        var window = t.Ui.OurGamesWindow;
        Assert.Single(window.Items);
        // The tiles' common parent is kept so that its child count can be compared with Items: a
        // clone left out of the list would show up only there.
        var tiles = window.Items[0].Transform.Parent!;

        t.Tick();
        t.Tap(t.Controls.MenuMoreGames);
        t.Tick(30);
        Assert.Equal(["OurGamesWindow"], t.ActiveWindows);
        Assert.Equal(3, window.Items.Count);
        Assert.Equal(3, tiles.ChildCount);
        Assert.Equal(["Alpha", "Gamma", "Delta"], window.Items.Select(i => i.GameName));
        // Tiles and catalog entries are paired by position, and each tile must show the very
        // sprite object its game holds, not a copy.
        Assert.All(window.Items, i => Assert.Same(t.Game.OurGames.Games[window.Items.ToList().IndexOf(i)].ImageSprite, i.Image!.Sprite));
        // The values follow from Cache: the first picture has red 10 × 1 and the third 10 × 3.
        Assert.Equal(10, window.Items[0].Image!.Sprite!.Rgba[0]);
        Assert.Equal(30, window.Items[2].Image!.Sprite!.Rgba[0]);

        // Showing the window a second time must reuse the clones. If it cloned again, both counts
        // would rise above three.
        window.Close();
        t.Tick(30);
        window.Show();
        t.Tick(30);
        Assert.Equal(3, window.Items.Count);
        Assert.Equal(3, tiles.ChildCount);

        // The catalog is replaced in place while the window is still open, and Show is called
        // again to rebuild the tiles. Two games now meet three tiles, so the third is switched off
        // but stays in Items for reuse.
        Assert.True(t.Game.OurGames.Catalog!.TryLoadFromJson(CatalogJson("Alpha", "Gamma")));
        window.Show();
        t.Tick();
        Assert.Equal(3, window.Items.Count);
        Assert.Equal(["Alpha", "Gamma"], ActiveTiles(t).Select(i => i.GameName));
        Assert.False(window.Items[2].SceneObject.ActiveSelf, "the extra tile is hidden, not destroyed");
    }

    [Fact]
    public void Tapping_a_tile_opens_the_store_page_with_the_referrer_keeps_the_window_open_and_the_back_key_closes_it()
    {
        using var t = ReadyScene("Alpha", "Gamma", "Delta");
        t.Tick();
        t.Tap(t.Controls.MenuMoreGames);
        t.Tick(30);
        // Taken after the menu button was tapped, so a sound from that tap is already in the count
        // and only the tile's own tap is measured.
        var clicks = t.Audio.Clicks;

        t.Tap(t.Ui.OurGamesWindow.Items[1].Button!);
        t.Tick();
        // The referrer is one parameter whose value is itself a query, so its "=" and "&" are
        // escaped as %3D and %26. Unescaped, utm_medium would become a separate parameter of the
        // store address.
        Assert.Equal(["https://store.example/Gamma?id=1&referrer=utm_source%3Dmy_games%26utm_medium%3DCubefall"], t.Browser.Opened);
        Assert.Equal(clicks, t.Audio.Clicks);
        Assert.Equal(["OurGamesWindow"], t.ActiveWindows);

        t.PressBack();
        t.Tick(30);
        Assert.Empty(t.ActiveWindows);
    }

    [Fact]
    public void A_long_catalog_scrolls_with_the_wheel_and_a_drag_and_a_drag_that_scrolled_opens_nothing()
    {
        using var t = ReadyScene("A", "B", "C", "D", "E", "F", "G");
        t.Tick();
        t.Tap(t.Controls.MenuMoreGames);
        t.Tick(30);
        var list = t.Controls.OurGamesList;
        Assert.True(list.MaxOffset > 100f, $"seven tiles in rows of two should not fit the list (it can scroll {list.MaxOffset})");
        // World rectangles are in canvas units and pointers in screen pixels. Positions are
        // multiplied by this factor on the way to the input, and dragged distances are divided by
        // it on the way back.
        var scale = t.Ui.Canvas.ScaleFactor;
        var listRect = list.SceneObject.GetComponent<RectTransform>()!.WorldRect;

        // The last tile lies below the list: cut away, it cannot be pressed.
        var last = t.Ui.OurGamesWindow.Items[6];
        var lastAt = last.SceneObject.GetComponent<RectTransform>()!.WorldRect.Center * scale;
        Assert.False(ReferenceEquals(t.Ui.Canvas.FindHandler<IPointerClickHandler>(lastAt), last.Button), "a tile outside the list must not take a press");

        // A negative wheel value moves down the list. Two notches give two wheel steps, or the
        // maximum offset if that is smaller.
        t.Scene.Input.Pointers.Scroll(listRect.Center * scale, -2f);
        t.Tick();
        Assert.Equal(Math.Min(list.MaxOffset, 2f * list.WheelStep), list.Offset, 3);
        // Ten notches up are far more than the two that went down, so this also checks that the
        // offset stops at zero.
        t.Scene.Input.Pointers.Scroll(listRect.Center * scale, 10f);
        t.Tick();
        Assert.Equal(0f, list.Offset);

        // A drag upward that starts on a tile scrolls by the distance dragged and does not open the tile's game.
        var first = t.Ui.OurGamesWindow.Items[0].SceneObject.GetComponent<RectTransform>()!.WorldRect.Center * scale;
        t.Scene.Input.Pointers.PointerDown(0, first);
        // Four moves of 20 pixels add up to 80, and the release happens at that same point. At a
        // scale of 2 the list would have to move by 40 canvas units.
        for (var i = 1; i <= 4; i++)
        {
            t.Scene.Input.Pointers.PointerMove(0, first + new Vector2(0f, 20f * i));
            t.Tick();
        }

        t.Scene.Input.Pointers.PointerUp(0, first + new Vector2(0f, 80f));
        t.Tick();
        Assert.Equal(Math.Min(list.MaxOffset, 80f / scale), list.Offset, 2);
        Assert.Empty(t.Browser.Opened);

        // Scrolled to the end, the last tile can be tapped.
        t.Scene.Input.Pointers.Scroll(listRect.Center * scale, -100f);
        t.Tick();
        Assert.Equal(list.MaxOffset, list.Offset);
        t.Tap(last.Button!);
        Assert.Equal(["https://store.example/G?id=1&referrer=utm_source%3Dmy_games%26utm_medium%3DCubefall"], t.Browser.Opened);
    }

    [Fact]
    public void Opened_with_the_keys_the_window_starts_at_the_top_and_the_wheel_still_scrolls_it()
    {
        using var t = ReadyScene("A", "B", "C", "D", "E", "F", "G");
        t.Tick();
        var navigator = t.Ui.Canvas.SceneObject.GetComponent<UINavigator>()!;
        // The first key press brings the navigator into play, then Tab is pressed up to eight
        // times until the menu button has the focus. The limit keeps a broken focus order from
        // looping forever; the assertion after the loop reports it.
        Press(t, Key.Down);
        for (var i = 0; i < 8 && !ReferenceEquals(navigator.Focused, t.Controls.MenuMoreGames); i++)
        {
            Press(t, Key.Tab);
        }

        Assert.Same(t.Controls.MenuMoreGames, navigator.Focused);
        Press(t, Key.Enter);
        t.Tick(30);
        var list = t.Controls.OurGamesList;
        Assert.True(t.Ui.OurGamesWindow.SceneObject.ActiveSelf, "Enter on the button should open the window");
        Assert.Equal(0f, list.Offset);

        // The focus in the list does not hold it in place against the wheel.
        var listRect = list.SceneObject.GetComponent<RectTransform>()!.WorldRect;
        t.Scene.Input.Pointers.Scroll(listRect.Center * t.Ui.Canvas.ScaleFactor, -2f);
        // Several frames are run, not one, so that a focused tile pulling the list back to itself
        // would have time to show.
        t.Tick(3);
        Assert.Equal(Math.Min(list.MaxOffset, 2f * list.WheelStep), list.Offset, 3);
    }

    /// <summary>
    /// Holds the key for one frame, then lets two frames pass with it up, so that the next call
    /// counts as a new press.
    /// </summary>
    private static void Press(UiGameScene t, Key key)
    {
        t.Scene.Input.Keyboard.Press(key);
        t.Tick();
        t.Scene.Input.Keyboard.Release(key);
        t.Tick(2);
    }

    [Fact]
    public void A_steady_frame_of_the_open_scrolled_window_allocates_nothing()
    {
        using var t = ReadyScene("A", "B", "C", "D", "E", "F", "G");
        t.Tick();
        t.Tap(t.Controls.MenuMoreGames);
        t.Tick(30);
        var scale = t.Ui.Canvas.ScaleFactor;
        var centre = t.Controls.OurGamesList.SceneObject.GetComponent<RectTransform>()!.WorldRect.Center * scale;
        t.Scene.Input.Pointers.Scroll(centre, -1f);
        t.Scene.Input.Pointers.PointerHover(centre);
        // The list is created once with room to spare and reused, because growing it inside the
        // measured frames would count as an allocation.
        var graphics = new List<UIGraphic>(256);
        var clipped = 0;
        // One frame of update, drawing walk and clip lookup. It is called directly and not through
        // a delegate, so the call adds no allocation of its own. The summed clip heights prove at
        // the end that clipping was really at work.
        void Frame()
        {
            t.Tick();
            SteadyFrameTests.WalkLikeTheRenderer(t, graphics);
            foreach (var g in graphics)
            {
                clipped += UICanvas.ClipOf(g) is { } clip ? (int)clip.Height : 0;
            }
        }

        // Warm-up: first-time compilation, lazily filled caches and growing buffers have to be
        // over before the counter is read.
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"120 steady frames of the open window allocated {allocated} bytes");
        Assert.True(clipped > 0, "the tiles should be cut to the list");
    }

    [Fact]
    public void The_keyboard_reaches_a_tile_below_the_list_scrolls_it_into_view_and_enter_opens_its_game()
    {
        using var t = ReadyScene("A", "B", "C", "D", "E", "F", "G");
        t.Tick();
        t.Menu.ShowOurGamesWindow();
        t.Tick(30);
        var navigator = t.Ui.Canvas.SceneObject.GetComponent<UINavigator>()!;
        var list = t.Controls.OurGamesList;
        // Being named Key, this local function hides the enum of that name in expressions, which
        // is why the calls below write Cubefall.Engine.Key in full. The five frames after the
        // release let the list follow the focus.
        void Key(Key key)
        {
            t.Scene.Input.Keyboard.Press(key);
            t.Tick();
            t.Scene.Input.Keyboard.Release(key);
            t.Tick(5);
        }

        Key(Cubefall.Engine.Key.Down);
        // Seven tiles in rows of two make four rows, with the last tile alone in the fourth. Up to
        // nine Down presses, counting the one above, are allowed for reaching it.
        for (var i = 0; i < 8 && !ReferenceEquals(navigator.Focused, t.Ui.OurGamesWindow.Items[6].Button); i++)
        {
            Key(Cubefall.Engine.Key.Down);
        }

        Assert.Same(t.Ui.OurGamesWindow.Items[6].Button, navigator.Focused);
        Assert.True(list.Offset > list.MaxOffset - 20f, $"the list should have scrolled to its end, not to {list.Offset} of {list.MaxOffset}");
        var tile = t.Ui.OurGamesWindow.Items[6].SceneObject.GetComponent<RectTransform>()!.WorldRect;
        var view = list.Viewport.WorldRect;
        // The 0.01 margin absorbs floating-point rounding at the edges of the view.
        Assert.True(tile.Y >= view.Y - 0.01f && tile.Y + tile.Height <= view.Y + view.Height + 0.01f, $"the focused tile {tile} should lie inside the list {view}");

        Key(Cubefall.Engine.Key.Enter);
        Assert.Equal(["https://store.example/G?id=1&referrer=utm_source%3Dmy_games%26utm_medium%3DCubefall"], t.Browser.Opened);

        for (var i = 0; i < 4; i++)
        {
            Key(Cubefall.Engine.Key.Up);
        }

        Assert.True(list.Offset < 20f, $"going back up should scroll the list back to its top, not stay at {list.Offset}");
    }
}
