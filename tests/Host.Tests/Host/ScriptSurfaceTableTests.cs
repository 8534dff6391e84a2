using Engine.Lua;

namespace Host.Tests;

/// <summary>
/// The prepared-binding list read against the scripting interface's tables: every own type scripts use
/// through a prepared binding is on it, and each engine and package kind holds the number of types the
/// interface gives, counting what the engine does not have yet as named gaps.
/// </summary>
public sealed class ScriptSurfaceTableTests
{
    /// <summary>
    /// Names are matched by ordinal comparison and include the namespace where there is one, as in
    /// "Verdo.Net.LuaRequest". Renaming or moving a type therefore has to be followed here.
    /// </summary>
    private static readonly string[] OwnPreparedTypes =
    [
        "GameCoreConfig", "Crypt", "LuaManager", "LuaBehaviourManager", "LuaBehaviourHelper",
        "LuaPointerEnterHandler", "LuaPointerExitHandler", "LuaPointerDownHandler", "LuaPointerUpHandler",
        "LuaPointerClickHandler", "LuaInitializePotentialDragHandler", "LuaBeginDragHandler", "LuaDragHandler",
        "LuaEndDragHandler", "LuaDropHandler", "LuaScrollHandler", "LuaUpdateSelectedHandler", "LuaSelectHandler",
        "LuaDeselectHandler", "LuaMoveHandler", "LuaSubmitHandler", "LuaCancelHandler",
        "LuaCanvasRaycastFilter", "Verdo.UI.ScrollRectLuaBridge", "FileSystem", "AssetBundleHelper",
        "AssetBundleFileStream", "CurveAsset", "Verdo.Net.LuaRequest", "Verdo.Net.LuaResponse", "LoadingProgress",
        "CSElementPatternHelper", "CSMatchPatternInfo", "Hubkit.PlatformInterface", "Verdo.Common.SystemUtil",
        "CopyToClipboard", "AnalyticsHelper",
    ];

    // Own types that arrive with later work: bound as soon as they exist.
    private static readonly string[] OwnTypesStillToCome =
        ["GatrixAgent", "PolicyHelper", "AntiAddictionResult", "ShowAdResult", "RaycastWithHit", "SingleDirectionScrollView"];

    /// <summary>
    /// The order matters as well as the numbers, because rows are paired with ScriptSurface.Kinds
    /// by position. Count is the sum of bound types and named gaps: 23 bound and 2 gaps would
    /// satisfy a row of 25.
    /// </summary>
    private static readonly (string Kind, int Count)[] KindTable =
    [
        ("Engine: scene structure", 10), ("Engine: value types", 9), ("Engine: rendering", 17), ("Engine: particles", 4),
        ("Engine: animation", 2), ("Engine: audio", 2), ("Engine: physics", 1), ("Engine: UI widgets and layout", 25),
        ("Engine: UI event system", 6), ("Engine: input, time and screen", 4), ("Engine: application and device", 5),
        ("Engine: storage and assets", 6), ("Engine: networking", 5), ("Standard library", 15), ("Tweening library", 13),
        ("Audio middleware", 8), ("Skeletal animation runtime", 10), ("Rich text component", 7), ("Recycling scroll list", 2),
        ("Crash-reporting SDK", 1), ("Channel SDK", 1), ("Product-analytics SDK", 1), ("WebSocket client", 1),
    ];

    /// <summary>
    /// Builds a new set on each read, so a test that needs it repeatedly keeps it in a local.
    /// </summary>
    private static HashSet<string> PreparedNames =>
        ScriptSurface.AllTypes.Select(p => p.Type.FullName!.Replace('+', '.')).ToHashSet(StringComparer.Ordinal);

    [Fact]
    public void EveryOwnTypeOfTheInterfaceHasAPreparedBinding()
    {
        var prepared = PreparedNames;
        // Comparing an empty array with the names left over makes a failure print the missing
        // types, which a plain true or false would not.
        Assert.Equal([], OwnPreparedTypes.Where(name => !prepared.Contains(name)).ToArray());

        // A name that is not in the host assembly passes, so a type may stay on the list until it
        // exists. Once the assembly contains it, it must also be prepared, or it is reported here.
        var hostTypes = typeof(LuaManager).Assembly.GetTypes().Select(t => t.FullName).ToHashSet(StringComparer.Ordinal);
        var arrivedButUnbound = OwnTypesStillToCome.Where(name => hostTypes.Contains(name) && !prepared.Contains(name)).ToArray();
        Assert.Equal([], arrivedButUnbound);
    }

    [Fact]
    public void EachKindHoldsTheCountOfTheTable()
    {
        // Names and order are compared first because Zip stops at the shorter sequence: a missing
        // last kind would otherwise go unnoticed in the loop below.
        Assert.Equal(KindTable.Select(k => k.Kind), ScriptSurface.Kinds.Select(k => k.Name));
        foreach (var (kind, (name, count)) in ScriptSurface.Kinds.Zip(KindTable))
        {
            // Moving a type from the gaps to the bound ones leaves the sum unchanged, so the table
            // needs no edit when the engine gains a type already named as a gap.
            Assert.True(kind.Types.Count + kind.NotYetInEngine.Count == count,
                $"{name}: {kind.Types.Count} bound + {kind.NotYetInEngine.Count} not yet in the engine, the table gives {count}");
        }
    }

    /// <summary>
    /// A prepared member that returns a reflection value (a member description, an assembly) would open all
    /// of .NET to scripts past the name lookup; none of the bound members may. A returned type is the one
    /// exception: it arrives as a type table only when scripts could name the type anyway (script_reach.lua
    /// checks that), so an enumeration's underlying type is harmless.
    /// </summary>
    [Fact]
    public void NoPreparedMemberHandsOutReflection()
    {
        var offending = new List<string>();
        foreach (var p in ScriptSurface.AllTypes)
        {
            foreach (var (name, isStatic, isMethod, _, _) in p.DescribeMembers())
            {
                var flags = System.Reflection.BindingFlags.Public | (isStatic ? System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.FlattenHierarchy : System.Reflection.BindingFlags.Instance);
                var returned = isMethod
                    ? p.Type.GetMethods(flags).Where(m => m.Name == name).Select(m => m.ReturnType)
                    : p.Type.GetProperties(flags).Where(m => m.Name == name).Select(m => m.PropertyType)
                        .Concat(p.Type.GetFields(flags).Where(f => f.Name == name).Select(f => f.FieldType));
                offending.AddRange(returned.Where(t => t != typeof(Type) && LuaState.IsReflectionType(t)).Select(t => p.Type.Name + "." + name + " -> " + t.Name));
            }
        }

        Assert.Equal([], offending);
    }

    [Fact]
    public void NoTypeIsOnTwoLists()
    {
        // Grouping is by the Type itself, so the same generic type built with different arguments
        // counts as different types.
        var twice = ScriptSurface.AllTypes.GroupBy(p => p.Type).Where(g => g.Count() > 1).Select(g => g.Key.ToString()).ToArray();
        Assert.Equal([], twice);
    }

    [Fact]
    public void AScriptStateReachesEveryPreparedTypeByName()
    {
        // The state gets nothing but the registration, so the lookups depend on the binding list
        // and not on a started host.
        using var lua = new LuaState();
        ScriptSurface.Register(lua);
        // The full name of a generic type carries a backtick and its arguments, which can't be
        // written as a dotted path in Lua; such types are reached by calling a function, as
        // checked at the end.
        foreach (var p in ScriptSurface.AllTypes.Where(p => !p.Type.IsGenericType))
        {
            var name = p.Type.FullName!.Replace('+', '.');
            lua.Run("assert(CLR." + name + " ~= nil)", name);
        }

        // Generic host types: the name is a function of the type arguments.
        lua.Run("""
            local ints = CLR.Matrix(CLR.System.Int32)
            assert(ints == CLR.Matrix(CLR.System.Int32), "one type table per constructed type")
            local byTwoKeys = CLR.MultiKeyDictionary(CLR.System.String, CLR.System.Int32, CLR.System.String)()
            assert(byTwoKeys.Count == 0)
            assert(CLR.SingletonComponent(CLR.AnalyticsHelper) ~= nil)
            local ok, err = pcall(CLR.Matrix, CLR.System.Int32, CLR.System.Int32)
            assert(not ok and err:find("takes 1 type argument", 1, true), err)
            ok, err = pcall(CLR.Matrix, 3)
            assert(not ok and err:find("host type expected", 1, true), err)
            """, "generics");
    }
}
