using Korvel.Platform;

namespace Korvel;

/// <summary>The clips of the pose data folder, read once when the first scene is built and kept for the process.</summary>
public static class Clips
{
    /// <summary>
    /// The pose data folder the current engine reads; null (the default) reads the one beside the program, else under the
    /// working directory.
    /// </summary>
    public static string? Folder
    {
        get => GameHookups.Current.ClipFolder;
        set { var h = GameHookups.Current; h.ClipFolder = value; h.Content = null; }
    }

    /// <summary>The clips and controllers of the current engine's folder.</summary>
    internal static ContentSet Content
    {
        get
        {
            var h = GameHookups.Current;
            return h.Content ??= ContentSet.For(h.ClipFolder);
        }
    }

    /// <summary>All clips; reading them fails with the file and line of the first malformed record.</summary>
    public static ClipLibrary Library => Content.Library;

    /// <summary>Forgets the clips and controllers read, so that the next use reads the folder again.</summary>
    public static void Forget()
    {
        var h = GameHookups.Current;
        ContentSet.Forget(h.ClipFolder);
        h.Content = null;
    }

    public static AnimationClip Get(string name) => Library.Get(name);
}
