using Cubefall.Engine;
using Cubefall.Tests.Support;
using Nox.Game.DictionaryJson;

namespace Cubefall.Tests.MovementLoop;

[Collection(BoardSceneCollection.NAME)]
public class LongRunTests
{
    private const int DROPS = 2000;

    /// <summary>
    /// A random player: a few slides and turns on each hanging group, then the drop; a restart after each
    /// game over, and now and then a save through JSON text and a restore over a cleared board.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2024)]
    public void Two_thousand_random_drops_keep_the_board_consistent_after_every_frame(int seed)
    {
        using var t = new BoardTestScene(seed);
        using var log = ConsoleLog.Capture();
        var player = new Random(seed);
        var drops = 0;
        var games = 1;
        var restores = 0;
        var highest = 0;
        var commandsLeft = -1;
        var frames = 0;

        while (drops < DROPS)
        {
            var m = t.Movement;
            if (m.State == MovementStateType.GameOver)
            {
                m.Clear();
                t.Controller.Clear();
                m.StartAsNewGame();
                games++;
            }
            else if (m.State == MovementStateType.Waiting && m.HasActualGroup)
            {
                if (commandsLeft < 0)
                {
                    commandsLeft = player.Next(0, 6);
                }
                else if (commandsLeft == 0)
                {
                    m.Shoot();
                    drops++;
                    commandsLeft = -1;
                    if (drops % 97 == 0)
                    {
                        SaveAndRestore(t);
                        restores++;
                    }
                }
                else
                {
                    switch (player.Next(0, 3))
                    {
                        case 0:
                            m.SetPosX((float)(player.NextDouble() * 10) - 1);
                            break;
                        case 1:
                            m.RotateLeft();
                            break;
                        default:
                            m.RotateRight();
                            break;
                    }

                    commandsLeft--;
                }
            }

            t.Tick();
            frames++;
            var violation = BoardInvariants.FindViolation(t);
            Assert.True(violation is null, $"frame {frames}, drop {drops}, game {games}: {violation}");
            highest = Math.Max(highest, t.CubesInGame.Count == 0 ? 0 : t.CubesInGame.Max(c => c.CubeType));
        }

        Assert.Empty(log.Errors);
        Assert.True(games > 10, $"expected many games to end and restart, got {games}");
        Assert.True(restores >= 20, $"expected at least 20 restores, got {restores}");
        Assert.True(highest >= 7, $"expected merges to climb past 128, highest type {highest}");
    }

    private static void SaveAndRestore(BoardTestScene t)
    {
        var cubes = DictionaryJsonSerializer.DictionaryToJson(t.Controller.SaveToDictionary());
        var movement = DictionaryJsonSerializer.DictionaryToJson(t.Movement.SaveToDictionary());
        t.Movement.Clear();
        t.Controller.Clear();
        t.Controller.LoadFromDictionary(DictionaryJsonSerializer.DictionaryToJson(cubes));
        t.Movement.LoadFromDictionary(DictionaryJsonSerializer.DictionaryToJson(movement));
    }
}
