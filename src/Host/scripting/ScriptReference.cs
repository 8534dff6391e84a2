using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Lua;

/// <summary>
/// The script authors' reference, written from the prepared-binding list: an index by kind and one page per
/// bound type with its members and their script signatures. The pages are checked in under
/// docs/reference and a test keeps them current.
/// </summary>
internal static class ScriptReference
{
    public const string IndexName = "README.md";

    /// <summary>Every page by file name (the index included), text with '\n' line ends.</summary>
    public static SortedDictionary<string, string> Pages()
    {
        var pages = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var index = new StringBuilder();
        index.Append("# Script reference\n\n");
        index.Append("Generated from the prepared-binding list; do not edit by hand. Every type here is reached from\n");
        index.Append("scripts under `CLR` by its full name; members are called directly, without reflection. Other public\n");
        index.Append("host types stay reachable through reflective access, more slowly.\n\n");
        index.Append("Conventions: `Type.Member(...)` is static, `obj:Member(...)` an instance call; host lists are 0-based;\n");
        index.Append("`byte[]` crosses as a Lua string (or a `Engine.Lua.ByteBuffer`, taken by reference); vectors, colours\n");
        index.Append("and rectangles are values with `+ - * / ==`; a generic type is a function of its type arguments\n");
        index.Append("(`CLR.System.Collections.Generic.List(CLR.System.Int32)`).\n\n");

        var own = HostBindings.Types.ToLookup(p => p.Type.Assembly == typeof(ScriptReference).Assembly);
        index.Append("## The host's own types\n\n");
        foreach (var p in own[true].OrderBy(p => ScriptName(p.Type), StringComparer.Ordinal)) AddType(pages, index, p);
        index.Append("\n## Script support\n\n");
        foreach (var p in own[false].OrderBy(p => ScriptName(p.Type), StringComparer.Ordinal)) AddType(pages, index, p);

        foreach (var kind in ScriptSurface.Kinds)
        {
            index.Append("\n## ").Append(kind.Name).Append("\n\n");
            foreach (var p in kind.Types) AddType(pages, index, p);
            if (kind.Types.Count == 0 && kind.NotYetInEngine.Count == 0) index.Append("(none)\n");
            if (kind.NotYetInEngine.Count > 0)
                index.Append("\nNot in the engine yet: ").Append(string.Join(", ", kind.NotYetInEngine)).Append(".\n");
        }

        index.Append("\n## Companion types\n\n");
        foreach (var p in ScriptSurface.Companions) AddType(pages, index, p);

        AppendReach(index);
        pages[IndexName] = index.ToString();
        return pages;
    }

    /// <summary>
    /// What scripts can reach beyond the prepared types: the Lua libraries as a script state has them (read
    /// from a state made as the game makes one), and the host types named through reflective access.
    /// </summary>
    private static void AppendReach(StringBuilder index)
    {
        index.Append("\n## What scripts can reach\n\n");
        index.Append("The same in every run mode (the game, `--lua`, `--ui-test`): the state is made one way.\n\n");
        index.Append("### Lua's standard libraries\n\n");
        // Libraries the sandbox leaves as Lua has them are named whole; the others list what is left of them.
        foreach (var (library, names) in LuaLibraries())
        {
            index.Append("- `").Append(library).Append("`: ");
            if (WholeLibraries.Contains(library)) index.Append("all of Lua 5.4's library (").Append(names.Count).Append(" entries)\n");
            else index.Append(string.Join(", ", names.Select(n => "`" + n + "`"))).Append('\n');
        }
        index.Append("\nNot there: `os.execute`, `io.popen`, `package.loadlib`, the searchers of native libraries (`package.cpath` is empty),\n");
        index.Append("and of `debug` everything but `traceback` and `getinfo`. `load`, `loadfile` and `dofile` take text chunks only\n");
        index.Append("(no binary chunks); `require` finds modules through the host's resolvers and `package.preload` alone.\n");
        index.Append("`print` goes to the engine log (standard output in a `--lua` run); `os.exit(code)` ends the run in order.\n\n");
        index.Append("### Host types by name\n\n");
        index.Append("Under `CLR` by full name (prepared or through reflective access): the public types of the host\n");
        index.Append("(`").Append(typeof(ScriptReference).Assembly.GetName().Name).Append("`) and of the engine (`")
            .Append(typeof(LuaState).Assembly.GetName().Name)
            .Append("`, and its platform libraries such as `Engine.Desktop`), the prepared types above, and these library types:\n\n");
        var libraryTypes = LuaState.DefaultReachableTypes.Concat(ScriptSurface.StandardLibraryCompanions)
            .Select(t => t.IsGenericTypeDefinition ? t.FullName![..t.FullName!.IndexOf('`')] + " (generic)" : t.FullName!)
            .Order(StringComparer.Ordinal);
        foreach (var name in libraryTypes) index.Append("- `").Append(name).Append("`\n");
        index.Append("\nNothing else of the .NET library is found by name: `CLR.System.Environment`, `CLR.System.Diagnostics.Process`,\n");
        index.Append("`CLR.System.Reflection.Assembly` and the like raise \"no public host type or namespace\". Reflection is never\n");
        index.Append("handed out either: members that return or hold a `System.Type`, a member description, an assembly or a\n");
        index.Append("load context are not visible (so `obj:GetType()` is not), and such values show scripts no members.\n");
        index.Append("Files are reached as the interface lists them (`FileSystem`, `System.IO.File` and `Directory`, `io.open`).\n");
    }

    private static readonly HashSet<string> WholeLibraries = new(StringComparer.Ordinal) { "coroutine", "math", "string", "table", "utf8" };

    /// <summary>Each Lua library's entries (the base library's functions as `_G`), in a state made as the host makes it.</summary>
    private static List<(string Library, List<string> Names)> LuaLibraries()
    {
        using var lua = new LuaState();
        ScriptSurface.Register(lua);
        var text = lua.Evaluate<string>("""
            local libs = { "coroutine", "debug", "io", "math", "os", "package", "string", "table", "utf8" }
            local lines = {}
            local base = {}
            for k, v in pairs(_G) do
              if type(k) == "string" and type(v) == "function" then base[#base + 1] = k end
            end
            table.sort(base)
            lines[1] = "_G " .. table.concat(base, " ")
            for _, name in ipairs(libs) do
              local keys = {}
              for k in pairs(_G[name]) do if type(k) == "string" then keys[#keys + 1] = k end end
              table.sort(keys)
              lines[#lines + 1] = name .. " " .. table.concat(keys, " ")
            end
            return table.concat(lines, "\n")
            """);
        return text.Split('\n').Select(line => line.Split(' ')).Select(parts => (parts[0] == "_G" ? "base" : parts[0], parts.Skip(1).ToList())).ToList();
    }

    private static void AddType(SortedDictionary<string, string> pages, StringBuilder index, LuaPreparedType p)
    {
        var file = FileName(p.Type);
        index.Append("- [`").Append(ScriptName(p.Type)).Append("`](").Append(file).Append(")\n");
        pages[file] = Page(p);
    }

    public static string FileName(Type t) =>
        ScriptName(t).Replace('<', '(').Replace('>', ')').Replace(", ", ",") + ".md";

    private static string Page(LuaPreparedType p)
    {
        var t = p.Type;
        var sb = new StringBuilder();
        sb.Append("# ").Append(ScriptName(t)).Append("\n\n");
        sb.Append(KindOf(t)).Append(". From scripts: `").Append(ScriptAccess(t)).Append("`.\n");
        if (t.IsEnum)
        {
            sb.Append("\nValues (integers):\n\n");
            foreach (var name in Enum.GetNames(t))
                sb.Append("- `").Append(name).Append("` = ").Append(Convert.ToInt64(Enum.Parse(t, name))).Append('\n');
            return sb.ToString();
        }

        var members = p.DescribeMembers().ToList();
        if (p.HasConstructor)
        {
            sb.Append("\n## Construction\n\n");
            foreach (var c in t.GetConstructors().Where(Supported).OrderBy(c => c.GetParameters().Length))
                sb.Append("- `").Append(ScriptAccess(t)).Append('(').Append(Parameters(c)).Append(")`\n");
        }

        WriteValues(sb, t, members.Where(m => !m.IsMethod && m.IsStatic), "Static fields and properties", isStatic: true);
        WriteMethods(sb, t, members.Where(m => m.IsMethod && m.IsStatic), "Static operations", isStatic: true);
        WriteValues(sb, t, members.Where(m => !m.IsMethod && !m.IsStatic), "Fields and properties", isStatic: false);
        WriteMethods(sb, t, members.Where(m => m.IsMethod && !m.IsStatic), "Instance operations", isStatic: false);

        var extensions = p.DescribeExtensions().ToList();
        if (extensions.Count > 0)
        {
            sb.Append("\n## Operations added to other types\n\n");
            foreach (var (target, name) in extensions.OrderBy(e => ScriptName(e.Target), StringComparer.Ordinal).ThenBy(e => e.Name, StringComparer.Ordinal))
            {
                foreach (var m in Overloads(t, name, isStatic: true).Where(m => m.IsDefined(typeof(ExtensionAttribute), false) && m.GetParameters()[0].ParameterType == target))
                    sb.Append("- `").Append(ScriptName(target)).Append("`: `obj:").Append(name).Append('(').Append(Parameters(m, skip: 1)).Append(')')
                        .Append(Result(m.ReturnType)).Append("`\n");
            }
        }

        return sb.ToString();
    }

    private static void WriteValues(StringBuilder sb, Type t, IEnumerable<(string Name, bool IsStatic, bool IsMethod, bool CanRead, bool CanWrite)> values, string title, bool isStatic)
    {
        var list = values.OrderBy(v => v.Name, StringComparer.Ordinal).ToList();
        if (list.Count == 0) return;
        sb.Append("\n## ").Append(title).Append("\n\n");
        // The axis unit vectors of a vector type are listed as one entry.
        var axes = list.Where(v => isStatic && v.Name.Length == 5 && v.Name.StartsWith("Unit", StringComparison.Ordinal) && "XYZW".Contains(v.Name[4])).ToList();
        if (axes.Count > 1)
        {
            list.RemoveAll(axes.Contains);
            var axisType = ValueType(t, axes[0].Name, isStatic);
            sb.Append("- `Unit` + axis (").Append(string.Join(", ", axes.Select(a => "`" + a.Name[4] + "`")))
                .Append("): the unit vector along that axis, ").Append(axisType is null ? "value" : LuaType(axisType)).Append(" (read only)\n");
        }
        foreach (var v in list)
        {
            var type = ValueType(t, v.Name, isStatic);
            sb.Append("- `").Append(v.Name).Append("`: ").Append(type is null ? "value" : LuaType(type))
                .Append(v.CanRead && v.CanWrite ? " (read and write)" : v.CanWrite ? " (write only)" : " (read only)").Append('\n');
        }
    }

    private static void WriteMethods(StringBuilder sb, Type t, IEnumerable<(string Name, bool IsStatic, bool IsMethod, bool CanRead, bool CanWrite)> methods, string title, bool isStatic)
    {
        var list = methods.OrderBy(v => v.Name, StringComparer.Ordinal).ToList();
        if (list.Count == 0) return;
        sb.Append("\n## ").Append(title).Append("\n\n");
        var prefix = isStatic ? ScriptName(t) + "." : "obj:";
        foreach (var m in list)
        foreach (var o in Overloads(t, m.Name, isStatic))
            sb.Append("- `").Append(prefix).Append(m.Name).Append('(').Append(Parameters(o)).Append(')').Append(Result(o.ReturnType)).Append("`\n");
    }

    /// <summary>The overloads that prepared bindings cover: public, not generic, no by-reference parameters.</summary>
    internal static IEnumerable<MethodInfo> Overloads(Type t, string name, bool isStatic)
    {
        var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static : BindingFlags.Instance);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var type = t; type != null && type != typeof(object) && type != typeof(ValueType); type = t.IsAbstract && t.IsSealed ? null : type.BaseType)
        {
            foreach (var m in type.GetMethods(flags | BindingFlags.DeclaredOnly).Where(m => m.Name == name && !m.IsSpecialName && Supported(m)).OrderBy(m => m.GetParameters().Length).ThenBy(m => Parameters(m), StringComparer.Ordinal))
            {
                var key = Parameters(m);
                if (seen.Add(key)) yield return m;
            }
        }
    }

    internal static bool Supported(MethodBase m) =>
        !m.IsGenericMethodDefinition && !m.IsDefined(typeof(ObsoleteAttribute), false)
        && m.GetParameters().All(p => !p.ParameterType.IsByRef && !p.ParameterType.IsPointer && !p.ParameterType.IsByRefLike);

    internal static Type? ValueType(Type t, string name, bool isStatic)
    {
        var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static : BindingFlags.Instance);
        for (var type = t; type != null; type = type.BaseType)
        {
            var prop = type.GetProperty(name, flags | BindingFlags.DeclaredOnly);
            if (prop != null && prop.GetIndexParameters().Length == 0) return prop.PropertyType;
            var field = type.GetField(name, flags | BindingFlags.DeclaredOnly);
            if (field != null) return field.FieldType;
        }

        return null;
    }

    private static string Parameters(MethodBase m, int skip = 0) =>
        string.Join(", ", m.GetParameters().Skip(skip).Select(p =>
            p.Name + ": " + LuaType(p.ParameterType) + (p.HasDefaultValue ? " = " + DefaultText(p.DefaultValue) : "")));

    private static string DefaultText(object? value) => value switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        string s => "\"" + s + "\"",
        Enum e => e.GetType().Name + "." + e,
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    // Byte results cross as Lua strings only.
    private static string Result(Type t) => t == typeof(void) ? "" : " -> " + (t == typeof(byte[]) ? "string" : LuaType(t));

    /// <summary>How a host type looks from a script.</summary>
    public static string LuaType(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } inner) return LuaType(inner) + "?";
        if (t == typeof(bool)) return "boolean";
        if (t == typeof(string) || t == typeof(char)) return "string";
        if (t == typeof(byte[])) return "string or ByteBuffer";
        if (t.IsEnum) return "integer (" + ScriptName(t) + ")";
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Byte: case TypeCode.SByte: case TypeCode.Int16: case TypeCode.UInt16:
            case TypeCode.Int32: case TypeCode.UInt32: case TypeCode.Int64: case TypeCode.UInt64:
                return "integer";
            case TypeCode.Single: case TypeCode.Double: case TypeCode.Decimal:
                return "number";
        }

        if (t == typeof(object)) return "any";
        if (t == typeof(LuaTable)) return "table";
        if (typeof(LuaFunction).IsAssignableFrom(t)) return "function";
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            var invoke = t.GetMethod("Invoke");
            return invoke is null ? "function" : "function(" + string.Join(", ", invoke.GetParameters().Select(p => LuaType(p.ParameterType))) + ")" + Result(invoke.ReturnType);
        }

        return ScriptName(t);
    }

    /// <summary>The full name with C#-style type arguments (System.Collections.Generic.List&lt;System.Int32&gt;).</summary>
    public static string ScriptName(Type t)
    {
        if (t.IsArray) return ScriptName(t.GetElementType()!) + "[]";
        var name = (t.Namespace is null ? "" : t.Namespace + ".") + (t.DeclaringType is { } outer && !t.IsGenericParameter ? ScriptName(outer)[((outer.Namespace?.Length + 1) ?? 0)..] + "." : "") + t.Name;
        if (!t.IsGenericType) return name;
        var tick = name.IndexOf('`');
        return (tick < 0 ? name : name[..tick]) + "<" + string.Join(", ", t.GetGenericArguments().Select(ScriptName)) + ">";
    }

    private static string ScriptAccess(Type t)
    {
        if (!t.IsGenericType) return "CLR." + ScriptName(t);
        var def = ScriptName(t.GetGenericTypeDefinition());
        return "CLR." + def[..def.IndexOf('<')] + "(" + string.Join(", ", t.GetGenericArguments().Select(a => "CLR." + ScriptName(a))) + ")";
    }

    private static string KindOf(Type t) =>
        t.IsEnum ? "Enumeration" : t.IsValueType ? "Value type" : t.IsAbstract && t.IsSealed ? "Static class" : t.IsAbstract ? "Abstract class" : "Class";
}
