/*
 * Runs the same random additions against PositionMap and a plain Dictionary and compares answers,
 * counts and lookups. One map serves all 50 rounds, so an entry left behind by Clear would show up
 * in a later round.
 */
namespace Cubefall.Tests.MovementLoop;

public class PositionMapTests
{
    [Fact]
    public void The_map_answers_like_a_dictionary_keyed_by_the_position_key_on_and_off_the_board()
    {
        var random = new Random(5);
        var map = new PositionMap(4);
        var reference = new Dictionary<int, Cube>();
        var cubes = Enumerable.Range(0, 8).Select(_ => new Cube()).ToArray();

        for (var round = 0; round < 50; round++)
        {
            map.Clear();
            reference.Clear();
            for (var i = 0; i < 60; i++)
            {
                // Columns run from -2 to 10 and rows from -3 to 19, so some cells lie off the
                // board. Cells can repeat within a round; TryAdd must then return false and keep
                // the first cube.
                var (x, y) = (random.Next(-2, 11), random.Next(-3, 20));
                var cube = cubes[random.Next(cubes.Length)];
                // Alternates between the two overloads; both kinds of lookup below must find
                // entries added either way.
                var added = i % 2 == 0 ? map.TryAdd(x, y, cube) : map.TryAdd(Cube.GetPositionId(x, y), cube);
                Assert.Equal(reference.TryAdd(Cube.GetPositionId(x, y), cube), added);
            }

            Assert.Equal(reference.Count, map.Count);
            for (var x = -2; x <= 10; x++)
            {
                for (var y = -3; y <= 19; y++)
                {
                    var key = Cube.GetPositionId(x, y);
                    var expected = reference.GetValueOrDefault(key);
                    Assert.Same(expected, map.TryGetValue(key, out var byKey) ? byKey : null);
                    Assert.Same(expected, map.TryGetValue(x, y, out var byCell) ? byCell : null);
                }
            }
        }
    }
}
