namespace Korvel.Platform;

/// <summary>Calls of a component's parameterless method by name after a delay in scaled seconds. A call ends with its component.</summary>
public sealed class TimedCalls
{
    private struct Pending
    {
        public Component Target;
        public string Name;
        public Action<Component> Call;
        public double Due;
        public long Seq;
    }

    private readonly List<Pending> pending = new();
    private readonly List<Pending> due = new();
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
        var call = ComponentRegistry.FindMethod(target.GetType(), methodName)
            ?? throw new MissingMethodException(target.GetType().Name, methodName);
        pending.Add(new Pending { Target = target, Name = methodName, Call = call, Due = Time.Now + Math.Max(0f, delay), Seq = seq++ });
    }

    // Plain loops rather than predicates: these run during the fight, and a lambda that captures allocates at every call.
    internal void CancelAll(Component target)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].Target == target) pending.RemoveAt(i);
    }

    internal bool IsPending(Component target, string name)
    {
        foreach (var p in pending)
            if (p.Target == target && p.Name == name) return true;
        return false;
    }

    internal void Clear() => pending.Clear();

    /// <summary>Runs every call that is due, earliest first.</summary>
    internal void RunDue(EngineInstance engine)
    {
        if (pending.Count == 0) return;
        double now = engine.Time.Now;
        due.Clear();
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].Due <= now + 1e-9) { due.Add(pending[i]); pending.RemoveAt(i); }
        }
        if (due.Count == 0) return;
        due.Sort(DueOrder.Instance);
        foreach (var p in due)
        {
            if (p.Target.IsDestroyed) continue;
            p.Call(p.Target);
        }
        due.Clear();
    }

    /// <summary>Earliest due first; calls due at the same moment in the order they were scheduled.</summary>
    private sealed class DueOrder : IComparer<Pending>
    {
        public static readonly DueOrder Instance = new();
        public int Compare(Pending a, Pending b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq);
    }
}
