using System.Collections.Concurrent;
using Korvel.Platform;

namespace Korvel;

/// <summary>
/// The clips of one pose data folder and the animation controllers built from them: read once, at the first use, and shared
/// by every engine instance that reads the same folder (several run side by side in tests and in a run of many seeds).
/// </summary>
internal sealed class ContentSet
{
    private static readonly ConcurrentDictionary<string, ContentSet> sets = new();

    private readonly string? folder;
    private readonly object gate = new();
    private ClipLibrary? library;
    private readonly Dictionary<string, AnimatorController> controllers = new();

    private ContentSet(string? folder) => this.folder = folder;

    /// <summary>The set of a folder (null: the one beside the program, else under the working directory).</summary>
    public static ContentSet For(string? folder) => sets.GetOrAdd(folder ?? "", _ => new ContentSet(folder));

    /// <summary>Forgets what was read from a folder, so that the next use reads it again.</summary>
    public static void Forget(string? folder) => sets.TryRemove(folder ?? "", out _);

    /// <summary>All clips; reading them fails with the file and line of the first malformed record (and is tried again at the next use).</summary>
    public ClipLibrary Library => library ?? Load();

    /// <summary>The controller of a name, built from the clips at its first use.</summary>
    public AnimatorController Controller(string name, Func<AnimatorController> build)
    {
        lock (gate)
        {
            if (!controllers.TryGetValue(name, out var c)) controllers[name] = c = build();
            return c;
        }
    }

    private ClipLibrary Load()
    {
        lock (gate)
            return library ??= ClipLibrary.Load(folder ?? ClipLibrary.ResolveFolder(), new HashSet<string>(Rig.BoneNames));
    }
}
