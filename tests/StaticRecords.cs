using System.Reflection;
using System.Reflection.Emit;

namespace Korvel.Tests;

/// <summary>
/// Puts a static record back to its declared defaults by running its type initializer again. Invoking the initializer through
/// reflection does nothing once the type is initialised, so it is called directly from a small emitted method.
/// </summary>
internal static class StaticRecords
{
    private static readonly Dictionary<Type, Action> resets = new();

    public static void Reset(Type record)
    {
        if (!resets.TryGetValue(record, out var reset))
        {
            var init = record.TypeInitializer ?? throw new ArgumentException(record.Name + " has no initializer");
            var method = new DynamicMethod("Reset" + record.Name, null, Type.EmptyTypes, record.Module, skipVisibility: true);
            var il = method.GetILGenerator();
            il.Emit(OpCodes.Ldftn, init);
            il.EmitCalli(OpCodes.Calli, CallingConventions.Standard, null, Type.EmptyTypes, null);
            il.Emit(OpCodes.Ret);
            resets[record] = reset = method.CreateDelegate<Action>();
        }
        reset();
    }
}
