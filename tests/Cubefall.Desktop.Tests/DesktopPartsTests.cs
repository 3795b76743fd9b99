/*
 * Tests the desktop parts that need no window: option parsing, the data folder, the board
 * projection, scene collection for drawing and the choice of language. Most of them call a static
 * function and compare its result. The renderer tests instead build the whole game scene, step it
 * with fixed ticks and read what the renderer collected. Tests that touch process-wide state, such
 * as environment variables or the seeded random generator, belong to named collections.
 */
using System.Numerics;
using Cubefall.Desktop.Rendering;
using Cubefall.Engine;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// Parse has two results: options with a null error, or null with a message that names the bad
/// option.
/// </summary>
public class GameOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The option --screenshot-every takes two values, a number and a folder. The seed -4 shows
        // that a leading minus sign alone does not make a value an option name.
        var options = GameOptions.Parse(
            ["--frames", "90", "--screenshot", "a.png", "--screenshot-every", "30", "shots", "--autoplay", "--seed", "-4",
             "--data-dir", "d", "--width", "600", "--height", "900", "--font-dir", "f", "--frame-stats", "s.txt"],
            out var error);

        Assert.Null(error);
        // The whole object is compared, so a property not listed here must keep its default.
        // SizeGiven has no option of its own; it comes out true when a size is passed.
        Assert.Equal(
            new GameOptions
            {
                Frames = 90, Screenshot = "a.png", ScreenshotEvery = 30, ScreenshotFolder = "shots", Autoplay = true, Seed = -4,
                DataDir = "d", Width = 600, Height = 900, SizeGiven = true, FontDir = "f", FrameStats = "s.txt",
            },
            options);
    }

    /// <summary>
    /// The numeric rows sit one below the smallest allowed value: 0 frames against 1, height 479
    /// against 480. In the third row the number 10 is there but the folder is missing, and in the
    /// fourth --autoplay must not be swallowed as the seed.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames needs a whole number of at least 1, not '0'.")]
    [InlineData("--height", "479", "--height needs a whole number of at least 480, not '479'.")]
    [InlineData("--screenshot-every", "10", "--screenshot-every needs a value.")]
    [InlineData("--seed", "--autoplay", "--seed needs a value.")]
    [InlineData("--fullscreen", "", "Unknown option '--fullscreen'.")]
    public void A_bad_option_is_named_in_the_error(string name, string value, string expected)
    {
        // An empty value in a row means that the option name is passed alone.
        string[] args = value.Length == 0 ? [name] : [name, value];

        Assert.Null(GameOptions.Parse(args, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void Without_options_the_window_is_portrait_540_by_960_and_runs_until_closed()
    {
        var options = GameOptions.Parse([], out _)!;

        Assert.Equal((540, 960, -1, false), (options.Width, options.Height, options.Frames, options.Autoplay));
    }
}

/// <summary>
/// The collection is shared with other tests that depend on environment variables, since changing
/// one affects the whole process.
/// </summary>
[Collection(ProcessEnvironmentCollection.NAME)]
public class DataFolderTests
{
    [Fact]
    public void A_second_open_of_a_held_data_folder_is_refused_with_the_reason()
    {
        var path = Directory.CreateTempSubdirectory("cubefall-data").FullName;
        try
        {
            // While the first folder is open, a second open must fail even within the same
            // process; leaving the block releases the lock.
            using (var first = DataFolder.TryOpen(path, out var problem))
            {
                Assert.NotNull(first);
                Assert.Null(problem);
                Assert.Null(DataFolder.TryOpen(path, out var second));
                Assert.Equal($"Cubefall is already running with the data folder {path}; close it first or start this one with --data-dir.", second);
            }

            // Opening again proves the release. This handle is disposed at the end of the try
            // block, before the finally block deletes the folder.
            using var again = DataFolder.TryOpen(path, out _);
            Assert.NotNull(again);

            // The lock is held on the folder itself: nothing is written for it.
            Assert.Empty(Directory.GetFileSystemEntries(path));
        }
        finally
        {
            Directory.Delete(path, true);
        }
    }

    [Fact]
    public void The_data_folder_follows_the_command_line_then_xdg_data_home_then_the_home_folder()
    {
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-data");
            Assert.Equal(Path.GetFullPath("given"), DataFolder.Resolve("given"));
            Assert.Equal("/tmp/xdg-data/cubefall", DataFolder.Resolve(null));
            // Setting a variable to null removes it, which brings the last step, the path below
            // the home folder, into use.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "cubefall"), DataFolder.Resolve(null));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}

public class BoardViewTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(270, 480)]
    [InlineData(1920, 1080)]
    [InlineData(300, 1600)]
    [InlineData(2160, 3840)]
    public void The_whole_board_and_its_frame_stay_in_sight_at_any_window_size(int width, int height)
    {
        var view = BoardView.Fit(width, height);
        // The four corners bound the board with its frame. The top limit is the margin kept for
        // the strip above the board rather than the window edge, and half a pixel is allowed for
        // rounding.
        foreach (var corner in new[] { BoardView.AreaMin, BoardView.AreaMax, new Vector2(BoardView.AreaMin.X, BoardView.AreaMax.Y), new Vector2(BoardView.AreaMax.X, BoardView.AreaMin.Y) })
        {
            var p = view.ToScreen(new Vector3(corner, 0f), width, height);
            Assert.InRange(p.X, -0.5f, width + 0.5f);
            Assert.InRange(p.Y, height * UiLayout.BoardMargins(width, height).Top - 0.5f, height + 0.5f);
        }
    }

    [Fact]
    public void A_wide_window_gives_the_board_its_whole_height()
    {
        // Dividing by the window height makes the two sizes comparable: each value is the share of
        // the height that one board unit takes.
        var tall = BoardView.Fit(1080, 1920).PixelsPerUnitAtZero / 1920f;
        var wide = BoardView.Fit(1920, 1080).PixelsPerUnitAtZero / 1080f;

        // The same share of the height as a tall window has, less the strips: about a fifth more.
        Assert.True(wide > tall * 1.15f, $"a wide window should draw the board larger for its height ({wide:F4} vs {tall:F4} px per unit and pixel)");
        // At 1080 pixels of height the board area must take more than 972.
        Assert.True(BoardView.Fit(1920, 1080).PixelsPerUnitAtZero * (BoardView.AreaMax.Y - BoardView.AreaMin.Y) > 1080 * 0.9f);
    }

    [Fact]
    public void Board_x_grows_to_the_left_on_screen_and_y_upward()
    {
        var view = BoardView.Fit(540, 960);
        var origin = view.ToScreen(Vector3.Zero, 540, 960);
        var right = view.ToScreen(new Vector3(1, 0, 0), 540, 960);
        var up = view.ToScreen(new Vector3(0, 1, 0), 540, 960);

        Assert.True(right.X < origin.X, "larger board x should be further left");
        Assert.True(up.Y < origin.Y, "larger board y should be higher (smaller screen y)");
    }

    [Fact]
    public void Things_further_back_look_smaller()
    {
        var view = BoardView.Fit(540, 960);

        // The z axis points towards the viewer: -1.25 lies behind the board plane and 0.5 in front
        // of it.
        Assert.True(view.PixelsPerUnitAt(-1.25f) < view.PixelsPerUnitAt(0f));
        Assert.True(view.PixelsPerUnitAt(0.5f) > view.PixelsPerUnitAt(0f));
    }
}

/// <summary>
/// Parallel running is switched off because these tests seed GameRandom, which is shared by the
/// process; another test drawing from it would change the groups that spawn.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class GameSceneCollection
{
    public const string NAME = "Game scene";
}

[Collection(GameSceneCollection.NAME)]
public sealed class SceneRendererTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly GameScene _game;

    public SceneRendererTests()
    {
        // The seed is set before the scene is built, so whatever is drawn during the build is
        // repeatable too.
        GameRandom.Seed(2);
        _game = GameSceneContent.Build(_scene);
        _game.Ui.FirstGameGuide.IsAutomatic = false;

        // Start-up shows the menu, under which play stands still; the game screen lets the first group spawn.
        _scene.Tick(1f / 60f);
        _game.MainMenu.ContinueGame();
        for (var i = 0; i < 3; i++)
        {
            _scene.Tick(1f / 60f);
        }
    }

    public void Dispose()
    {
        // The roots are copied to a list first, so destroying one cannot disturb the loop.
        foreach (var root in _scene.Roots.ToList())
        {
            _scene.Destroy(root);
        }

        _scene.Tick(0f);
        GameRandom.Unseed();
    }

    [Fact]
    public void Every_cube_in_play_is_drawn_with_its_label_and_the_decor_behind_it()
    {
        var renderer = new SceneRenderer(null);
        renderer.Collect(_scene, 540, 960);

        var inPlay = _game.Board.Controller.GetAllCubes();
        Assert.Equal(4, inPlay.Count);
        Assert.Equal(inPlay.Count, renderer.CubeCount);
        Assert.All(renderer.Cubes, c => Assert.False(string.IsNullOrEmpty(c.Label?.Text)));
        Assert.Equal(63, renderer.QuadCount);
    }

    [Fact]
    public void Pooled_cubes_are_never_drawn()
    {
        // Shoot drops the group, then one of its cubes is destroyed, and the tick lets the scene
        // take that in before the renderer collects.
        _game.Board.Movement.Shoot();
        var cube = _game.Board.Controller.GetAllCubes()[0];
        _game.Board.Controller.DestroyCube(cube);
        _scene.Tick(1f / 60f);

        var renderer = new SceneRenderer(null);
        renderer.Collect(_scene, 540, 960);

        Assert.True(cube.IsDestroyed, "the cube should be back in its pool");
        Assert.Equal(_game.Board.Controller.GetAllCubes().Count, renderer.CubeCount);
        // Collected cubes are identified by their label object, so the pooled cube is searched for
        // by reference and not by its text, which other cubes can share.
        Assert.DoesNotContain(renderer.Cubes, c => ReferenceEquals(c.Label, cube.SceneObject.GetComponent<TextLabel>()));
    }

    [Fact]
    public void Walking_the_scene_every_frame_allocates_nothing()
    {
        var renderer = new SceneRenderer(null);
        // One walk runs before the measurement, so that anything allocated once on first use is
        // not counted.
        renderer.Collect(_scene, 540, 960);

        // The counter covers this thread alone, so work on other threads cannot disturb the
        // result. Over 200 walks even one small allocation per frame would show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            renderer.Collect(_scene, 540, 960);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class SystemLanguageTests
{
    /// <summary>
    /// The arguments stand in order of rank: LC_ALL, LC_MESSAGES, LANG. Null and empty both count
    /// as not set. The first one that is set decides even when its language is not supported: pt_BR
    /// gives null although LANG names German. The language is the part before the underscore, so
    /// zh_CN.UTF-8@pinyin gives zh.
    /// </summary>
    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", "de")]
    [InlineData("", "", "ar_EG", "ar")]
    [InlineData(null, "ja_JP.UTF-8", "de_DE.UTF-8", "ja")]
    [InlineData("tr_TR.UTF-8", "ja_JP.UTF-8", "de_DE.UTF-8", "tr")]
    [InlineData("zh_CN.UTF-8@pinyin", null, null, "zh")]
    [InlineData("pt_BR.UTF-8", null, "de_DE.UTF-8", null)]
    [InlineData(null, null, "C.UTF-8", null)]
    [InlineData(null, null, "POSIX", null)]
    [InlineData(null, null, null, null)]
    public void The_first_locale_variable_that_is_set_decides_and_only_the_twelve_languages_count(string? lcAll, string? lcMessages, string? lang, string? expected)
    {
        Assert.Equal(expected, Cubefall.Desktop.Platform.SystemLanguage.Choose(lcAll, lcMessages, lang));
    }
}
