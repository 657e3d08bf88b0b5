namespace PopTroop.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives every log line.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The game's log. Messages are written verbatim; every sink sees them in call order.
/// Standard output shows them as "[info] message".
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = [];

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void AddSink(ILogSink sink)
    {
        lock (Sinks) Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Sinks) Sinks.Remove(sink);
    }

    public static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "[info]",
        LogLevel.Warning => "[warning]",
        _ => "[error]",
    };

    public static string Format(LogLevel level, string message) => Tag(level) + " " + message;

    private static void Write(LogLevel level, string message)
    {
        ILogSink[] sinks;
        lock (Sinks) sinks = [.. Sinks];
        foreach (var sink in sinks) sink.Write(level, message);
    }
}
