namespace PopTroop.Game;

/// <summary>One entry of a sampler's table: the value returned when it is picked and its cumulative rate (0 to 1).</summary>
public struct ItemCumulative<T>
{
    public T data;
    public float cumulative;

    public ItemCumulative(T data, float cumulative)
    {
        this.data = data;
        this.cumulative = cumulative;
    }
}
