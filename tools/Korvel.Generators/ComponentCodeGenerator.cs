using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Korvel.Generators;

/// <summary>
/// Writes, for every class of the compilation that is (or derives from) the engine's component base, the code the engine
/// needs to copy a template and to call a method by name: per class, one step that re-points the reference fields it
/// declares and one lookup of the parameterless methods it declares. A module initializer hands both to the engine's
/// registry keyed by the class's type. Each assembly describes only its own classes, because only it sees their private
/// members (a reference assembly of a base class hides them), so the engine chains the entries of a class and its bases.
/// Private members are reached through accessors the runtime binds by name, so no class has to be made partial.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ComponentCodeGenerator : IIncrementalGenerator
{
    private const string ComponentName = "Korvel.Platform.Component";
    private const string Registry = "global::Korvel.Platform.ComponentRegistry";
    private const string ComponentType = "global::Korvel.Platform.Component";
    private const string MapType = "global::System.Collections.Generic.Dictionary<object, object>";

    private static readonly DiagnosticDescriptor Unreachable = new(
        "KORV001", "Component class out of reach of the generated code",
        "Component class '{0}' is private or protected inside '{1}', so the generated copy and timed-call code cannot name it; make it internal",
        "Korvel", DiagnosticSeverity.Error, isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor Generic = new(
        "KORV002", "Generic component class",
        "Component class '{0}' is generic; template copies and timed calls are written per closed class, so components cannot be generic",
        "Korvel", DiagnosticSeverity.Error, isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor HiddenField = new(
        "KORV003", "Field type out of reach of the generated code",
        "Field '{0}' of component '{1}' has type '{2}', which the generated copy code cannot name; make the types it is built from internal",
        "Korvel", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var classes = context.SyntaxProvider
            .CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax,
                static (ctx, ct) => ctx.SemanticModel.GetDeclaredSymbol(ctx.Node, ct) is INamedTypeSymbol type
                    ? Describe(type, ctx.SemanticModel.Compilation, ct)
                    : null)
            .Where(static d => d is not null)
            .Collect();
        var assembly = context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? "Assembly");
        context.RegisterSourceOutput(classes.Combine(assembly), static (spc, input) => Emit(spc, input.Left!, input.Right));
    }

    /// <summary>What one class contributes: its entry's code, the list types its fields can hold, and any fault found.</summary>
    private sealed class ClassCode
    {
        public string Key = "";
        public string Body = "";
        public string Registration = "";
        public List<string> Lists = new();
        public List<Diagnostic> Faults = new();
    }

    private static ClassCode? Describe(INamedTypeSymbol type, Compilation compilation, CancellationToken ct)
    {
        var component = compilation.GetTypeByMetadataName(ComponentName);
        if (component == null || !IsComponent(type, component)) return null;
        var code = new ClassCode { Key = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat) };
        var where = type.Locations.FirstOrDefault();

        for (var t = type; t != null; t = t.ContainingType)
        {
            if (t.IsGenericType)
            {
                code.Faults.Add(Diagnostic.Create(Generic, where, type.ToDisplayString()));
                return code;
            }
        }
        if (!compilation.IsSymbolAccessibleWithin(type, compilation.Assembly))
        {
            code.Faults.Add(Diagnostic.Create(Unreachable, where, type.Name, type.ContainingType?.ToDisplayString() ?? ""));
            return code;
        }

        string owner = code.Key;
        var body = new StringBuilder();
        var remap = new StringBuilder();
        var lookup = new StringBuilder();
        int n = 0;
        var roots = new[] { component, compilation.GetTypeByMetadataName("Korvel.Platform.GameObject"), compilation.GetTypeByMetadataName("Korvel.Platform.Transform") };

        // The base class's own fields are not copied by reference mapping: they are the engine's bookkeeping.
        if (!SymbolEqualityComparer.Default.Equals(type, component))
        {
            foreach (var member in type.GetMembers())
            {
                ct.ThrowIfCancellationRequested();
                if (member is not IFieldSymbol field || field.IsStatic || field.IsConst) continue;
                var ft = field.Type;
                if (ft.IsValueType || ft.SpecialType == SpecialType.System_String) continue;
                if (ft.TypeKind is TypeKind.Pointer or TypeKind.FunctionPointer) continue;

                if (HoldsNothingToMap(ft, roots)) continue;
                if (!compilation.IsSymbolAccessibleWithin(ft, compilation.Assembly))
                {
                    code.Faults.Add(Diagnostic.Create(HiddenField, field.Locations.FirstOrDefault() ?? where, field.Name, type.Name, ft.ToDisplayString()));
                    continue;
                }

                string accessor = "F" + n++;
                body.Append("            [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"")
                    .Append(field.MetadataName).AppendLine("\")]");
                body.Append("            private static extern ref ").Append(ft.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat));
                body.Append(' ').Append(accessor).Append('(').Append(owner).AppendLine(" o);");
                remap.Append("                ").Append(Registry).Append(".MapField(ref ").Append(accessor).AppendLine("(o), map);");
                CollectLists(ft, compilation, code, field, type);
            }
        }

        var seen = new HashSet<string>();
        foreach (var member in type.GetMembers())
        {
            if (member is not IMethodSymbol m || m.IsStatic || m.IsAbstract || m.IsGenericMethod || m.Parameters.Length != 0) continue;
            if (m.MethodKind is not (MethodKind.Ordinary or MethodKind.PropertyGet or MethodKind.ExplicitInterfaceImplementation)) continue;
            if (!seen.Add(m.MetadataName)) continue;
            string returns;
            string? returnAttribute = null;
            if (m.ReturnsVoid) returns = "void";
            else if (compilation.IsSymbolAccessibleWithin(m.ReturnType, compilation.Assembly))
                returns = (m.ReturnsByRefReadonly ? "ref readonly " : m.ReturnsByRef ? "ref " : "") + m.ReturnType.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
            else if (!m.ReturnType.IsValueType && !m.ReturnsByRef && !m.ReturnsByRefReadonly && ReflectionName(m.ReturnType) is { } hidden)
            {
                returns = "object";
                returnAttribute = hidden;
            }
            else continue; // Nothing can name what it returns; a timed call of it fails at scheduling as any unknown name does.

            string accessor = "M" + n++;
            body.Append("            [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = \"")
                .Append(m.MetadataName).AppendLine("\")]");
            if (returnAttribute != null)
                body.Append("            [return: global::System.Runtime.CompilerServices.UnsafeAccessorType(\"").Append(returnAttribute).AppendLine("\")]");
            body.Append("            private static extern ").Append(returns).Append(' ').Append(accessor).Append('(').Append(owner).AppendLine(" o);");
            lookup.Append("                \"").Append(m.MetadataName).Append("\" => static c => ").Append(accessor).Append("((").Append(owner).AppendLine(")c),");
        }

        bool hasRemap = remap.Length > 0, hasLookup = lookup.Length > 0;
        if (hasRemap)
        {
            body.Append("            internal static void Remap(").Append(ComponentType).Append(" c, ").Append(MapType).AppendLine(" map)");
            body.AppendLine("            {");
            body.Append("                var o = (").Append(owner).AppendLine(")c;");
            body.Append(remap);
            body.AppendLine("            }");
        }
        if (hasLookup)
        {
            body.Append("            internal static global::System.Action<").Append(ComponentType).AppendLine("> Method(string name) => name switch");
            body.AppendLine("            {");
            body.Append(lookup);
            body.AppendLine("                _ => null,");
            body.AppendLine("            };");
        }
        code.Body = body.ToString();
        code.Registration = "typeof(" + owner + "), " + (hasRemap ? "{0}.Remap" : "null") + ", " + (hasLookup ? "{0}.Method" : "null");
        return code;
    }

    /// <summary>
    /// True for a field whose value a copy provably leaves as it is: a delegate, or a class that is neither an array, a
    /// list, nor related to what a copy maps (scene objects, their transforms, components), nor a base of any of them.
    /// </summary>
    private static bool HoldsNothingToMap(ITypeSymbol t, INamedTypeSymbol?[] roots)
    {
        if (t.TypeKind == TypeKind.Delegate) return true;
        if (t.TypeKind != TypeKind.Class || t is not INamedTypeSymbol named) return false;
        if (t.SpecialType is SpecialType.System_Object or SpecialType.System_Array) return false;
        if (named.ConstructedFrom.ToDisplayString() == "System.Collections.Generic.List<T>") return false;
        foreach (var root in roots)
            if (root == null || DerivesFrom(named, root) || DerivesFrom(root, named)) return false;
        return true;
    }

    private static bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol ancestor)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, ancestor)) return true;
        return false;
    }

    private static bool IsComponent(INamedTypeSymbol type, INamedTypeSymbol component)
    {
        if (type.TypeKind != TypeKind.Class) return false;
        for (var t = type; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, component)) return true;
        return false;
    }

    /// <summary>
    /// Every <c>List&lt;T&gt;</c> a field of this type can hold, so the engine can copy each without reflection: the type
    /// itself, the lists behind the list interfaces, and those inside arrays and type arguments.
    /// </summary>
    private static void CollectLists(ITypeSymbol t, Compilation compilation, ClassCode code, IFieldSymbol field, INamedTypeSymbol owner)
    {
        if (t is IArrayTypeSymbol array)
        {
            CollectLists(array.ElementType, compilation, code, field, owner);
            return;
        }
        if (t is not INamedTypeSymbol { IsGenericType: true } named) return;
        string definition = named.ConstructedFrom.ToDisplayString();
        if (named.TypeArguments.Length == 1 && definition is "System.Collections.Generic.List<T>" or "System.Collections.Generic.IList<T>"
            or "System.Collections.Generic.ICollection<T>" or "System.Collections.Generic.IEnumerable<T>"
            or "System.Collections.Generic.IReadOnlyList<T>" or "System.Collections.Generic.IReadOnlyCollection<T>")
        {
            var element = named.TypeArguments[0];
            if (!compilation.IsSymbolAccessibleWithin(element, compilation.Assembly))
                code.Faults.Add(Diagnostic.Create(HiddenField, field.Locations.FirstOrDefault(), field.Name, owner.Name, field.Type.ToDisplayString()));
            else
                code.Lists.Add(element.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat));
        }
        foreach (var arg in named.TypeArguments) CollectLists(arg, compilation, code, field, owner);
    }

    /// <summary>The name the runtime resolves a type by (namespace, nesting with '+', array ranks, assembly), or null for a generic one.</summary>
    private static string? ReflectionName(ITypeSymbol t)
    {
        string suffix = "";
        while (t is IArrayTypeSymbol a)
        {
            suffix = "[" + new string(',', a.Rank - 1) + "]" + suffix;
            t = a.ElementType;
        }
        if (t is not INamedTypeSymbol named || named.IsGenericType || named.ContainingAssembly == null) return null;
        var nesting = new List<string>();
        for (var x = named; x != null; x = x.ContainingType)
        {
            if (x.IsGenericType) return null;
            nesting.Insert(0, x.MetadataName);
        }
        string ns = named.ContainingNamespace is { IsGlobalNamespace: false } n ? n.ToDisplayString() + "." : "";
        return ns + string.Join("+", nesting) + suffix + ", " + named.ContainingAssembly.Name;
    }

    private static void Emit(SourceProductionContext spc, ImmutableArray<ClassCode?> found, string assembly)
    {
        var classes = found.Where(c => c != null).Select(c => c!)
            .GroupBy(c => c.Key).Select(g => g.First()) // a partial class is declared more than once
            .OrderBy(c => c.Key, StringComparer.Ordinal).ToList();
        bool faulty = false;
        foreach (var c in classes)
            foreach (var d in c.Faults) { spc.ReportDiagnostic(d); faulty |= d.Severity == DiagnosticSeverity.Error; }
        if (classes.Count == 0 || faulty) return;

        string holder = "ComponentCode_" + new string(assembly.Select(ch => char.IsLetterOrDigit(ch) ? ch : '_').ToArray());
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#nullable disable");
        sb.AppendLine("#pragma warning disable");
        sb.AppendLine("namespace Korvel.Generated");
        sb.AppendLine("{");
        sb.Append("    internal static class ").AppendLine(holder);
        sb.AppendLine("    {");
        sb.AppendLine("        [global::System.Runtime.CompilerServices.ModuleInitializer]");
        sb.AppendLine("        internal static void Register()");
        sb.AppendLine("        {");
        for (int i = 0; i < classes.Count; i++)
            sb.Append("            ").Append(Registry).Append(".Register(").Append(string.Format(classes[i].Registration, "C" + i)).AppendLine(");");
        foreach (var list in classes.SelectMany(c => c.Lists).Distinct().OrderBy(s => s, StringComparer.Ordinal))
            sb.Append("            ").Append(Registry).Append(".RegisterList<").Append(list).AppendLine(">();");
        sb.AppendLine("        }");
        for (int i = 0; i < classes.Count; i++)
        {
            if (classes[i].Body.Length == 0) continue;
            sb.AppendLine();
            sb.Append("        // ").AppendLine(classes[i].Key.Replace("global::", ""));
            sb.Append("        private static class C").AppendLine(i.ToString());
            sb.AppendLine("        {");
            sb.Append(classes[i].Body);
            sb.AppendLine("        }");
        }
        sb.AppendLine("    }");
        sb.AppendLine("}");
        spc.AddSource("ComponentCode.g.cs", sb.ToString());
    }
}
