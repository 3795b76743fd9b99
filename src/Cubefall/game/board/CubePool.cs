/// <summary>Inactive cubes of one type, last in first out.</summary>
public sealed class CubePool
{
    private readonly Stack<Cube> _cubes = new();

    public int Count => _cubes.Count;

    /// <summary>The parked cubes, top of the stack first.</summary>
    public IReadOnlyCollection<Cube> Cubes => _cubes;

    /// <summary>Pops the cube parked last, or none when the pool is empty.</summary>
    public Cube? GetFromPool() => _cubes.TryPop(out var cube) ? cube : null;

    public void ReturnToPool(Cube cube) => _cubes.Push(cube);
}
