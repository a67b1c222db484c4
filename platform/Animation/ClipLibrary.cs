namespace Korvel.Platform;

/// <summary>The clips of a folder of pose data files (*.pose, subfolders included), by clip name.</summary>
public sealed class ClipLibrary
{
    /// <summary>The extension of pose data files that hold clips.</summary>
    public const string Extension = ".pose";

    private readonly Dictionary<string, AnimationClip> clips = new();

    private ClipLibrary(string folder) { Folder = folder; }

    /// <summary>The folder the clips were read from.</summary>
    public string Folder { get; }

    public IReadOnlyCollection<string> Names => clips.Keys;

    /// <summary>The folder "Assets/PoseData" beside the program, else under the working directory.</summary>
    public static string ResolveFolder()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "Assets", "PoseData");
        if (Directory.Exists(beside)) return beside;
        var here = Path.Combine(".", "Assets", "PoseData");
        if (Directory.Exists(here)) return here;
        throw new DirectoryNotFoundException($"No pose data folder: looked for {beside} and {Path.GetFullPath(here)}.");
    }

    /// <summary>Reads every pose data file of a folder. A malformed file fails with a <see cref="PoseDataException"/> naming file and line.</summary>
    public static ClipLibrary Load(string folder, ISet<string>? knownBones = null)
    {
        var lib = new ClipLibrary(folder);
        var batch = new PoseFormat.Batch();
        var files = Directory.GetFiles(folder, "*" + Extension, SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files) PoseFormat.Parse(batch, Path.GetFullPath(f), TextFiles.ReadLines(f));
        foreach (var clip in PoseFormat.Build(batch, knownBones)) lib.clips[clip.Name] = clip;
        return lib;
    }

    /// <summary>Reads clips from text already in memory (tools and tests).</summary>
    public static ClipLibrary FromText(string fileName, string text, ISet<string>? knownBones = null)
    {
        var lib = new ClipLibrary("");
        var batch = new PoseFormat.Batch();
        PoseFormat.Parse(batch, fileName, text.Split('\n'));
        foreach (var clip in PoseFormat.Build(batch, knownBones)) lib.clips[clip.Name] = clip;
        return lib;
    }

    /// <summary>The clip with this name; a missing clip is an error that names the folder.</summary>
    public AnimationClip Get(string name) =>
        clips.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"No clip named {Printable.Cut(name)} in the pose data of {Folder}.");
}
