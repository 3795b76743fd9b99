namespace Cubefall.Engine;

/// <summary>
/// Claims and releases the static <c>Instance</c> of a long-lived scene object, with the rule its class
/// gives: the first one created keeps it, the last one created takes it, or a duplicate destroys its own
/// object. Releasing clears the slot only when it still points at the leaving object, so every test can
/// build a fresh scene after the last one was destroyed.
/// </summary>
public static class Singleton
{
    /// <summary>The first object keeps the slot; a later one is left out. True when <paramref name="candidate"/> holds it.</summary>
    public static bool ClaimFirst<T>(ref T? slot, T candidate)
        where T : class
    {
        slot ??= candidate;
        return ReferenceEquals(slot, candidate);
    }

    /// <summary>The newest object takes the slot.</summary>
    public static void ClaimLast<T>(ref T? slot, T candidate)
        where T : class => slot = candidate;

    /// <summary>
    /// The first object keeps the slot; a later one destroys its own scene object and stops. True when
    /// <paramref name="candidate"/> holds the slot.
    /// </summary>
    public static bool ClaimOrDestroySelf<T>(ref T? slot, T candidate)
        where T : Component
    {
        if (slot is not null && !ReferenceEquals(slot, candidate))
        {
            candidate.Scene.Destroy(candidate.SceneObject);
            return false;
        }

        slot = candidate;
        return true;
    }

    /// <summary>Empties the slot when it points at <paramref name="leaving"/>; true when it did.</summary>
    public static bool Release<T>(ref T? slot, T leaving)
        where T : class
    {
        if (!ReferenceEquals(slot, leaving))
        {
            return false;
        }

        slot = null;
        return true;
    }

    /// <summary>
    /// Puts <paramref name="instance"/>, made on another thread, in the calling thread's <paramref name="slot"/>
    /// (a thread-static one); a thread that holds another one already is refused.
    /// </summary>
    public static void Adopt<T>(ref T? slot, T instance)
        where T : class
    {
        if (slot is not null && !ReferenceEquals(slot, instance))
        {
            throw new InvalidOperationException($"This thread has a {typeof(T).Name} of its own already.");
        }

        slot = instance;
    }
}
