namespace PopTroop.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("usage: dotnet run -c Release --project bench/PopTroop.Bench -- <benchmark>");
        return args.Length == 0 ? 0 : 1;
    }
}
