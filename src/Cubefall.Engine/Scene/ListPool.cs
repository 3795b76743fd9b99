namespace Cubefall.Engine;

/// <summary>
/// Reusable lists for one scene's main thread: a walk rents one, fills it and gives it back, so walks
/// nested inside each other each get their own and nothing is allocated once the pool is warm.
/// </summary>
internal sealed class ListPool<T>
{
    private readonly Stack<List<T>> _free = new();

    public List<T> Rent() => _free.Count > 0 ? _free.Pop() : [];

    public void Return(List<T> list)
    {
        list.Clear();
        _free.Push(list);
    }
}
