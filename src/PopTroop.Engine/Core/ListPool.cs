namespace PopTroop.Engine;

/// <summary>
/// Scratch lists for the engine's tree walks (wake, sleep, destroy), which run for every object created or
/// destroyed and may nest through the hooks they call. A rented list comes back empty and goes back cleared,
/// so it holds no references between uses.
/// </summary>
internal static class ListPool<T>
{
    private static readonly Stack<List<T>> Free = new();

    public static List<T> Rent() => Free.TryPop(out var list) ? list : [];

    public static void Return(List<T> list)
    {
        list.Clear();
        Free.Push(list);
    }
}
