namespace Korvel.Platform;

/// <summary>The engine log. Lines go to the sink (standard error unless the host sets another).</summary>
public static class Log
{
    /// <summary>Where log lines go.</summary>
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    public static void Info(string message) => Sink("[info] " + message);
    public static void Warn(string message) => Sink("[warn] " + message);
    public static void Error(string message) => Sink("[error] " + message);
}
