namespace Korvel.App;

/// <summary>A replay that cannot be played: the message is one line naming the file (and the line, where there is one).</summary>
public sealed class ReplayException : Exception
{
    public ReplayException(string message) : base(message) { }
}
