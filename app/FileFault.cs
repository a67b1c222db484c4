namespace Korvel.App;

/// <summary>Why a file could not be written or read, as a message of the game's says it.</summary>
internal static class FileFault
{
    /// <summary>
    /// The reason alone (<paramref name="writing"/>: the file was being made). The runtime's texts name the path again
    /// ("Access to the path '...' is denied.", "No space left on device : '...'"), and the message that quotes this has
    /// named it already.
    /// </summary>
    public static string Why(Exception e, bool writing = false)
    {
        switch (e)
        {
            case DirectoryNotFoundException: return "the folder does not exist";
            // A file that cannot be made where the folder is (a system folder such as /proc) reads as a missing one.
            case FileNotFoundException: return writing ? "no file can be made there" : "no such file";
            case UnauthorizedAccessException: return "permission denied";
            case PathTooLongException: return "the name is too long";
        }
        var text = e.Message.ReplaceLineEndings(" ").Trim();
        // "No space left on device : '/path'" keeps its first part.
        int at = text.IndexOf(" : '", StringComparison.Ordinal);
        if (at > 0) text = text[..at];
        return text.TrimEnd('.');
    }
}
