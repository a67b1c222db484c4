using System.Globalization;
using System.Numerics;

namespace Korvel.Platform;

/// <summary>
/// Reads clips from pose data text. One record per line, fields split by commas, blanks around fields ignored,
/// '#' starts a comment line:
/// <code>
/// pose,NAME[,BASE]          a named pose; bone lines follow (BASE: start from that pose; "~BASE" mirrored)
/// clip,NAME                 a clip; then fps, frames, loop and keys
/// fps,60                    frames per second
/// frames,60                 length in frames
/// loop,yes                  yes or no
/// mirror,OTHER              the clip is OTHER with left and right swapped (instead of keys)
/// key,FRAME[,POSE][,linear] a key pose at FRAME: from POSE ("~POSE" mirrored) or else from the previous key;
///                           "linear" blends straight to the next key instead of easing in and out
/// BONE,x,y,z                a bone's local rotation as Euler degrees from its rest (inside a pose or key)
/// offset,x,y,z              the hip's offset from its rest place (inside a pose or key)
/// </code>
/// Bones not given in a key keep their value from the key before; left and right bones end in ".L" and ".R".
/// </summary>
public static class PoseFormat
{
    internal sealed class RawPose
    {
        public readonly List<(string bone, Vector3 euler)> Bones = new();
        public Vector3? Offset;
        public string? Base; public bool BaseMirrored; public string File = ""; public int Line;
        public bool Resolving, Resolved;
    }

    internal sealed class RawKey
    {
        public float Frame; public bool Linear; public string? Pose; public bool PoseMirrored; public int Line;
        public readonly RawPose Own = new();
    }

    internal sealed class RawClip
    {
        public string Name = ""; public string File = ""; public int Line;
        public float? Fps, Frames; public bool? Loop; public string? Mirror; public int MirrorLine;
        public readonly List<RawKey> Keys = new();
    }

    /// <summary>The parsed content of a set of files before names are resolved.</summary>
    public sealed class Batch
    {
        internal readonly Dictionary<string, RawPose> Poses = new();
        internal readonly List<RawClip> Clips = new();
    }

    /// <summary>Parses one file's lines into a batch; <paramref name="file"/> names it in errors.</summary>
    public static void Parse(Batch batch, string file, IReadOnlyList<string> lines)
    {
        RawPose? pose = null;
        RawClip? clip = null;
        RawKey? key = null;
        for (int n = 0; n < lines.Count; n++)
        {
            int line = n + 1;
            var text = lines[n].Trim();
            if (text.Length == 0 || text[0] == '#') continue;
            var f = text.Split(',');
            for (int i = 0; i < f.Length; i++) f[i] = f[i].Trim();
            var word = f[0];
            PoseDataException Fail(string problem) => new(file, line, problem);
            switch (word)
            {
                case "pose":
                    Need(f, 2, 3, file, line);
                    if (batch.Poses.ContainsKey(f[1])) throw Fail($"pose {Printable.Cut(f[1])} is defined twice");
                    pose = new RawPose { File = file, Line = line };
                    if (f.Length == 3) (pose.Base, pose.BaseMirrored) = Reference(f[2]);
                    batch.Poses[f[1]] = pose;
                    clip = null; key = null;
                    break;
                case "clip":
                    Need(f, 2, 2, file, line);
                    if (f[1].Length == 0) throw Fail("a clip needs a name");
                    clip = new RawClip { Name = f[1], File = file, Line = line };
                    batch.Clips.Add(clip);
                    pose = null; key = null;
                    break;
                case "fps":
                case "frames":
                    if (clip == null) throw Fail($"{Printable.Cut(word)} outside a clip");
                    Need(f, 2, 2, file, line);
                    float v = Number(f[1], file, line);
                    if (v <= 0) throw Fail($"{Printable.Cut(word)} must be above 0");
                    if (word == "fps") clip.Fps = v; else clip.Frames = v;
                    break;
                case "loop":
                    if (clip == null) throw Fail("'loop' outside a clip");
                    Need(f, 2, 2, file, line);
                    clip.Loop = f[1] switch { "yes" => true, "no" => false, _ => throw Fail($"loop must be yes or no, not {Printable.Cut(f[1])}") };
                    break;
                case "mirror":
                    if (clip == null) throw Fail("'mirror' outside a clip");
                    Need(f, 2, 2, file, line);
                    clip.Mirror = f[1]; clip.MirrorLine = line;
                    break;
                case "key":
                    if (clip == null) throw Fail("'key' outside a clip");
                    if (f.Length < 2 || f.Length > 4) throw Fail("key needs a frame, and may name a pose and 'linear'");
                    key = new RawKey { Frame = Number(f[1], file, line), Line = line };
                    for (int i = 2; i < f.Length; i++)
                    {
                        if (f[i] == "linear") key.Linear = true;
                        else if (f[i].Length > 0 && key.Pose == null) (key.Pose, key.PoseMirrored) = Reference(f[i]);
                        else throw Fail($"unexpected {Printable.Cut(f[i])} in key");
                    }
                    if (clip.Keys.Count > 0 && key.Frame <= clip.Keys[^1].Frame) throw Fail($"key frame {f[1]} is not after the key before it");
                    if (key.Frame < 0) throw Fail("key frame below 0");
                    key.Own.File = file; key.Own.Line = line;
                    clip.Keys.Add(key);
                    break;
                default:
                    var target = key?.Own ?? pose;
                    if (target == null) throw Fail($"{Printable.Cut(word)} is not a pose data record here (expected pose, clip, fps, frames, loop, mirror or key)");
                    if (f.Length != 4) throw Fail($"{Printable.Cut(word)} needs three numbers (x, y, z)");
                    var vec = new Vector3(Number(f[1], file, line), Number(f[2], file, line), Number(f[3], file, line));
                    if (word == "offset") target.Offset = vec;
                    else
                    {
                        foreach (var (b, _) in target.Bones) if (b == word) throw Fail($"bone {Printable.Cut(word)} is given twice");
                        target.Bones.Add((word, vec));
                    }
                    break;
            }
        }
    }

    /// <summary>Resolves the batch's names and builds its clips. Unknown bones are refused when <paramref name="knownBones"/> is given.</summary>
    public static List<AnimationClip> Build(Batch batch, ISet<string>? knownBones = null)
    {
        currentPoses = batch.Poses;
        foreach (var kv in batch.Poses) ResolvePose(batch, kv.Value, knownBones);
        var clips = new List<AnimationClip>();
        var byName = new Dictionary<string, RawClip>();
        foreach (var c in batch.Clips)
        {
            if (byName.ContainsKey(c.Name)) throw new PoseDataException(c.File, c.Line, $"clip {Printable.Cut(c.Name)} is defined twice");
            byName[c.Name] = c;
        }
        var built = new Dictionary<string, AnimationClip>();
        var chain = new List<RawClip>();
        foreach (var c in batch.Clips) BuildClip(c, byName, built, knownBones, chain);
        foreach (var c in batch.Clips) clips.Add(built[c.Name]);
        return clips;
    }

    /// <summary>The most mirrored clips one clip may mirror through before it comes to one with keys.</summary>
    public const int MaxMirrorDepth = 8;

    // The chain holds the mirrored clips being built, outermost first, so a loop is told as one and a long chain by its ends.
    private static AnimationClip BuildClip(RawClip c, Dictionary<string, RawClip> byName, Dictionary<string, AnimationClip> built, ISet<string>? known, List<RawClip> chain)
    {
        if (built.TryGetValue(c.Name, out var done)) return done;
        int seen = chain.FindIndex(x => x.Name == c.Name);
        if (seen >= 0)
        {
            string through = seen == chain.Count - 1 ? "" : $" through {Printable.Cut(chain[seen + 1].Name)}";
            throw new PoseDataException(c.File, c.MirrorLine, $"clip {Printable.Cut(c.Name)} mirrors itself{through}");
        }
        if (chain.Count > MaxMirrorDepth)
        {
            var top = chain[0];
            throw new PoseDataException(top.File, top.MirrorLine,
                $"clip {Printable.Cut(top.Name)} mirrors through more than {MaxMirrorDepth} clips ({Printable.Cut(chain[1].Name)} to {Printable.Cut(c.Name)}); a mirrored clip must come to one with keys within {MaxMirrorDepth}");
        }
        AnimationClip clip;
        if (c.Mirror != null)
        {
            if (c.Keys.Count > 0) throw new PoseDataException(c.File, c.MirrorLine, "a mirrored clip has no keys of its own");
            if (!byName.TryGetValue(c.Mirror, out var src)) throw new PoseDataException(c.File, c.MirrorLine, $"no clip named {Printable.Cut(c.Mirror)}");
            chain.Add(c);
            try { clip = Mirrored(c.Name, BuildClip(src, byName, built, known, chain)); }
            finally { chain.RemoveAt(chain.Count - 1); }
        }
        else
        {
            if (c.Fps == null) throw new PoseDataException(c.File, c.Line, $"clip {Printable.Cut(c.Name)} has no fps");
            if (c.Frames == null) throw new PoseDataException(c.File, c.Line, $"clip {Printable.Cut(c.Name)} has no frames");
            if (c.Keys.Count == 0) throw new PoseDataException(c.File, c.Line, $"clip {Printable.Cut(c.Name)} has no keys");
            var last = c.Keys[^1];
            if (last.Frame > c.Frames) throw new PoseDataException(c.File, last.Line, $"key frame {last.Frame} is past the clip's {c.Frames} frames");
            var poses = new List<(Dictionary<string, Vector3> bones, Vector3 offset)>();
            var order = new List<string>();
            bool hasOffset = false;
            Dictionary<string, Vector3> carry = new();
            Vector3 carryOffset = Vector3.Zero;
            foreach (var k in c.Keys)
            {
                Dictionary<string, Vector3> bones;
                Vector3 offset;
                if (k.Pose != null)
                {
                    var (pb, po, ph) = PoseValues(k.Pose, k.PoseMirrored, c.File, k.Line);
                    bones = pb; offset = po; hasOffset |= ph;
                }
                else { bones = new Dictionary<string, Vector3>(carry); offset = carryOffset; }
                foreach (var (b, e) in k.Own.Bones)
                {
                    if (known != null && !known.Contains(b)) throw new PoseDataException(c.File, k.Line, $"no bone named {Printable.Cut(b)} (in the key at frame {k.Frame})");
                    bones[b] = e;
                }
                if (k.Own.Offset is Vector3 o) { offset = o; hasOffset = true; }
                foreach (var b in bones.Keys) if (!order.Contains(b)) order.Add(b);
                poses.Add((bones, offset));
                carry = bones; carryOffset = offset;
            }
            var names = order.ToArray();
            var rot = new Quaternion[poses.Count * names.Length];
            var offs = new Vector3[poses.Count];
            var frames = new float[poses.Count];
            var linear = new bool[poses.Count];
            for (int k = 0; k < poses.Count; k++)
            {
                for (int b = 0; b < names.Length; b++)
                    rot[k * names.Length + b] = poses[k].bones.TryGetValue(names[b], out var e) ? MathUtil.Euler(e) : Quaternion.Identity;
                offs[k] = poses[k].offset;
                frames[k] = c.Keys[k].Frame;
                linear[k] = c.Keys[k].Linear;
            }
            clip = new AnimationClip(c.Name, c.Fps.Value, c.Frames.Value, c.Loop ?? false, names, frames, rot, offs, linear, hasOffset);
        }
        built[c.Name] = clip;
        return clip;

        (Dictionary<string, Vector3>, Vector3, bool) PoseValues(string name, bool mirrored, string file, int line)
        {
            if (!currentPoses!.TryGetValue(name, out var p)) throw new PoseDataException(file, line, $"no pose named {Printable.Cut(name)}");
            var d = new Dictionary<string, Vector3>();
            foreach (var (b, e) in p.Bones) d[mirrored ? MirrorName(b) : b] = mirrored ? MirrorEuler(e) : e;
            var off = p.Offset ?? Vector3.Zero;
            return (d, mirrored ? new Vector3(-off.X, off.Y, off.Z) : off, p.Offset != null);
        }
    }

    [ThreadStatic] private static Dictionary<string, RawPose>? currentPoses;

    /// <summary>
    /// Resolves a pose and the chain of poses it is based on. The chain is walked in a loop, not by recursion, so a chain of
    /// any length is safe; a chain that comes back to a pose in it is refused.
    /// </summary>
    private static void ResolvePose(Batch batch, RawPose start, ISet<string>? known)
    {
        currentPoses = batch.Poses;
        var chain = new List<RawPose>();
        for (var p = start; !p.Resolved;)
        {
            if (p.Resolving) throw new PoseDataException(p.File, p.Line, "pose is based on itself");
            foreach (var (b, _) in p.Bones)
                if (known != null && !known.Contains(b)) throw new PoseDataException(p.File, p.Line, $"no bone named {Printable.Cut(b)} (in this pose)");
            p.Resolving = true;
            chain.Add(p);
            if (p.Base == null) break;
            if (!batch.Poses.TryGetValue(p.Base, out var basePose)) throw new PoseDataException(p.File, p.Line, $"no pose named {Printable.Cut(p.Base)}");
            p = basePose;
        }
        // From the root of the chain down: each base is complete before the pose on it takes its bones.
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var p = chain[i];
            if (p.Base != null) Merge(p, batch.Poses[p.Base]);
            p.Resolving = false;
            p.Resolved = true;
        }
    }

    /// <summary>Own bones override the base's; the base fills in the rest (mirrored when the base is named with "~").</summary>
    private static void Merge(RawPose p, RawPose basePose)
    {
        var own = new HashSet<string>();
        foreach (var (b, _) in p.Bones) own.Add(b);
        var merged = new List<(string, Vector3)>();
        foreach (var (b, e) in basePose.Bones)
        {
            var name = p.BaseMirrored ? MirrorName(b) : b;
            var value = p.BaseMirrored ? MirrorEuler(e) : e;
            if (!own.Contains(name)) merged.Add((name, value));
        }
        p.Bones.InsertRange(0, merged);
        if (p.Offset == null && basePose.Offset is Vector3 bo) p.Offset = p.BaseMirrored ? new Vector3(-bo.X, bo.Y, bo.Z) : bo;
    }

    /// <summary>A clip with left and right swapped: the bones' sides change and the turns mirror across the body's middle.</summary>
    public static AnimationClip Mirrored(string name, AnimationClip src)
    {
        int nb = src.Bones.Count, nk = src.KeyCount;
        var names = new string[nb];
        for (int b = 0; b < nb; b++) names[b] = MirrorName(src.Bones[b]);
        var rot = new Quaternion[nk * nb];
        var offs = new Vector3[nk];
        var frames = new float[nk];
        var linear = new bool[nk];
        for (int k = 0; k < nk; k++)
        {
            for (int b = 0; b < nb; b++)
            {
                var q = src.KeyRotation(k, b);
                rot[k * nb + b] = new Quaternion(q.X, -q.Y, -q.Z, q.W);
            }
            var o = src.Offset(k, k, 0f);
            offs[k] = new Vector3(-o.X, o.Y, o.Z);
            frames[k] = src.KeyTime(k) * src.FrameRate;
            linear[k] = src.KeyIsLinear(k);
        }
        return new AnimationClip(name, src.FrameRate, src.Length * src.FrameRate, src.Loop, names, frames, rot, offs, linear, src.HasOffset);
    }

    /// <summary>".L" and ".R" swapped in a bone name.</summary>
    public static string MirrorName(string bone)
    {
        if (bone.Contains(".L")) return bone.Replace(".L", ".R");
        if (bone.Contains(".R")) return bone.Replace(".R", ".L");
        return bone;
    }

    private static Vector3 MirrorEuler(Vector3 e) => new(e.X, -e.Y, -e.Z);

    private static (string, bool) Reference(string field) => field.StartsWith('~') ? (field[1..], true) : (field, false);

    private static void Need(string[] f, int min, int max, string file, int line)
    {
        if (f.Length < min || f.Length > max)
            throw new PoseDataException(file, line, $"{Printable.Cut(f[0])} takes {(min == max ? (min - 1).ToString() : $"{min - 1} to {max - 1}")} value(s)");
    }

    private static float Number(string s, string file, int line)
    {
        if (!Numbers.TryFloat(s, out var v) || !float.IsFinite(v))
            throw new PoseDataException(file, line, $"{Printable.Cut(s)} is not a number");
        return v;
    }
}
