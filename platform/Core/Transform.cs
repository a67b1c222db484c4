using System.Numerics;

namespace Korvel.Platform;

/// <summary>Position, rotation and scale of a scene object relative to its parent, with cached world values.</summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    // World values are recomputed lazily after any change above them in the hierarchy.
    private bool dirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;

    internal Transform(GameObject owner) { GameObject = owner; }

    /// <summary>The scene object this transform belongs to.</summary>
    public GameObject GameObject { get; }

    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];

    /// <summary>The topmost ancestor (itself when it has no parent).</summary>
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles { get => MathUtil.ToEuler(localRotation); set => LocalRotation = MathUtil.Euler(value); }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            if (parent == null) LocalPosition = value;
            else LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            if (parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles { get => MathUtil.ToEuler(Rotation); set => Rotation = MathUtil.Euler(value); }

    /// <summary>The product of the scales down the hierarchy (ignores the shear that rotated non-uniform scales make).</summary>
    public Vector3 LossyScale { get { Refresh(); return worldScale; } }

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return localToWorld; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    /// <summary>Converts a point of this object's frame to world space (scale, then rotation, then position).</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>Converts a world point into this object's frame.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var p = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(Div(p.X, worldScale.X), Div(p.Y, worldScale.Y), Div(p.Z, worldScale.Z));
    }

    /// <summary>Turns a direction of this object's frame into world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object so that its forward points at a world point, world up kept up. Looking at its own position changes nothing.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Moves along the object's own axes: position += rotation · delta.</summary>
    public void Translate(Vector3 delta) => Position += Vector3.Transform(delta, Rotation);

    /// <summary>Puts the object under a new parent (or at the top when null), by default keeping its world position, rotation and scale.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot be parented under its own child.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (keepWorld) { wp = Position; wr = Rotation; ws = LossyScale; }
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        if (keepWorld)
        {
            if (parent == null) { localPosition = wp; localRotation = wr; localScale = ws; }
            else
            {
                localPosition = parent.InverseTransformPoint(wp);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                var ps = parent.LossyScale;
                localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty();
    }

    /// <summary>The descendant at a slash-separated path of child names ("Rig/Root/Hip"), or null.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var name = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var c in t.children)
                if (name.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    /// <summary>The first descendant (depth first) with this name, or null.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    internal void DetachFromParentForDestroy() { parent?.children.Remove(this); parent = null; }

    /// <summary>Copies the local values of another transform (used by template copies).</summary>
    internal void CopyLocalFrom(Transform src)
    {
        localPosition = src.localPosition; localRotation = src.localRotation; localScale = src.localScale; MarkDirty();
    }

    internal void AttachChildForCopy(Transform child) { child.parent = this; children.Add(child); child.MarkDirty(); }

    private void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            parent.Refresh();
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldScale = parent.worldScale * localScale;
            worldPosition = Vector3.Transform(localPosition, parent.localToWorld);
        }
        localToWorld = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent != null) localToWorld *= parent.localToWorld;
        dirty = false;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
