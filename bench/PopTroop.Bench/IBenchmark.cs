namespace PopTroop.Bench;

/// <summary>A benchmark the runner finds by reflection; it prints its own figures.</summary>
public interface IBenchmark
{
    /// <summary>The name given on the command line.</summary>
    string Name { get; }

    void Run(TextWriter output);
}
