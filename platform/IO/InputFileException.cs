namespace Korvel.Platform;

/// <summary>A file that is refused before or while it is read: its path and, in a few words, why.</summary>
public sealed class InputFileException : IOException
{
    public InputFileException(string path, string problem)
        : base($"{Printable.Cut(path, Printable.MaxPathShown)}: {problem}")
    {
        FilePath = path;
        Problem = problem;
    }

    /// <summary>The file as it was named.</summary>
    public string FilePath { get; }

    /// <summary>Why it was refused, without the path.</summary>
    public string Problem { get; }
}
