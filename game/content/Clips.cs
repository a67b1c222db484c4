using Korvel.Platform;

namespace Korvel;

/// <summary>The clips of the pose data folder, read once when the first scene is built and kept for the process.</summary>
public static class Clips
{
    private static ClipLibrary library;

    /// <summary>All clips; reading them fails with the file and line of the first malformed record.</summary>
    public static ClipLibrary Library => library ??= ClipLibrary.Load(ClipLibrary.ResolveFolder(), new HashSet<string>(Rig.BoneNames));

    public static AnimationClip Get(string name) => Library.Get(name);
}
