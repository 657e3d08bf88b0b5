namespace PopTroop.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("PopTroop: the host is being assembled; no scene to run yet.");
        return args.Length == 0 ? 1 : 1;
    }
}
