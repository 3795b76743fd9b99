using System.Numerics;
using Cubefall.Engine;
using Nox.Game.DictionaryJson;

namespace Cubefall.Tests.Support;

/// <summary>
/// A fresh board scene for one test: the board as the game builds it, seeded random, a fixed frame
/// delta, recording stand-ins for the managers the board calls, and helpers to place cubes at cells.
/// Disposing it destroys the scene so that the singletons are free for the next test.
/// </summary>
public sealed class BoardTestScene : IDisposable
{
    public const float FRAME = 1f / 60f;

    public BoardTestScene(int seed = 1, bool withManagers = true)
    {
        GameRandom.Seed(seed);
        Scene = new Scene { Host = new HeadlessHost { Store = Store } };
        Board = BoardSceneContent.Build(Scene);
        if (withManagers)
        {
            var gameObject = Scene.CreateObject("GameManager", active: false);
            Game = gameObject.AddComponent<GameManager>();
            Game.SetServices(new Nox.Game.GameServices());
            Game.SetGameConfig(gameObject.AddComponent<GameConfig>());
            Game.SetSocial(
                Scene.CreateObject("CloudManager").AddComponent<CloudManager>(),
                Scene.CreateObject("NativeSocialManager").AddComponent<Nox.Game.NativeSocial.NativeSocialManager>());
            gameObject.SetActive(true);
            Audio = Scene.CreateObject("GameAudioManager").AddComponent<RecordingAudio>();
            Menu = Scene.CreateObject("MainMenu").AddComponent<RecordingMenu>();
            Analytics = Scene.CreateObject("AnalyticsManager").AddComponent<RecordingAnalytics>();
        }
    }

    public Scene Scene { get; }

    /// <summary>The preferences store of this scene's game manager.</summary>
    public MemoryPreferencesStore Store { get; } = new();

    public BoardScene Board { get; }

    public GameManager? Game { get; }

    public RecordingAudio? Audio { get; }

    public RecordingMenu? Menu { get; }

    public RecordingAnalytics? Analytics { get; }

    public SceneCubesController Controller => Board.Controller;

    public Movement Movement => Board.Movement;

    public List<Cube> CubesInGame => Board.Controller.GetAllCubes();

    /// <summary>The first seed whose first match, seeded from it, spawns <paramref name="templateIndex"/> first.</summary>
    public static int SeedForTemplate(int templateIndex)
    {
        for (var seed = 1; ; seed++)
        {
            GameRandom.Seed(seed);
            if (new Pcg32(MatchSeeds.Draw()).Range(0, GroupTemplates.ShapeOrder.Count) == templateIndex)
            {
                return seed;
            }
        }
    }

    /// <summary>Puts a free cube of <paramref name="cubeType"/> into play at (x, y).</summary>
    public Cube Place(int cubeType, float x, float y)
    {
        var cube = Controller.CreateCube(cubeType);
        cube.Transform.Position = new Vector3(x, y, 0);
        return cube;
    }

    /// <summary>A column of resting cubes in rows 0..top, alternating two types that merge with nothing around them.</summary>
    public void StackColumn(int x, int top, int typeA = 8, int typeB = 9)
    {
        for (var y = 0; y <= top; y++)
        {
            Place(y % 2 == 0 ? typeA : typeB, x, y);
        }
    }

    /// <summary>Hangs a group of template <paramref name="index"/> at the spawn position, as a restored game does.</summary>
    public CubesGroup HangGroup(int index, int cube0 = 0, int cube1 = 1, int cube2 = 2, int cube3 = 3)
    {
        var data = new SaveDictionary();
        data.SetInt("state", (int)MovementStateType.Waiting);
        data.SetBool("has", true);
        data.SetInt("index", index);
        data.SetInt("cube0", cube0);
        data.SetInt("cube1", cube1);
        data.SetInt("cube2", cube2);
        data.SetInt("cube3", cube3);
        Movement.LoadFromDictionary(data);
        return Movement.actualGroup!;
    }

    /// <summary>
    /// Puts the loop into <see cref="MovementStateType.Moving"/> with a respawn delay no test reaches, so
    /// no group spawns and the board holds only the cubes a test places; merges run every <paramref name="mergeInterval"/>.
    /// </summary>
    public void HoldSpawns(float speed = BoardSceneContent.FALL_SPEED, float mergeInterval = BoardSceneContent.MERGE_INTERVAL)
    {
        Movement.Init(speed, 1e6f, mergeInterval);
        var data = new SaveDictionary();
        data.SetInt("state", (int)MovementStateType.Moving);
        Movement.LoadFromDictionary(data);
    }

    /// <remarks>Before each frame the game services' worker finishes what was asked (the sign-in at start), so its results are due at that frame.</remarks>
    public void Tick(int frames = 1, float deltaTime = FRAME)
    {
        for (var i = 0; i < frames; i++)
        {
            if (Game is not null)
            {
                Assert.True(Scene.Host.GameServices.WaitForWork(TimeSpan.FromSeconds(10)), "the game services' worker should finish");
            }

            Scene.Tick(deltaTime);
        }
    }

    /// <summary>The cubes at (column, row) that are free and alive.</summary>
    public List<Cube> FreeCubesAt(int column, int row) =>
        CubesInGame.Where(c => c.CanMove && Column(c) == column && Row(c) == row).ToList();

    public static int Column(Cube cube) => (int)MathF.Floor(cube.Transform.Position.X);

    public static int Row(Cube cube) => (int)MathF.Floor(cube.Transform.Position.Y);

    public static string Describe(Cube cube) =>
        $"type {cube.CubeType} at ({cube.Transform.Position.X}, {cube.Transform.Position.Y})";

    public void Dispose()
    {
        foreach (var root in Scene.Roots.ToList())
        {
            Scene.Destroy(root);
        }

        Scene.Tick(0f);
        GameRandom.Unseed();
        Scene.Host.Dispose();
    }
}
