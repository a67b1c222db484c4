using Korvel.Platform;

namespace Korvel;

/// <summary>The clips of the pose data folder, read once when the first scene is built and kept for the process.</summary>
public static class Clips
{
    private static ClipLibrary? library;

    /// <summary>The pose data folder to read; null (the default) reads the one beside the program, else under the working directory.</summary>
    public static string? Folder;

    /// <summary>All clips; reading them fails with the file and line of the first malformed record.</summary>
    public static ClipLibrary Library => library ??= ClipLibrary.Load(Folder ?? ClipLibrary.ResolveFolder(), new HashSet<string>(Rig.BoneNames));

    /// <summary>Forgets the clips read, so that the next use reads the folder again.</summary>
    public static void Forget() => library = null;

    public static AnimationClip Get(string name) => Library.Get(name);
}
