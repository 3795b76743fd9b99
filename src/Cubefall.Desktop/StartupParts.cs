using Cubefall.Desktop.Platform;
using Cubefall.Desktop.Text;
using Cubefall.Engine;

namespace Cubefall.Desktop;

/// <summary>
/// The window's game without its window, made on a thread of its own while the main thread opens the
/// window (which takes the windowing library about a tenth of a second): the sound device, the host over
/// the data folder, the text layer with its fonts, and the whole scene. None of it touches the window's
/// graphics context; the scene first runs when the main thread, having adopted its board
/// (<see cref="Adopt"/>), takes its first step.
/// </summary>
internal sealed class StartupParts : IDisposable
{
    // The start-up thread's random draws, seeded when the command line asked; play draws on from them.
    private readonly Random? _seededRandom = GameRandom.SeededGenerator;

    private StartupParts(IAudioBackend audio, DesktopHost host, TextLayer? text, Scene scene, GameScene game)
    {
        Audio = audio;
        Host = host;
        Text = text;
        Scene = scene;
        Game = game;
    }

    public IAudioBackend Audio { get; }

    public DesktopHost Host { get; }

    /// <summary>Null when the text libraries could not start (texts then use the window's built-in font).</summary>
    public TextLayer? Text { get; }

    public Scene Scene { get; }

    public GameScene Game { get; }

    /// <summary>Starts making the parts on a thread of their own.</summary>
    public static StartupThread<StartupParts> Begin(RunFolder folder, GameOptions options)
    {
        UiIcons.DrawAllAhead();
        return new("Start-up parts", () => Make(folder, options));
    }

    /// <summary>
    /// Makes the parts on the calling thread, the fonts and the sound device on one more each. The
    /// folder's preferences come first: a store that cannot be read throws <see cref="PreferencesAccessException"/>.
    /// </summary>
    public static StartupParts Make(RunFolder folder, GameOptions options)
    {
        var fonts = new StartupThread<TextLayer?>("Start-up fonts", () => TextLayer.TryCreate(options.FontDir)?.WarmedUp());
        var sound = new StartupThread<IAudioBackend>("Start-up sound", RaylibAudioBackend.CreateOrSilent);
        IAudioBackend? audio = null;
        DesktopHost? host = null;
        TextLayer? text = null;
        try
        {
            folder.LoadStore();
            audio = sound.Join();
            host = DesktopGame.CreateHost(folder, audio, options);
            text = fonts.Join();
            var scene = GameStart.CreateScene(host, options);
            if (text is not null)
            {
                scene.TextMeasurer = text.Shaper;
            }

            var game = GameStart.Build(scene, options);
            if (text is not null)
            {
                // The language picks the Chinese or Japanese forms of shared characters.
                var package = game.Localization.Package!;
                text.Shaper.Language = package.CurrentLanguageCode;
                package.LanguageChangedEvent += () => text.Shaper.Language = package.CurrentLanguageCode;
            }

            return new StartupParts(audio, host, text, scene, game);
        }
        catch
        {
            (text ?? fonts.JoinOrDefault())?.Dispose();
            host?.Dispose();
            (audio ?? sound.JoinOrDefault())?.Dispose();
            throw;
        }
    }

    /// <summary>Makes the calling thread the one that plays the scene: its board, and its random draws where they stand.</summary>
    public void Adopt()
    {
        Game.Board.AdoptOnThisThread();
        GameRandom.CarryOn(_seededRandom);
    }

    public void Dispose()
    {
        Text?.Dispose();
        Host.Dispose();
        Audio.Dispose();
    }
}
