using Korvel.Platform;

namespace Korvel;

/// <summary>A development tool: writes a block of text to a pose data file and reads such a file back as lines.</summary>
public class TextOutput : Component
{
    /// <summary>The pose data folder, relative to the working directory.</summary>
    public const string Folder = "./Assets/PoseData/";

    /// <summary>Writes <paramref name="data"/> to the named file, replacing it: each line-feed-separated piece on its own line, then one empty line.</summary>
    public void SaveData(string path, string data)
    {
        var full = TextFiles.InsideFolder(Folder, path, ".csv");
        // Only line feeds split: carriage returns stay inside the pieces, and a trailing line feed yields a last empty piece.
        TextFiles.WriteLines(full, data.Split('\n'), extraBlankLine: true);
    }

    /// <summary>The lines of the named file, in order.</summary>
    public string[] LoadData(string path) => TextFiles.ReadLines(TextFiles.InsideFolder(Folder, path, ".csv"));
}
