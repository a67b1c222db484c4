namespace Korvel.Platform;

/// <summary>A pose data file that cannot be read: names the file and the line.</summary>
public sealed class PoseDataException : FormatException
{
    public PoseDataException(string file, int line, string problem)
        : base($"{file}:{line}: {problem}") { File = file; Line = line; Problem = problem; }

    public string File { get; }
    public int Line { get; }
    public string Problem { get; }
}
