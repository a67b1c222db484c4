using System.Numerics;

namespace Korvel.Platform;

/// <summary>
/// A clip: key poses of bone rotations (local, by bone name) and an optional hip offset, played at a frame rate,
/// looping or held at its ends. Between keys the pose is interpolated by slerp, eased in and out unless the key asks
/// for a straight blend.
/// </summary>
public sealed class AnimationClip
{
    private readonly float[] times;
    private readonly Quaternion[] rotations; // keys × bones, key-major
    private readonly Vector3[] offsets;      // one per key
    private readonly bool[] linear;          // per key: the blend to the next key is linear

    /// <summary>Makes a clip from its keys. <paramref name="rotations"/> holds one rotation per bone for each key, key after key.</summary>
    public AnimationClip(string name, float frameRate, float lengthFrames, bool loop, string[] bones,
        float[] keyFrames, Quaternion[] rotations, Vector3[] offsets, bool[] linear, bool hasOffset)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameRate);
        if (keyFrames.Length == 0) throw new ArgumentException("A clip needs at least one key.", nameof(keyFrames));
        if (rotations.Length != keyFrames.Length * bones.Length) throw new ArgumentException("One rotation per bone and key.", nameof(rotations));
        Name = name;
        FrameRate = frameRate;
        Length = MathF.Max(lengthFrames / frameRate, 1e-4f);
        Loop = loop;
        Bones = bones;
        times = new float[keyFrames.Length];
        for (int i = 0; i < keyFrames.Length; i++) times[i] = keyFrames[i] / frameRate;
        this.rotations = rotations;
        this.offsets = offsets;
        this.linear = linear;
        HasOffset = hasOffset;
    }

    /// <summary>The clip's name as the controller and the game see it (for example "Rig|Jab").</summary>
    public string Name { get; }

    /// <summary>Frames per second.</summary>
    public float FrameRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The names of the bones the clip keys, in the order of its rotation columns.</summary>
    public IReadOnlyList<string> Bones { get; }

    /// <summary>True when the clip moves the hip as well as turning bones.</summary>
    public bool HasOffset { get; }

    public int KeyCount => times.Length;

    /// <summary>The time in seconds of key <paramref name="k"/>.</summary>
    public float KeyTime(int k) => times[k];

    /// <summary>True when the blend from key <paramref name="k"/> to the next is linear rather than eased.</summary>
    public bool KeyIsLinear(int k) => linear[k];

    /// <summary>The rotation of bone <paramref name="bone"/> at key <paramref name="k"/>.</summary>
    public Quaternion KeyRotation(int k, int bone) => rotations[k * Bones.Count + bone];

    /// <summary>The clip time for a play time in seconds: wrapped when looping, held at the ends otherwise.</summary>
    public float LocalTime(float time)
    {
        if (Loop)
        {
            float t = time % Length;
            return t < 0 ? t + Length : t;
        }
        return Math.Clamp(time, 0f, Length);
    }

    /// <summary>Finds the keys around a clip time and the blend between them (0 at <paramref name="a"/>, 1 at <paramref name="b"/>).</summary>
    public void Locate(float localTime, out int a, out int b, out float w)
    {
        int n = times.Length;
        if (n == 1 || localTime <= times[0] && !Loop) { a = b = 0; w = 0; return; }
        if (localTime < times[0])
        {
            // Before the first key of a loop: blend from the last key across the wrap.
            a = n - 1; b = 0;
            float span = times[0] + Length - times[n - 1];
            w = span > 1e-6f ? (localTime + Length - times[n - 1]) / span : 1f;
        }
        else if (localTime >= times[n - 1])
        {
            if (!Loop) { a = b = n - 1; w = 0; return; }
            a = n - 1; b = 0;
            float span = times[0] + Length - times[n - 1];
            w = span > 1e-6f ? (localTime - times[n - 1]) / span : 0f;
        }
        else
        {
            int lo = 0, hi = n - 1;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (times[mid] <= localTime) lo = mid; else hi = mid;
            }
            a = lo; b = hi;
            float span = times[b] - times[a];
            w = span > 1e-6f ? (localTime - times[a]) / span : 0f;
        }
        w = Math.Clamp(w, 0f, 1f);
        if (!linear[a]) w = w * w * (3f - 2f * w);
    }

    /// <summary>The rotation of one bone column between two located keys.</summary>
    public Quaternion Rotation(int bone, int a, int b, float w)
    {
        int nb = Bones.Count;
        var qa = rotations[a * nb + bone];
        if (a == b || w <= 0f) return qa;
        return Quaternion.Slerp(qa, rotations[b * nb + bone], w);
    }

    /// <summary>The hip offset between two located keys.</summary>
    public Vector3 Offset(int a, int b, float w) => a == b ? offsets[a] : Vector3.Lerp(offsets[a], offsets[b], w);

    /// <summary>The rotation of a bone column at a play time in seconds (for tools and tests; the animator samples all columns at once).</summary>
    public Quaternion Sample(int bone, float time)
    {
        Locate(LocalTime(time), out int a, out int b, out float w);
        return Rotation(bone, a, b, w);
    }

    /// <summary>The column of a bone, or -1.</summary>
    public int BoneIndex(string bone)
    {
        for (int i = 0; i < Bones.Count; i++) if (Bones[i] == bone) return i;
        return -1;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s at {FrameRate} fps{(Loop ? ", loop" : "")})";
}
