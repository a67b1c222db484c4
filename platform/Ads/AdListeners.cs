namespace Korvel.Platform.Ads;

/// <summary>
/// The handlers registered for one SDK event. A handler may belong to a component: it ends with that component (and so with
/// its scene), and is never called once the component is destroyed. A handler without an owner lasts for the process.
/// Registering the same handler for the same owner twice keeps one registration, so an event reaches each handler once.
/// </summary>
public sealed class AdListeners<THandler> where THandler : Delegate
{
    private readonly List<(Component? Owner, THandler Handler)> entries = new();

    /// <summary>Called after a registration that was not already there (the SDK uses it to tell late listeners at once).</summary>
    internal Action<Component?, THandler>? Added;

    /// <summary>Registers a handler owned by a component (or by nobody with null).</summary>
    public void Add(Component? owner, THandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Prune();
        foreach (var e in entries)
            if (ReferenceEquals(e.Owner, owner) && e.Handler.Equals(handler)) return;
        entries.Add((owner, handler));
        Added?.Invoke(owner, handler);
    }

    /// <summary>Removes a handler wherever it was registered.</summary>
    public void Remove(THandler handler) => entries.RemoveAll(e => e.Handler.Equals(handler));

    /// <summary>Live registrations (handlers of destroyed owners are not counted).</summary>
    public int Count
    {
        get { Prune(); return entries.Count; }
    }

    /// <summary>Whether this handler is registered and its owner alive.</summary>
    public bool Contains(THandler handler)
    {
        Prune();
        return entries.Exists(e => e.Handler.Equals(handler));
    }

    /// <summary>Drops the handlers whose owners have ended.</summary>
    internal void Prune() => entries.RemoveAll(e => e.Owner is { IsDestroyed: true });

    internal void Clear() => entries.Clear();

    /// <summary>Calls every live handler; handlers added during the call wait for the next event.</summary>
    internal void Raise<TArgs>(TArgs args, Action<THandler, TArgs> call)
    {
        Prune();
        if (entries.Count == 0) return;
        // Events are rare, so a copy per event is cheap and keeps the list free to change inside a handler.
        foreach (var (owner, handler) in entries.ToArray())
        {
            // An earlier handler of this event may have ended a later one's owner.
            if (owner is { IsDestroyed: true }) continue;
            call(handler, args);
        }
    }

    /// <summary>Calls one registration, if it is still live.</summary>
    internal void RaiseOne<TArgs>(Component? owner, THandler handler, TArgs args, Action<THandler, TArgs> call)
    {
        if (owner is { IsDestroyed: true }) return;
        foreach (var e in entries)
            if (ReferenceEquals(e.Owner, owner) && e.Handler.Equals(handler)) { call(handler, args); return; }
    }
}
