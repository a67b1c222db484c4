namespace Korvel.Platform;

/// <summary>The engine log. Lines go to the current engine's sink (standard error unless the host sets another).</summary>
public static class Log
{
    /// <summary>Where log lines go.</summary>
    public static Action<string> Sink { get => EngineInstance.Current.LogSink; set => EngineInstance.Current.LogSink = value ?? throw new ArgumentNullException(nameof(value)); }

    public static void Info(string message) => Sink("[info] " + message);
    public static void Warn(string message) => Sink("[warn] " + message);
    public static void Error(string message) => Sink("[error] " + message);
}
