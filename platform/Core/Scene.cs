using System.Collections;

namespace Korvel.Platform;

/// <summary>
/// The objects of one loaded scene, its components by creation order and by type, and its timed calls.
/// Destruction is requested during the frame and applied at one fixed point of it.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> objects = new();
    private readonly List<Component> components = new();
    private readonly Dictionary<Type, IList> byType = new();
    private readonly List<GameObject> pendingDestroy = new();
    private readonly List<Component> pendingCreate = new();
    private long nextOrder;
    private bool building;

    public Scene(string name) { Name = name; Timers = new TimedCalls(); }

    public string Name { get; }

    /// <summary>The timed calls of this scene's components.</summary>
    public TimedCalls Timers { get; }

    /// <summary>Every live object of the scene, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Every live component, in creation order.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>True once the scene has been unloaded.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>The live components of type T (and its subtypes) in creation order. The list is the scene's own; do not change it.</summary>
    public List<T> All<T>() where T : class
    {
        if (byType.TryGetValue(typeof(T), out var list)) return (List<T>)list;
        var fresh = new List<T>();
        foreach (var c in components) if (c is T t) fresh.Add(t);
        byType[typeof(T)] = fresh;
        return fresh;
    }

    public GameObject? FindByName(string name)
    {
        foreach (var o in objects) if (!o.IsDestroyed && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    internal void Register(GameObject obj) => objects.Add(obj);

    internal void RegisterComponent(Component c)
    {
        c.Order = nextOrder++;
        components.Add(c);
        foreach (var kv in byType) if (kv.Key.IsInstanceOfType(c)) kv.Value.Add(c);
        if (building) pendingCreate.Add(c);
        else RunCreate(c);
    }

    /// <summary>Builds the scene's content; on-creation steps run afterwards in build order.</summary>
    internal void Build(Action build)
    {
        building = true;
        try { build(); }
        finally { building = false; }
        FlushCreates();
    }

    private void FlushCreates()
    {
        // On-creation steps may create more objects; those run at once, after the ones already waiting.
        for (int i = 0; i < pendingCreate.Count; i++) RunCreate(pendingCreate[i]);
        pendingCreate.Clear();
    }

    /// <summary>
    /// Runs the on-creation steps of one copy (the entries from <paramref name="first"/> on) before its Instantiate returns,
    /// and only those: a copy made inside another component's on-creation step must not start the rest of a scene early.
    /// </summary>
    private void RunCreatesFrom(int first)
    {
        int end = pendingCreate.Count;
        for (int i = first; i < end; i++) RunCreate(pendingCreate[i]);
        // Copies made by these steps clean up their own entries, so the range is still ours.
        pendingCreate.RemoveRange(first, end - first);
    }

    private static void RunCreate(Component c)
    {
        if (c.Created || c.IsDestroyed) return;
        c.Created = true;
        c.OnCreate();
    }

    /// <summary>Copies an object and its children into this scene, remapping references inside the copy, then runs the copies' on-creation steps.</summary>
    internal GameObject Copy(GameObject original, Transform? parent)
    {
        // A component class the build wrote no copy code for fails here, before anything of the copy exists.
        ComponentCopier.CheckTree(original);
        World.CopyCount++;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        bool wasBuilding = building;
        int firstPending = pendingCreate.Count;
        building = true;
        GameObject copy;
        var copiedComponents = new List<(Component original, Component copy)>();
        try
        {
            copy = CopyTree(original, map, copiedComponents);
            foreach (var (src, dst) in copiedComponents) ComponentCopier.Remap(dst, map);
            foreach (var (src, dst) in copiedComponents) dst.OnCopied(src);
            if (parent != null) copy.Transform.SetParent(parent, keepWorld: false);
            else
            {
                // A copy keeps the original's world placement, like a template dropped into the scene.
                copy.Transform.Position = original.Transform.Position;
                copy.Transform.Rotation = original.Transform.Rotation;
            }
        }
        finally { building = wasBuilding; }
        if (!building) RunCreatesFrom(firstPending);
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<object, object> map, List<(Component, Component)> copied)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActive(src.ActiveSelf);
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = ComponentCopier.ShallowCopy(c);
            map[c] = cc;
            copied.Add((c, cc));
            dst.Attach(cc);
        }
        foreach (var child in src.Transform.Children)
        {
            var childCopy = CopyTree(child.GameObject, map, copied);
            dst.Transform.AttachChildForCopy(childCopy.Transform);
        }
        return dst;
    }

    internal void Destroy(GameObject obj)
    {
        MarkDestroyed(obj);
        pendingDestroy.Add(obj);
    }

    /// <summary>Destroys one component at once (its object stays).</summary>
    public static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        c.GameObject.Scene?.Timers.CancelAll(c);
        c.OnDestroyed();
    }

    private void MarkDestroyed(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroyed = true;
        // Index loops: a foreach over the read-only lists would allocate an enumerator per object destroyed.
        var own = obj.Components;
        for (int i = 0; i < own.Count; i++)
        {
            var c = own[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            Timers.CancelAll(c);
            c.OnDestroyed();
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i].GameObject);
    }

    /// <summary>Removes the objects destroyed during this frame.</summary>
    internal void FlushDestroyed()
    {
        if (pendingDestroy.Count == 0) return;
        foreach (var obj in pendingDestroy) obj.Transform.DetachFromParentForDestroy();
        pendingDestroy.Clear();
        objects.RemoveAll(o => o.IsDestroyed);
        components.RemoveAll(c => c.IsDestroyed);
        foreach (var list in byType.Values) RemoveDestroyed(list);
    }

    private static void RemoveDestroyed(IList list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var item = list[r];
            if (item is Component { IsDestroyed: true }) continue;
            list[w++] = item;
        }
        for (int i = list.Count - 1; i >= w; i--) list.RemoveAt(i);
    }

    /// <summary>Ends every object, component and timed call of the scene.</summary>
    internal void Unload()
    {
        foreach (var obj in objects) if (obj.Transform.Parent == null) MarkDestroyed(obj);
        foreach (var obj in objects) MarkDestroyed(obj);
        Timers.Clear();
        objects.Clear();
        components.Clear();
        byType.Clear();
        pendingDestroy.Clear();
        pendingCreate.Clear();
        IsUnloaded = true;
    }

    /// <summary>Runs the frame ticks of all enabled components of active objects, in creation order.</summary>
    internal void TickAll()
    {
        // Components added during the loop tick from the next frame on.
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled || !c.Created) continue;
            if (!c.GameObject.ActiveInHierarchy) continue;
            c.Tick();
            if (IsUnloaded) return;
        }
    }
}

/// <summary>Template copying of components: a field-by-field copy, then references into the copied tree are pointed at the copies.</summary>
internal static class ComponentCopier
{
    public static void CheckTree(GameObject obj)
    {
        var own = obj.Components;
        for (int i = 0; i < own.Count; i++) ComponentRegistry.RemapChain(own[i].GetType());
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CheckTree(children[i].GameObject);
    }

    public static Component ShallowCopy(Component c)
    {
        var copy = c.CloneFields();
        copy.Created = false;
        copy.IsDestroyed = false;
        return copy;
    }

    public static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var step in ComponentRegistry.RemapChain(c.GetType())) step(c, map);
    }
}
