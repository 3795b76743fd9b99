/*
 * Compares three views of the cubes: the list in play, the pools and the scene tree. FindViolation
 * goes from cheap checks on the list to a full count in which a cube must be in exactly one place,
 * and returns a text for the first rule broken or null. It only reads the board, so tests can call
 * it between frames.
 */
namespace Cubefall.Tests.Support;

/// <summary>The board's bookkeeping rules that must hold after every frame; returns the first broken one.</summary>
public static class BoardInvariants
{
    public static string? FindViolation(BoardTestScene t)
    {
        var inGame = t.CubesInGame;
        for (var i = 0; i < inGame.Count; i++)
        {
            // A cube's WorldIndex must be its slot in the list, also after a removal has moved
            // another cube into the gap.
            if (inGame[i].WorldIndex != i)
            {
                return $"slot {i} holds a cube with WorldIndex {inGame[i].WorldIndex}";
            }

            if (inGame[i].IsDestroyed || inGame[i].SceneObject.IsDestroyed)
            {
                return $"slot {i} holds a pooled or destroyed cube";
            }
        }

        var cells = new HashSet<(int, int)>();
        foreach (var cube in inGame)
        {
            // Only resting cubes that can move reach Add, which returns false for a cell already
            // taken. Hanging and falling cubes are left out, as falling ones may share a cell for
            // a while.
            if (cube.CanMove && cube.IsFinishMoving && !cells.Add((BoardTestScene.Column(cube), BoardTestScene.Row(cube))))
            {
                return "two resting cubes share a cell: " + BoardTestScene.Describe(cube);
            }
        }

        var all = new List<Cube>();
        foreach (var root in t.Scene.Roots)
        {
            // Parked cubes may be inactive, so they have to be asked for explicitly.
            root.GetComponentsInChildren(all, includeInactive: true);
        }

        var maxType = all.Count == 0 ? 0 : all.Max(c => c.CubeType);
        var pooled = new Dictionary<Cube, List<int>>();
        // Goes one type past the highest found, so a cube parked one pool too high is still seen.
        for (var type = 0; type <= maxType + 1; type++)
        {
            foreach (var cube in t.Controller.GetCubePool(type).Cubes)
            {
                if (!pooled.TryGetValue(cube, out var pools))
                {
                    pooled[cube] = pools = [];
                }

                pools.Add(type);
            }
        }

        var playCount = inGame.GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count());
        foreach (var cube in all)
        {
            var plays = playCount.GetValueOrDefault(cube);
            var pools = pooled.GetValueOrDefault(cube) ?? [];
            // A sum of 0 means a lost cube; 2 or more means it is listed twice or is both in play
            // and parked.
            if (plays + pools.Count != 1)
            {
                return $"{BoardTestScene.Describe(cube)} is in play {plays} times and in pools [{string.Join(",", pools)}]";
            }

            if (pools.Count == 1 && (pools[0] != cube.CubeType || !cube.IsDestroyed || !ReferenceEquals(cube.Transform.Parent, t.Board.PoolRoot)))
            {
                return $"{BoardTestScene.Describe(cube)} is parked wrongly in pool {pools[0]}";
            }
        }

        // The loop has placed each scene cube exactly once, so a different total can only come
        // from cubes outside the scene.
        if (playCount.Count + pooled.Count != all.Count)
        {
            return "a cube in play or in a pool is not in the scene";
        }

        return null;
    }
}
