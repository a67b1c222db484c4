using System.Collections;
using System.Collections.Concurrent;
using System.ComponentModel;

namespace Korvel.Platform;

/// <summary>
/// What template copies and timed calls know of each component class, filled at start-up by the code the build writes for
/// every class deriving from <see cref="Component"/> (tools/Korvel.Generators): per class, a step that re-points the
/// reference fields it declares and a lookup of the parameterless methods it declares. Nothing here reflects over members,
/// so the program also runs compiled ahead of time with its unused code trimmed away.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class ComponentRegistry
{
    private sealed class Entry(Action<Component, Dictionary<object, object>>? remap, Func<string, Action<Component>?>? methods)
    {
        public readonly Action<Component, Dictionary<object, object>>? Remap = remap;
        public readonly Func<string, Action<Component>?>? Methods = methods;
    }

    // Shared by the engines of every thread, and filled by module initializers that may run on any of them.
    private static readonly ConcurrentDictionary<Type, Entry> entries = new();
    private static readonly ConcurrentDictionary<Type, Func<object, Dictionary<object, object>, object>> listCopiers = new();
    private static readonly ConcurrentDictionary<Type, Action<Component, Dictionary<object, object>>[]> remapChains = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> methodCache = new();

    /// <summary>Called by generated code: what one class declares (either part may be null when it declares nothing of that kind).</summary>
    public static void Register(Type type, Action<Component, Dictionary<object, object>>? remap, Func<string, Action<Component>?>? methods)
        => entries[type] = new Entry(remap, methods);

    /// <summary>Called by generated code for every list type a component field can hold, so that a copy gets a list of its own.</summary>
    public static void RegisterList<T>() => listCopiers.TryAdd(typeof(List<T>), CopyList<T>);

    /// <summary>Called by generated code: points one reference field of a copy at the copy of what it refers to.</summary>
    public static void MapField<T>(ref T? field, Dictionary<object, object> map) where T : class
    {
        var value = field;
        if (value is null) return;
        var mapped = MapValue(value, map);
        if (!ReferenceEquals(mapped, value)) field = (T)mapped;
    }

    /// <summary>
    /// What a copy holds in place of <paramref name="value"/>: the copy of an object of the copied tree; a new array or
    /// list whose elements are mapped the same way (an array of primitives is only cloned); anything else unchanged.
    /// </summary>
    internal static object MapValue(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is Array array) return MapArray(array, map);
        if (value is IList)
        {
            var type = value.GetType();
            if (listCopiers.TryGetValue(type, out var copy)) return copy(value, map);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                throw new InvalidOperationException(
                    $"A component field holds a {type}, a list type no component field declares, so a copy cannot give it a list of its own; declare the field with that list type.");
        }
        return value;
    }

    private static Array MapArray(Array array, Dictionary<object, object> map)
    {
        if (array.GetType().GetElementType()!.IsPrimitive) return (Array)array.Clone();
        if (array.Rank != 1 && array.Length > 0)
            throw new NotSupportedException($"A component field holds a {array.GetType()}; a copy maps the elements of one-dimensional arrays only.");
        // Every one-dimensional array of references is an object[]; an array of structs holds nothing to map (each element is a copy).
        if (array is not object?[] refs) return (Array)array.Clone();
        var copy = (object?[])refs.Clone();
        for (int i = 0; i < copy.Length; i++)
            if (copy[i] is { } e) copy[i] = MapValue(e, map);
        return copy;
    }

    private static List<T> CopyList<T>(object value, Dictionary<object, object> map)
    {
        var source = (List<T>)value;
        // Grown by adding, like any list the game fills, rather than sized to the source.
        var copy = new List<T>();
        foreach (var e in source)
        {
            if (typeof(T).IsValueType || e is null) copy.Add(e);
            else copy.Add((T)MapValue(e, map));
        }
        return copy;
    }

    /// <summary>The field steps of a class and its bases, the class's own first. Fails for a class the build wrote no code for.</summary>
    internal static Action<Component, Dictionary<object, object>>[] RemapChain(Type type)
    {
        if (remapChains.TryGetValue(type, out var chain)) return chain;
        var steps = new List<Action<Component, Dictionary<object, object>>>();
        for (var t = type; t != typeof(Component); t = t.BaseType!)
        {
            var remap = EntryOf(t, type).Remap;
            if (remap != null) steps.Add(remap);
        }
        chain = steps.ToArray();
        remapChains[type] = chain;
        return chain;
    }

    /// <summary>
    /// The parameterless instance method of that name, looked up from the class itself towards the base, as a call that
    /// allocates nothing; null if there is none. Fails for a class the build wrote no code for.
    /// </summary>
    internal static Action<Component>? FindMethod(Type type, string name)
    {
        if (methodCache.TryGetValue((type, name), out var found)) return found;
        for (var t = type; t != typeof(object) && found == null; t = t.BaseType!)
            found = EntryOf(t, type).Methods?.Invoke(name);
        found ??= ObjectMethod(name);
        methodCache[(type, name)] = found;
        return found;
    }

    private static Action<Component>? ObjectMethod(string name) => name switch
    {
        nameof(ToString) => static c => c.ToString(),
        nameof(GetHashCode) => static c => c.GetHashCode(),
        nameof(GetType) => static c => c.GetType(),
        "MemberwiseClone" => static c => c.CloneFields(),
        _ => null,
    };

    private static Entry EntryOf(Type t, Type component)
    {
        if (entries.TryGetValue(t, out var entry)) return entry;
        throw new InvalidOperationException(
            $"{component.FullName} cannot be copied or called by name: the build wrote no component code for {t.FullName}. " +
            "Its project must load tools/Korvel.Generators as an analyzer (Directory.Build.props does this for the projects of this repository).");
    }
}
