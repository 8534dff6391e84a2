using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Lua;

/// <summary>
/// Annotations of the host types for the Lua language server (---@class, ---@field, ---@param), written from
/// the prepared-binding list: editors complete CLR.Full.Name, static members, constructors and the
/// members of host objects. Checked in under docs/annotations beside docs/reference; a test keeps them current.
/// </summary>
internal static class ScriptAnnotations
{
    public const string FileName = "clr.lua";

    /// <summary>The annotation file's text, '\n' line ends.</summary>
    public static string Text()
    {
        var types = ScriptSurface.AllTypes.GroupBy(p => p.Type).Select(g => g.First())
            .OrderBy(p => ScriptReference.ScriptName(p.Type), StringComparer.Ordinal).ToList();
        var sb = new StringBuilder();
        sb.Append("---@meta\n");
        sb.Append("-- Annotations of the host types scripts reach under CLR, for the Lua language server.\n");
        sb.Append("-- Generated from the prepared-binding list (see docs/reference); do not edit by hand.\n");
        sb.Append("-- A type T has two classes: CLR.T, its type table (constructors, static members), and T, its objects.\n\n");

        // The namespace tables: CLR, CLR.Verdo, CLR.Verdo.Net, ... each with its namespaces and types as fields.
        var namespaces = new SortedDictionary<string, SortedDictionary<string, string>>(StringComparer.Ordinal) { [""] = new(StringComparer.Ordinal) };
        foreach (var p in types)
        {
            var parts = (p.Type.Namespace ?? "").Split('.', StringSplitOptions.RemoveEmptyEntries);
            var path = "";
            foreach (var part in parts)
            {
                var inner = path.Length == 0 ? part : path + "." + part;
                namespaces.TryAdd(inner, new SortedDictionary<string, string>(StringComparer.Ordinal));
                namespaces[path][part] = TableClass(inner);
                path = inner;
            }
            var name = LeafName(p.Type);
            namespaces[path][name] = p.Type.IsGenericType ? "fun(...: any): " + TableClass(ClassName(p.Type.GetGenericTypeDefinition())) : TableClass(ClassName(p.Type));
        }
        foreach (var (ns, fields) in namespaces)
        {
            sb.Append("---@class ").Append(TableClass(ns)).Append('\n');
            foreach (var (field, type) in fields) sb.Append("---@field ").Append(field).Append(' ').Append(type).Append('\n');
            sb.Append('\n');
        }
        sb.Append("---@type CLR\nCLR = {}\n");

        // Each type in a block of its own: a chunk holds at most 200 locals.
        foreach (var p in types)
        {
            var block = new StringBuilder();
            AppendType(block, p);
            sb.Append("\ndo").Append(block).Append("end\n");
        }
        return sb.ToString();
    }

    private static bool IsAxisUnit(Type t, string name) =>
        t.Namespace == "System.Numerics" && name.Length == 5 && name.StartsWith("Unit", StringComparison.Ordinal) && name[4] is 'X' or 'Y' or 'Z' or 'W';

    private static string TableClass(string name) => name.Length == 0 ? "CLR" : "CLR." + name;

    private static string LeafName(Type t)
    {
        var full = ScriptReference.ScriptName(t.IsGenericType ? t.GetGenericTypeDefinition() : t);
        var lt = full.IndexOf('<');
        if (lt >= 0) full = full[..lt];
        return t.Namespace is { Length: > 0 } ns ? full[(ns.Length + 1)..] : full;
    }

    /// <summary>A class name the language server reads: the full name, type arguments in parentheses without spaces.</summary>
    public static string ClassName(Type t) =>
        ScriptReference.ScriptName(t).Replace("<", "(").Replace(">", ")").Replace(", ", ",").Replace("[]", "_array");

    private static void AppendType(StringBuilder sb, LuaPreparedType p)
    {
        var t = p.Type;
        var cls = ClassName(t);
        var local = "T_" + new string(cls.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_').ToArray());
        sb.Append("\n-- ").Append(ScriptReference.ScriptName(t)).Append('\n');
        if (t.IsEnum)
        {
            sb.Append("---@class CLR.").Append(cls).Append('\n');
            foreach (var name in Enum.GetNames(t)) sb.Append("---@field ").Append(name).Append(" integer\n");
            return;
        }
        var members = p.DescribeMembers().ToList();

        // The type table: constructors as call forms, static values as fields, static operations as functions.
        sb.Append("---@class CLR.").Append(cls).Append('\n');
        if (p.HasConstructor)
            foreach (var c in t.GetConstructors().Where(ScriptReference.Supported).OrderBy(c => c.GetParameters().Length))
                sb.Append("---@overload fun(").Append(Parameters(c)).Append("): ").Append(cls).Append('\n');
        // The vectors' unit fields (one per axis) are described in a line of their own rather than one each.
        var axisUnits = members.Where(m => m.IsStatic && !m.IsMethod && IsAxisUnit(t, m.Name)).Select(m => m.Name[^1]).ToList();
        foreach (var v in members.Where(m => m.IsStatic && !m.IsMethod && !IsAxisUnit(t, m.Name)).OrderBy(m => m.Name, StringComparer.Ordinal))
            sb.Append("---@field ").Append(v.Name).Append(' ').Append(TypeOf(ScriptReference.ValueType(t, v.Name, true))).Append('\n');
        if (axisUnits.Count > 0)
            sb.Append("-- and a unit vector field for each axis (").Append(string.Join(", ", axisUnits.Order())).Append(")\n");
        sb.Append("local ").Append(local).Append(" = {}\n");
        foreach (var m in members.Where(m => m.IsStatic && m.IsMethod).OrderBy(m => m.Name, StringComparer.Ordinal))
            AppendFunction(sb, local + "." + m.Name, ScriptReference.Overloads(t, m.Name, isStatic: true).ToList(), skip: 0);

        // The objects: fields and properties, instance operations (called with ':').
        var instance = members.Where(m => !m.IsStatic).ToList();
        if (instance.Count == 0 && t.IsAbstract && t.IsSealed) return;
        sb.Append("\n---@class ").Append(cls);
        if (t.BaseType is { } b && b != typeof(object) && b != typeof(ValueType) && ScriptSurface.AllTypes.Any(x => x.Type == b)) sb.Append(" : ").Append(ClassName(b));
        sb.Append('\n');
        foreach (var v in instance.Where(m => !m.IsMethod).OrderBy(m => m.Name, StringComparer.Ordinal))
            sb.Append("---@field ").Append(v.Name).Append(' ').Append(TypeOf(ScriptReference.ValueType(t, v.Name, false))).Append('\n');
        var objectLocal = "O_" + local[2..];
        sb.Append("local ").Append(objectLocal).Append(" = {}\n");
        foreach (var m in instance.Where(m => m.IsMethod).OrderBy(m => m.Name, StringComparer.Ordinal))
            AppendFunction(sb, objectLocal + ":" + m.Name, ScriptReference.Overloads(t, m.Name, isStatic: false).ToList(), skip: 0);

        foreach (var (target, name) in p.DescribeExtensions().OrderBy(e => ClassName(e.Target), StringComparer.Ordinal).ThenBy(e => e.Name, StringComparer.Ordinal))
        {
            var overloads = ScriptReference.Overloads(t, name, isStatic: true)
                .Where(m => m.IsDefined(typeof(ExtensionAttribute), false) && m.GetParameters()[0].ParameterType == target).ToList();
            if (overloads.Count == 0) continue;
            sb.Append("---@class ").Append(ClassName(target)).Append('\n');
            var extLocal = "X_" + new string((ClassName(target) + "_" + name).Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_').ToArray());
            sb.Append("local ").Append(extLocal).Append(" = {}\n");
            AppendFunction(sb, extLocal + ":" + name, overloads, skip: 1);
        }
    }

    private static void AppendFunction(StringBuilder sb, string name, List<MethodInfo> overloads, int skip)
    {
        if (overloads.Count == 0) return;
        var first = overloads[0];
        foreach (var prm in first.GetParameters().Skip(skip))
            sb.Append("---@param ").Append(ParameterName(prm)).Append(prm.HasDefaultValue ? "? " : " ").Append(TypeOf(prm.ParameterType)).Append('\n');
        if (first.ReturnType != typeof(void)) sb.Append("---@return ").Append(TypeOf(first.ReturnType)).Append('\n');
        foreach (var o in overloads.Skip(1))
        {
            var self = name.Contains(':') ? "self: any" + (o.GetParameters().Length > skip ? ", " : "") : "";
            sb.Append("---@overload fun(").Append(self).Append(Parameters(o, skip)).Append(')')
                .Append(o.ReturnType == typeof(void) ? "" : ": " + TypeOf(o.ReturnType)).Append('\n');
        }
        sb.Append("function ").Append(name).Append('(')
            .Append(string.Join(", ", first.GetParameters().Skip(skip).Select(ParameterName))).Append(") end\n");
    }

    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal)
    {
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in",
        "local", "nil", "not", "or", "repeat", "return", "then", "true", "until", "while",
    };

    private static string ParameterName(ParameterInfo p)
    {
        var name = p.Name ?? "arg" + p.Position;
        return Keywords.Contains(name) ? name + "_" : name;
    }

    private static string Parameters(MethodBase m, int skip = 0) =>
        string.Join(", ", m.GetParameters().Skip(skip).Select(p => ParameterName(p) + (p.HasDefaultValue ? "?" : "") + ": " + TypeOf(p.ParameterType)));

    /// <summary>A host type as the language server writes it.</summary>
    public static string TypeOf(Type? t)
    {
        if (t is null) return "any";
        if (Nullable.GetUnderlyingType(t) is { } inner) return TypeOf(inner) + "?";
        if (t == typeof(bool)) return "boolean";
        if (t == typeof(string) || t == typeof(char) || t == typeof(byte[])) return "string";
        if (t.IsEnum) return "integer";
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Byte: case TypeCode.SByte: case TypeCode.Int16: case TypeCode.UInt16:
            case TypeCode.Int32: case TypeCode.UInt32: case TypeCode.Int64: case TypeCode.UInt64:
                return "integer";
            case TypeCode.Single: case TypeCode.Double: case TypeCode.Decimal:
                return "number";
        }
        if (t == typeof(object) || t.IsGenericParameter || t.IsPointer || t.IsByRef) return "any";
        if (t == typeof(LuaTable)) return "table";
        if (typeof(LuaFunction).IsAssignableFrom(t) || t == typeof(Delegate) || t == typeof(MulticastDelegate)) return "function";
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            var invoke = t.GetMethod("Invoke");
            if (invoke is null) return "function";
            var args = string.Join(", ", invoke.GetParameters().Select((p, i) => (p.Name ?? "a" + i) + ": " + TypeOf(p.ParameterType)));
            return "fun(" + args + ")" + (invoke.ReturnType == typeof(void) ? "" : ": " + TypeOf(invoke.ReturnType));
        }
        if (t.IsArray) return TypeOf(t.GetElementType()) + "[]";
        return ClassName(t);
    }
}
