using System.Reflection;

namespace Korvel.Platform;

/// <summary>Calls of a component's parameterless method by name after a delay in scaled seconds. A call ends with its component.</summary>
public sealed class TimedCalls
{
    private struct Pending
    {
        public Component Target;
        public MethodInfo Method;
        public double Due;
        public long Seq;
    }

    private readonly List<Pending> pending = new();
    private readonly List<Pending> due = new();
    private static readonly Dictionary<(Type, string), MethodInfo> methodCache = new();
    private long seq;

    /// <summary>How many calls are waiting.</summary>
    public int Count => pending.Count;

    /// <summary>The components whose calls are waiting, earliest scheduled first (for checks that none belongs to an ended scene).</summary>
    internal IEnumerable<Component> PendingTargets
    {
        get { foreach (var p in pending) yield return p.Target; }
    }

    internal void Schedule(Component target, string methodName, float delay)
    {
        var method = FindMethod(target.GetType(), methodName)
            ?? throw new MissingMethodException(target.GetType().Name, methodName);
        pending.Add(new Pending { Target = target, Method = method, Due = Time.Now + Math.Max(0f, delay), Seq = seq++ });
    }

    internal void CancelAll(Component target) => pending.RemoveAll(p => p.Target == target);

    internal bool IsPending(Component target, string name) => pending.Exists(p => p.Target == target && p.Method.Name == name);

    internal void Clear() => pending.Clear();

    /// <summary>Runs every call that is due, earliest first.</summary>
    internal void RunDue()
    {
        if (pending.Count == 0) return;
        double now = Time.Now;
        due.Clear();
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].Due <= now + 1e-9) { due.Add(pending[i]); pending.RemoveAt(i); }
        }
        if (due.Count == 0) return;
        due.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        foreach (var p in due)
        {
            if (p.Target.IsDestroyed) continue;
            p.Method.Invoke(p.Target, null);
        }
        due.Clear();
    }

    private static MethodInfo? FindMethod(Type t, string name)
    {
        if (methodCache.TryGetValue((t, name), out var m)) return m;
        for (var x = t; x != null && m == null; x = x.BaseType)
            m = x.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (m != null) methodCache[(t, name)] = m;
        return m;
    }
}
