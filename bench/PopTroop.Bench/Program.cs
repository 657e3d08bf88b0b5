using System.Reflection;

namespace PopTroop.Bench;

/// <summary>
/// Runs the named benchmarks, or all of them: <c>dotnet run -c Release --project bench/PopTroop.Bench -- [name...]</c>;
/// <c>balance</c> instead writes the campaign balance report, <c>climb</c> the climb profile it plays.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "balance") return Balance.BalanceReport.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "climb") return Balance.BalanceClimb.Run(args[1..], Console.Out);
        var all = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
        if (chosen.Count == 0)
        {
            Console.WriteLine("benchmarks: " + string.Join(", ", all.Select(b => b.Name)));
            return 1;
        }
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}");
            b.Run(Console.Out);
        }
        return 0;
    }
}
