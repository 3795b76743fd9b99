using BenchmarkDotNet.Attributes;
using Cubefall.Engine;

namespace Cubefall.Bench;

/// <summary>
/// One frame of the whole game scene while its match is recorded and the player acts in every frame: the
/// hanging group slides one column and turns (two inputs recorded), then the scene steps. Goal: 0 B
/// allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class RecordingFrameBenchmarks
{
    private Scene _scene = null!;
    private GameScene _game = null!;
    private HeadlessHost _host = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        GameRandom.Seed(3);
        _host = new HeadlessHost { NetworkReachable = false, Platform = PlatformKind.Other };
        _scene = new Scene { Host = _host };
        _scene.Input.Screen.Resize(540, 960);
        _game = GameSceneContent.Build(_scene, GameSounds.Create(withMusic: false));
        _game.Board.Movement.SetFreezeSource(null);
        _game.Ui.FirstGameGuide.IsAutomatic = false;
        _game.Ads.AdMobSettings.FillRate = 0f;
        _game.Ads.AppodealSettings.FillRate = 0f;
        for (var i = 0; i < 120; i++)
        {
            _scene.Tick(FixedSteps.STEP_SECONDS);
        }

        if (!_game.Recorder.IsRecording || !_game.Board.Movement.HasActualGroup)
        {
            throw new InvalidOperationException("The match should be recorded with a group hanging.");
        }
    }

    [Benchmark]
    public int FrameWithTwoInputs()
    {
        var movement = _game.Board.Movement;
        movement.SetPosX(movement.GetPosX() + ((_frame++ & 1) == 0 ? 1 : -1));
        movement.RotateLeft();
        _scene.Tick(FixedSteps.STEP_SECONDS);
        return movement.StepCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
