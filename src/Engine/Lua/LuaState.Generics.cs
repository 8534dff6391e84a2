using static Engine.Lua.LuaNative;

namespace Engine.Lua;

// Generic host types by name: CLR.Ns.Name is a function of the type arguments that gives the type table
// of the constructed type, so CLR.System.Collections.Generic.List(CLR.System.Int32)() makes a List<int>
// and CLR.Matrix(CLR.System.Int32)(9, 9) a Matrix<int>. Definitions of one name with different numbers of
// type parameters (Action`1, Action`2) share the name; the count of arguments picks one.
public sealed partial class LuaState
{
    /// <summary>Pushes the constructor function of the generic definitions named <paramref name="fullName"/>, if any.</summary>
    private bool TryPushGenericName(IntPtr l, string fullName)
    {
        var definitions = _reachable.FindGeneric(fullName);
        if (definitions == null) return false;
        PushFunction(l, new DelegateFunction((s, fl) => s.MakeGenericTypeTable(fl, fullName, definitions)));
        return true;
    }

    private int MakeGenericTypeTable(IntPtr l, string name, Type[] definitions)
    {
        var n = lua_gettop(l);
        var arguments = new Type[n];
        for (var i = 0; i < n; i++)
            arguments[i] = TypeOfTable(l, i + 1) ?? throw new LuaConversionException("bad argument #" + (i + 1) + ": host type expected, got " + LuaMarshal.LuaTypeName(l, i + 1));
        var definition = Array.Find(definitions, d => d.GetGenericArguments().Length == n)
                         ?? throw new LuaConversionException("'CLR." + name + "' takes " + string.Join(" or ", definitions.Select(d => d.GetGenericArguments().Length)) + " type argument(s), got " + n);
        Type constructed;
        try
        {
            constructed = definition.MakeGenericType(arguments);
        }
        catch (ArgumentException e)
        {
            throw new LuaConversionException("'CLR." + name + "' cannot take these type arguments: " + e.Message);
        }

        lua_settop(l, 0);
        PushTypeTable(l, constructed);
        return 1;
    }
}
