using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

namespace Engine.Bindings.Generator;

/// <summary>
/// Writes prepared Lua bindings for every type named by <c>[LuaBind(typeof(T))]</c> on a static partial
/// class: one native entry point per method group, property, field and constructor, each calling its
/// member directly, plus a <c>Types</c> list and a <c>Register(LuaState)</c> method on that class.
/// Events, generic methods and members with by-reference parameters are left to reflective access.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class LuaBindingGenerator : IIncrementalGenerator
{
    private const string AttributeName = "Engine.Lua.LuaBindAttribute";

    private static readonly DiagnosticDescriptor NotPartial = new(
        "LUABIND001", "Binding list must be a static partial class",
        "The binding list '{0}' must be declared 'static partial'", "LuaBindings", DiagnosticSeverity.Error, true);

    private static readonly DiagnosticDescriptor Inaccessible = new(
        "LUABIND002", "Bound type is not accessible",
        "The type '{0}' cannot be bound: it is not accessible from the binding list", "LuaBindings", DiagnosticSeverity.Error, true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // Each declaration carrying [LuaBind] is reduced to plain values: the name of its list, its
        // diagnostics (locations as file and span) and the generated code of each type it lists. No syntax
        // node or semantic model reaches the output step, which runs again only when these values change.
        var parts = context.SyntaxProvider.ForAttributeWithMetadataName(
            AttributeName,
            static (node, _) => node is ClassDeclarationSyntax,
            static (ctx, _) => Project(ctx));
        // A list may be spread over several partial declarations (one file per area): all of them make one list.
        context.RegisterSourceOutput(parts.Collect(), static (spc, all) =>
        {
            foreach (var list in all.GroupBy(static p => p.ListName))
                Emit(spc, list.ToList());
        });
    }

    private static void Emit(SourceProductionContext spc, List<BindingPartModel> parts)
    {
        foreach (var d in parts.SelectMany(static p => p.Diagnostics)) spc.ReportDiagnostic(d.ToDiagnostic());
        if (parts.Any(static p => !p.IsStaticPartial)) return;
        var types = new List<TypeFragment>();
        foreach (var t in parts.SelectMany(static p => p.Types))
            if (types.All(k => k.TypeName != t.TypeName)) types.Add(t);
        var first = parts[0];
        spc.AddSource(first.ListName.Replace('<', '_').Replace('>', '_') + ".LuaBindings.g.cs", BindingWriter.WriteList(first.Namespace, first.ClassName, types));
    }

    internal static BindingPartModel Project(GeneratorAttributeSyntaxContext ctx)
    {
        var list = (INamedTypeSymbol)ctx.TargetSymbol;
        var declaration = (ClassDeclarationSyntax)ctx.TargetNode;
        var ns = list.ContainingNamespace.IsGlobalNamespace ? null : list.ContainingNamespace.ToDisplayString();
        var diagnostics = ImmutableArray.CreateBuilder<DiagnosticInfo>();
        var fragments = ImmutableArray.CreateBuilder<TypeFragment>();
        var usable = declaration.Modifiers.Any(SyntaxKind.PartialKeyword) && list.IsStatic;
        if (!usable)
        {
            diagnostics.Add(new DiagnosticInfo(NotPartial, LocationInfo.From(declaration.Identifier.GetLocation()), list.Name));
        }
        else
        {
            var types = new List<INamedTypeSymbol>();
            foreach (var a in ctx.Attributes)
            {
                if (a.ConstructorArguments.Length != 1 || a.ConstructorArguments[0].Value is not INamedTypeSymbol t) continue;
                if (!ctx.SemanticModel.Compilation.IsSymbolAccessibleWithin(t, list))
                {
                    diagnostics.Add(new DiagnosticInfo(Inaccessible, LocationInfo.From(a.ApplicationSyntaxReference?.GetSyntax().GetLocation()), t.ToDisplayString()));
                    continue;
                }

                if (t.IsUnboundGenericType || t.TypeParameters.Length > 0 && t.TypeArguments.Any(x => x is ITypeParameterSymbol)) continue;
                if (!types.Contains(t, SymbolEqualityComparer.Default)) types.Add(t);
            }

            foreach (var t in types) fragments.Add(BindingWriter.WriteType(t));
        }

        return new BindingPartModel(list.ToDisplayString(), ns, list.Name, usable,
            new EquatableArray<DiagnosticInfo>(diagnostics.ToImmutable()), new EquatableArray<TypeFragment>(fragments.ToImmutable()));
    }
}

/// <summary>What the output step needs of one declaration of a binding list; equal models give equal output.</summary>
internal sealed record BindingPartModel(string ListName, string? Namespace, string ClassName, bool IsStaticPartial,
    EquatableArray<DiagnosticInfo> Diagnostics, EquatableArray<TypeFragment> Types);

/// <summary>The generated code for one bound type: its lines of the list builder and its entry points.</summary>
internal sealed record TypeFragment(string TypeName, string Build, string Thunks);

/// <summary>A diagnostic without references into a compilation.</summary>
internal sealed record DiagnosticInfo(DiagnosticDescriptor Descriptor, LocationInfo? Location, string Argument)
{
    public Diagnostic ToDiagnostic() => Diagnostic.Create(Descriptor, Location?.ToLocation(), Argument);
}

/// <summary>A source location as file path and spans, so that keeping it holds no syntax tree.</summary>
internal sealed record LocationInfo(string Path, TextSpan Span, LinePositionSpan Lines)
{
    public static LocationInfo? From(Location? location) =>
        location?.SourceTree == null ? null : new LocationInfo(location.SourceTree.FilePath, location.SourceSpan, location.GetLineSpan().Span);

    public Location ToLocation() => Location.Create(Path, Span, Lines);
}

/// <summary>An immutable array compared by its elements.</summary>
internal readonly struct EquatableArray<T> : IEquatable<EquatableArray<T>>, IEnumerable<T> where T : IEquatable<T>
{
    private readonly ImmutableArray<T> _items;

    public EquatableArray(ImmutableArray<T> items) => _items = items;

    private ImmutableArray<T> Items => _items.IsDefault ? ImmutableArray<T>.Empty : _items;

    public bool Equals(EquatableArray<T> other) => Items.SequenceEqual(other.Items);

    public override bool Equals(object? obj) => obj is EquatableArray<T> other && Equals(other);

    public override int GetHashCode()
    {
        var hash = 17;
        foreach (var item in Items) hash = hash * 31 + item.GetHashCode();
        return hash;
    }

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)Items).GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

internal sealed class BindingWriter
{
    private static readonly SymbolDisplayFormat Fq = SymbolDisplayFormat.FullyQualifiedFormat;
    private const string S = "global::Engine.Lua.LuaBindingSupport";

    private readonly string _tag;
    private readonly StringBuilder _thunks = new();
    private readonly StringBuilder _build = new();
    private int _counter;

    private BindingWriter(INamedTypeSymbol type)
    {
        // Entry point names carry the type, so that the code of types written apart never collides.
        var tag = new StringBuilder();
        foreach (var c in type.ToDisplayString()) tag.Append(char.IsLetterOrDigit(c) ? c : '_');
        _tag = tag.ToString();
    }

    /// <summary>The builder lines and entry points of one bound type.</summary>
    public static TypeFragment WriteType(INamedTypeSymbol type)
    {
        var w = new BindingWriter(type);
        w.Write(type);
        return new TypeFragment(type.ToDisplayString(Fq), w._build.ToString(), w._thunks.ToString());
    }

    /// <summary>The generated file of one binding list.</summary>
    public static string WriteList(string? ns, string className, IEnumerable<TypeFragment> types)
    {
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated>Prepared Lua bindings written by Engine.Bindings.Generator.</auto-generated>");
        sb.AppendLine("#nullable disable");
        sb.AppendLine("#pragma warning disable");
        if (ns != null) sb.Append("namespace ").Append(ns).AppendLine(";");
        sb.AppendLine();
        sb.Append("static unsafe partial class ").AppendLine(className);
        sb.AppendLine("{");
        sb.AppendLine("    private static global::System.Collections.Generic.IReadOnlyList<global::Engine.Lua.LuaPreparedType> _luaTypes;");
        sb.AppendLine();
        sb.AppendLine("    /// <summary>The prepared bindings of every type in this list.</summary>");
        sb.AppendLine("    public static global::System.Collections.Generic.IReadOnlyList<global::Engine.Lua.LuaPreparedType> Types => _luaTypes ??= BuildLuaTypes();");
        sb.AppendLine();
        sb.AppendLine("    /// <summary>Hands this list to the state; call before scripts use the listed types.</summary>");
        sb.AppendLine("    public static void Register(global::Engine.Lua.LuaState state) => state.AddPreparedBindings(Types);");
        sb.AppendLine();
        sb.AppendLine("    private static global::System.Collections.Generic.IReadOnlyList<global::Engine.Lua.LuaPreparedType> BuildLuaTypes()");
        sb.AppendLine("    {");
        sb.AppendLine("        var list = new global::System.Collections.Generic.List<global::Engine.Lua.LuaPreparedType>();");
        var list = types.ToList();
        foreach (var t in list) sb.Append(t.Build);
        sb.AppendLine("        return list;");
        sb.AppendLine("    }");
        foreach (var t in list) sb.Append(t.Thunks);
        sb.AppendLine("}");
        return sb.ToString();
    }

    private static string Ptr(string method) =>
        "(global::System.IntPtr)(delegate* unmanaged[Cdecl]<global::System.IntPtr, int>)&" + method;

    /// <summary>Accessors are called by the bridge's own index entry points, from managed code.</summary>
    private static string ManagedPtr(string method) =>
        "(global::System.IntPtr)(delegate*<global::Engine.Lua.LuaState, global::System.IntPtr, int>)&" + method;

    private string NextName(string kind, string member)
    {
        var clean = new StringBuilder();
        foreach (var c in member) clean.Append(char.IsLetterOrDigit(c) ? c : '_');
        return "Lua" + kind + "_" + _tag + "_" + (_counter++) + "_" + clean;
    }

    private static bool IsPublic(ISymbol s) => s.DeclaredAccessibility == Accessibility.Public;

    private static bool IsUsable(ITypeSymbol t) =>
        t.TypeKind != TypeKind.Pointer && t.TypeKind != TypeKind.FunctionPointer && !t.IsRefLikeType
        && t is not ITypeParameterSymbol && !(t is INamedTypeSymbol n && n.TypeArguments.Any(a => !IsUsable(a)))
        && !(t is IArrayTypeSymbol arr && !IsUsable(arr.ElementType));

    private static bool IsObsolete(ISymbol s) => s.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "System.ObsoleteAttribute");

    /// <summary>[return: LuaCopied]: the method's result crosses to scripts as a copy.</summary>
    private static bool ReturnsCopy(IMethodSymbol m) =>
        m.GetReturnTypeAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "Engine.Lua.LuaCopiedAttribute");

    private static bool IsScriptReadOnly(ISymbol s) => s.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "Engine.Lua.LuaReadOnlyAttribute");

    private static bool IsSupported(IMethodSymbol m) =>
        IsPublic(m) && !m.IsGenericMethod && !IsObsolete(m) && m.RefKind == RefKind.None
        && (m.ReturnsVoid || IsUsable(m.ReturnType))
        && m.Parameters.All(p => p.RefKind == RefKind.None && IsUsable(p.Type));

    private void Write(INamedTypeSymbol type)
    {
        var typeName = type.ToDisplayString(Fq);
        _build.Append("        list.Add(new global::Engine.Lua.LuaPreparedType(typeof(").Append(typeName).AppendLine("))");

        // Members of the type and of its public bases (most derived first; overridden and hidden ones once).
        var methods = new Dictionary<(string, bool), List<IMethodSymbol>>();
        var seenSignatures = new HashSet<string>();
        var values = new Dictionary<(string, bool), ISymbol>();
        for (var t = type; t != null && t.SpecialType != SpecialType.System_Object && t.SpecialType != SpecialType.System_ValueType; t = t.BaseType)
        {
            foreach (var member in t.GetMembers())
            {
                if (!IsPublic(member) || IsObsolete(member)) continue;
                switch (member)
                {
                    case IMethodSymbol { MethodKind: MethodKind.Ordinary } m when IsSupported(m):
                        var signature = (m.IsStatic ? "s:" : "i:") + m.Name + "(" + string.Join(",", m.Parameters.Select(p => p.Type.ToDisplayString(Fq))) + ")";
                        if (!seenSignatures.Add(signature)) continue;
                        if (!methods.TryGetValue((m.Name, m.IsStatic), out var group)) methods[(m.Name, m.IsStatic)] = group = new List<IMethodSymbol>();
                        group.Add(m);
                        break;
                    case IPropertySymbol p when !p.IsIndexer && p.RefKind == RefKind.None && IsUsable(p.Type):
                        if (!values.ContainsKey((p.Name, p.IsStatic))) values[(p.Name, p.IsStatic)] = p;
                        break;
                    case IFieldSymbol f when IsUsable(f.Type) && !f.IsImplicitlyDeclared:
                        if (!values.ContainsKey((f.Name, f.IsStatic))) values[(f.Name, f.IsStatic)] = f;
                        break;
                }
            }

            if (type.IsStatic) break;
        }

        // A static method of the type marked [LuaScriptEntry("Member")] is the script entry of that static
        // member group in place of a generated one.
        var entries = new Dictionary<string, string>();
        foreach (var m in type.GetMembers().OfType<IMethodSymbol>())
        {
            var entry = m.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == "Engine.Lua.LuaScriptEntryAttribute");
            if (entry is { ConstructorArguments.Length: 1 } && entry.ConstructorArguments[0].Value is string member && m.IsStatic)
                entries[member] = typeName + "." + m.Name;
        }

        foreach (var pair in methods)
        {
            var (name, isStatic) = pair.Key;
            var thunk = isStatic && entries.TryGetValue(name, out var own) ? own : WriteMethodGroup(type, name, isStatic, pair.Value);
            _build.Append("            .Method(\"").Append(name).Append("\", ").Append(isStatic ? "true" : "false").Append(", ").Append(Ptr(thunk)).AppendLine(")");
            if (isStatic)
            {
                foreach (var target in pair.Value.Where(m => m.IsExtensionMethod).Select(m => m.Parameters[0].Type)
                             .OfType<INamedTypeSymbol>().Where(t => !t.IsGenericType).Distinct(SymbolEqualityComparer.Default))
                {
                    _build.Append("            .Extension(typeof(").Append(((ITypeSymbol)target!).ToDisplayString(Fq)).Append("), \"").Append(name).Append("\", ")
                        .Append(Ptr(thunk)).AppendLine(")");
                }
            }
        }

        foreach (var pair in values)
        {
            var (name, isStatic) = pair.Key;
            var (getter, setter) = WriteValue(type, pair.Value, isStatic);
            _build.Append("            .Value(\"").Append(name).Append("\", ").Append(isStatic ? "true" : "false").Append(", ")
                .Append(getter == null ? "global::System.IntPtr.Zero" : ManagedPtr(getter)).Append(", ")
                .Append(setter == null ? "global::System.IntPtr.Zero" : ManagedPtr(setter)).AppendLine(")");
        }

        if (!type.IsStatic && !type.IsAbstract && type.TypeKind is TypeKind.Class or TypeKind.Struct)
        {
            // A type with required members is only made through an object initialiser, which scripts cannot write.
            var hasRequired = type.GetMembers().Any(m => m is IPropertySymbol { IsRequired: true } or IFieldSymbol { IsRequired: true });
            var ctors = type.InstanceConstructors.Where(c => IsPublic(c) && !IsObsolete(c) && c.Parameters.All(p => p.RefKind == RefKind.None && IsUsable(p.Type))
                && (!hasRequired || c.GetAttributes().Any(a => a.AttributeClass?.Name == "SetsRequiredMembersAttribute"))).ToList();
            if (ctors.Count > 0)
            {
                var thunk = WriteCallGroup(type, ".ctor", ctors, firstIndex: 1,
                    (m, args) => "return " + S + ".Push(L, new " + type.ToDisplayString(Fq) + "(" + args + "));");
                _build.Append("            .Ctor(").Append(Ptr(thunk)).AppendLine(")");
            }
        }

        _build.AppendLine("        );");
    }

    private string WriteMethodGroup(INamedTypeSymbol type, string name, bool isStatic, List<IMethodSymbol> group)
    {
        var typeName = type.ToDisplayString(Fq);
        return WriteCallGroup(type, name, group, isStatic ? 1 : 2, (m, args) =>
        {
            string target;
            if (isStatic) target = m.ContainingType.ToDisplayString(Fq);
            else if (type.IsValueType) target = S + ".SelfValue<" + typeName + ">(L)";
            else target = S + ".Self<" + typeName + ">(L)";
            var call = target + "." + m.Name + "(" + args + ")";
            if (m.ReturnsVoid) return call + "; return 0;";
            return "return " + S + (ReturnsCopy(m) ? ".PushResultCopy(L, " : ".Push(L, ") + call + ");";
        });
    }

    /// <summary>
    /// One entry point for a group of overloads: branches by argument count; within a count the
    /// overload whose parameters fit the Lua arguments best (bridge scoring) wins, the first on a tie.
    /// </summary>
    private string WriteCallGroup(INamedTypeSymbol type, string name, List<IMethodSymbol> group, int firstIndex, Func<IMethodSymbol, string, string> body)
    {
        var thunk = NextName("Call", type.Name + "_" + name);
        var display = type.ToDisplayString() + "." + name;
        var byCount = new SortedDictionary<int, List<IMethodSymbol>>();
        foreach (var m in group)
        {
            var required = m.Parameters.Length;
            while (required > 0 && m.Parameters[required - 1].HasExplicitDefaultValue) required--;
            for (var n = required; n <= m.Parameters.Length; n++)
            {
                // Leaving out defaults only where no other overload has exactly that many parameters.
                if (n < m.Parameters.Length && group.Any(o => !SymbolEqualityComparer.Default.Equals(o, m) && o.Parameters.Length == n)) continue;
                if (!byCount.TryGetValue(n, out var list)) byCount[n] = list = new List<IMethodSymbol>();
                list.Add(m);
            }
        }

        var w = _thunks;
        w.AppendLine();
        // The native entry point only forwards: entry points are compiled once, fully optimised but without
        // profile feedback, while the body, an ordinary method, is recompiled with it as it gets hot.
        w.AppendLine("    [global::System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(global::System.Runtime.CompilerServices.CallConvCdecl) })]");
        w.Append("    private static int ").Append(thunk).Append("(global::System.IntPtr L) => ").Append(thunk).AppendLine("_Body(L);");
        w.AppendLine();
        w.AppendLine("    [global::System.Runtime.CompilerServices.MethodImpl(global::System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]");
        w.Append("    private static int ").Append(thunk).AppendLine("_Body(global::System.IntPtr L)");
        w.AppendLine("    {");
        w.AppendLine("        try");
        w.AppendLine("        {");
        w.Append("            int n = ").Append(S).Append(".ArgCount(L) - ").Append(firstIndex - 1).AppendLine(";");
        foreach (var pair in byCount)
        {
            var count = pair.Key;
            var candidates = pair.Value;
            w.Append("            if (n == ").Append(count).AppendLine(")");
            w.AppendLine("            {");
            if (candidates.Count == 1)
            {
                w.Append("                ").AppendLine(body(candidates[0], Args(candidates[0], count, firstIndex)));
            }
            else
            {
                w.AppendLine("                int best = -1, bestScore = 0, v;");
                for (var c = 0; c < candidates.Count; c++)
                {
                    w.Append("                int s").Append(c).AppendLine(" = 1;");
                    for (var i = 0; i < count; i++)
                    {
                        w.Append("                if (s").Append(c).Append(" > 0) { v = ").Append(S).Append(".Score<").Append(candidates[c].Parameters[i].Type.ToDisplayString(Fq))
                            .Append(">(L, ").Append(firstIndex + i).Append("); s").Append(c).Append(" = v == 0 ? 0 : s").Append(c).AppendLine(" + v; }");
                    }

                    w.Append("                if (s").Append(c).Append(" > bestScore) { bestScore = s").Append(c).Append("; best = ").Append(c).AppendLine("; }");
                }

                w.AppendLine("                switch (best)");
                w.AppendLine("                {");
                for (var c = 0; c < candidates.Count; c++)
                {
                    w.Append("                    case ").Append(c).Append(": { ").Append(body(candidates[c], Args(candidates[c], count, firstIndex))).AppendLine(" }");
                }

                w.AppendLine("                }");
                w.Append("                throw ").Append(S).Append(".NoMatch(\"").Append(display).AppendLine("\");");
            }

            w.AppendLine("            }");
        }

        if (firstIndex == 2) w.Append("            ").Append(S).Append(".CheckSelf(L, typeof(").Append(type.ToDisplayString(Fq)).AppendLine("));");
        w.Append("            throw ").Append(S).Append(".ArgumentCount(\"").Append(display).AppendLine("\", n);");
        w.AppendLine("        }");
        w.AppendLine("        catch (global::System.Exception e)");
        w.AppendLine("        {");
        w.Append("            return ").Append(S).AppendLine(".Fail(L, e);");
        w.AppendLine("        }");
        w.AppendLine("    }");
        return thunk;
    }

    private static string Args(IMethodSymbol m, int count, int firstIndex)
    {
        var parts = new List<string>();
        for (var i = 0; i < count; i++) parts.Add(ReadArg(m.Parameters[i].Type, firstIndex + i));
        return string.Join(", ", parts);
    }

    private static string ReadArg(ITypeSymbol t, int index) => t.SpecialType switch
    {
        _ when DictionaryArguments(t) is { } kv => S + ".Dictionary<" + t.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(Fq) + ", "
                                                   + kv.Key.ToDisplayString(Fq) + ", " + kv.Value.ToDisplayString(Fq) + ">(L, " + index + ")",
        _ when t is IArrayTypeSymbol { Rank: 1 } a => S + ".Array<" + a.ElementType.ToDisplayString(Fq) + ">(L, " + index + ")",
        _ when ListElement(t) is { } e => S + ".List<" + t.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(Fq) + ", "
                                          + e.ToDisplayString(Fq) + ">(L, " + index + ")",
        SpecialType.System_Int32 => S + ".ToInt32(L, " + index + ")",
        SpecialType.System_Int64 => S + ".ToInt64(L, " + index + ")",
        SpecialType.System_Double => S + ".ToDouble(L, " + index + ")",
        SpecialType.System_Single => S + ".ToSingle(L, " + index + ")",
        SpecialType.System_Boolean => S + ".ToBoolean(L, " + index + ")",
        _ => S + ".Arg<" + t.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(Fq) + ">(L, " + index + ")",
    };

    /// <summary>
    /// The element type when <paramref name="t"/> is List&lt;T&gt; or one of the list interfaces a List&lt;T&gt;
    /// fills: such parameters are read from Lua tables by the typed sequence reader.
    /// </summary>
    private static ITypeSymbol? ListElement(ITypeSymbol t)
    {
        if (t is not INamedTypeSymbol { IsGenericType: true, TypeArguments.Length: 1 } n) return null;
        var def = n.ConstructedFrom;
        return def.ContainingNamespace?.ToDisplayString() == "System.Collections.Generic"
               && def.MetadataName is "List`1" or "IList`1" or "ICollection`1" or "IEnumerable`1" or "IReadOnlyList`1" or "IReadOnlyCollection`1"
            ? n.TypeArguments[0]
            : null;
    }

    /// <summary>
    /// Key and value types when <paramref name="t"/> is Dictionary, IDictionary or IReadOnlyDictionary
    /// with a text or integral key: such parameters are read from Lua tables by the typed dictionary reader.
    /// </summary>
    private static (ITypeSymbol Key, ITypeSymbol Value)? DictionaryArguments(ITypeSymbol t)
    {
        if (t is not INamedTypeSymbol { IsGenericType: true, TypeArguments.Length: 2 } n) return null;
        var def = n.ConstructedFrom;
        if (def.ContainingNamespace?.ToDisplayString() != "System.Collections.Generic"
            || def.MetadataName is not ("Dictionary`2" or "IDictionary`2" or "IReadOnlyDictionary`2")) return null;
        var key = n.TypeArguments[0];
        return key.SpecialType is SpecialType.System_String or SpecialType.System_Int32 or SpecialType.System_Int64
            or SpecialType.System_Int16 or SpecialType.System_UInt16 or SpecialType.System_Byte or SpecialType.System_SByte
            or SpecialType.System_UInt32 or SpecialType.System_UInt64
            ? (key, n.TypeArguments[1])
            : null;
    }

    private (string? Getter, string? Setter) WriteValue(INamedTypeSymbol type, ISymbol member, bool isStatic)
    {
        var typeName = type.ToDisplayString(Fq);
        ITypeSymbol valueType;
        bool canRead, canWrite;
        if (member is IPropertySymbol p)
        {
            valueType = p.Type;
            canRead = p.GetMethod != null && IsPublic(p.GetMethod);
            canWrite = p.SetMethod != null && IsPublic(p.SetMethod) && !p.SetMethod.IsInitOnly && !IsScriptReadOnly(p);
        }
        else
        {
            var f = (IFieldSymbol)member;
            valueType = f.Type;
            canRead = true;
            canWrite = !f.IsReadOnly && !f.IsConst && !IsScriptReadOnly(f);
        }

        string target;
        if (isStatic) target = member.ContainingType.ToDisplayString(Fq);
        else if (type.IsValueType) target = S + ".SelfValue<" + typeName + ">(state, L)";
        else target = S + ".Self<" + typeName + ">(state, L)";
        var access = target + "." + member.Name;

        string? getter = null, setter = null;
        if (canRead)
        {
            getter = NextName("Get", type.Name + "_" + member.Name);
            WriteAccessor(getter, "return " + S + ".Push(state, L, " + access + ");");
        }

        if (canWrite)
        {
            setter = NextName("Set", type.Name + "_" + member.Name);
            WriteAccessor(setter, access + " = " + ReadArg(valueType, 2) + "; return 0;");
        }

        return (getter, setter);
    }

    /// <summary>A property or field accessor: a plain managed method; the bridge's entry point that calls it reports its failures.</summary>
    private void WriteAccessor(string name, string body)
    {
        var w = _thunks;
        w.AppendLine();
        w.Append("    private static int ").Append(name).AppendLine("(global::Engine.Lua.LuaState state, global::System.IntPtr L)");
        w.AppendLine("    {");
        w.Append("        ").AppendLine(body);
        w.AppendLine("    }");
    }
}
