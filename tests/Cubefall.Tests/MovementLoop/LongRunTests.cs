/*
 * Plays long seeded games to find faults that only build up over time. One test drives random
 * commands and asks BoardInvariants for a violation after every frame; the other drops groups
 * quickly through a hundred matches and watches how many cubes and components exist. Both act only
 * while a group hangs in the Waiting state, and both restart after a game over by clearing the
 * movement, then the controller, then calling StartAsNewGame. The random numbers come from fixed
 * seeds, so the frame named in a failure can be reached again.
 */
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
        // Commands still to give to the hanging group: -1 means that no number has been drawn yet,
        // 0 means drop now. A draw of 3 takes one frame for the draw, three for commands and one
        // for the drop.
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
                    // 2000 drops contain 20 multiples of 97, which is just the number of restores
                    // asked for at the end. The save comes right after Shoot, before the dropped
                    // cubes have had a frame to fall.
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
                            // Gives values from -1 up to but not including 9, so the slide is also
                            // asked to go past both sides of columns 0 to 7.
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
            // Max throws on an empty sequence, so a board without cubes counts as 0.
            highest = Math.Max(highest, t.CubesInGame.Count == 0 ? 0 : t.CubesInGame.Max(c => c.CubeType));
        }

        Assert.Empty(log.Errors);
        Assert.True(games > 10, $"expected many games to end and restart, got {games}");
        Assert.True(restores >= 20, $"expected at least 20 restores, got {restores}");
        // A type t shows the number 2 << t: type 6 is 128 and type 7 is 256.
        Assert.True(highest >= 7, $"expected merges to climb past 128, highest type {highest}");
    }

    /// <summary>
    /// Merged cubes go back to the pools of high types that new groups never ask for; those cubes must
    /// serve the low types again, or every match leaves more cubes behind and the frame walks them all.
    /// </summary>
    [Fact]
    public void A_hundred_matches_make_no_more_cubes_than_one_board_holds_and_the_scene_stays_the_same_size()
    {
        using var t = new BoardTestScene(seed: 5);
        using var log = ConsoleLog.Capture();
        var player = new Random(5);
        var matches = 0;
        var largestInFirstMatch = 0;
        var largestLater = 0;
        while (matches < 100)
        {
            var m = t.Movement;
            if (m.State == MovementStateType.GameOver)
            {
                m.Clear();
                t.Controller.Clear();
                m.StartAsNewGame();
                matches++;
            }
            else if (m.State == MovementStateType.Waiting && m.HasActualGroup)
            {
                // The drop follows in the same frame as the slide, without turns, so that matches
                // end soon.
                m.SetPosX(player.Next(0, 8));
                m.Shoot();
            }

            t.Tick();
            // The first match sets the size that later ones are measured against; matches goes up
            // at each restart, so it is 0 only until the first one.
            if (matches == 0)
            {
                largestInFirstMatch = Math.Max(largestInFirstMatch, t.Scene.ComponentCount);
            }
            else
            {
                largestLater = Math.Max(largestLater, t.Scene.ComponentCount);
            }
        }

        var made = t.CubesInGame.Count + PooledCount(t.Controller);
        // Cubes in play and parked cubes together may reach 8 * 17 + 8 = 144, which is one full
        // board and eight more. Cubes lost from both places are not in this sum, but they would
        // show in the component count.
        Assert.True(made <= (8 * 17) + 8, $"{made} cubes were made for a board of {8 * 17} cells");
        Assert.True(largestLater <= largestInFirstMatch * 2, $"the scene grew from at most {largestInFirstMatch} components in the first match to {largestLater} in the 99 after it");
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Adds up the pools of types 0 to 63; a cube parked under a higher type would not be counted.
    /// </summary>
    private static int PooledCount(SceneCubesController controller)
    {
        var total = 0;
        for (var type = 0; type < 64; type++)
        {
            total += controller.GetCubePool(type).Count;
        }

        return total;
    }

    /// <summary>
    /// Both parts are saved before either is cleared, or the second save would describe a board
    /// already taken apart. DictionaryToJson serves both directions here: first on the saved
    /// dictionary, then on its result to feed LoadFromDictionary.
    /// </summary>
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
