using static Engine.Lua.LuaNative;

namespace Engine.Lua;

// Element access on host lists and arrays from Lua (list[i], 0-based). Scripts index result lists in
// loops, so a type with one generic list interface gets its own typed index functions: elements are read
// and written as T, without boxing and without the general member look-up. Keys that are not numbers go
// on to the general instance index.
public sealed partial class LuaState
{
    /// <summary>The typed element functions for <paramref name="type"/>, or null when it is no generic list.</summary>
    private static (HostFunction Get, HostFunction Set)? ElementFunctions(Type type)
    {
        Type? element = null;
        foreach (var i in type.GetInterfaces())
        {
            if (!i.IsGenericType || i.GetGenericTypeDefinition() != typeof(IList<>)) continue;
            if (element != null) return null; // more than one element type: the general path decides
            element = i.GetGenericArguments()[0];
        }

        if (element == null || element.IsByRefLike || element.IsPointer) return null;
        var get = (HostFunction)Activator.CreateInstance(typeof(ElementGetter<>).MakeGenericType(element))!;
        var set = (HostFunction)Activator.CreateInstance(typeof(ElementSetter<>).MakeGenericType(element))!;
        return (get, set);
    }

    /// <summary>The 0-based index at stack slot 2, checked against a list of <paramref name="count"/> elements.</summary>
    private static int ElementIndex(IntPtr l, int count, object list)
    {
        var i = LuaMarshal.ReadInt64(l, 2);
        if (i < 0 || i >= count)
            throw new IndexOutOfRangeException("index " + i + " is outside 0.." + (count - 1) + " of " + LuaMarshal.HostName(list.GetType()));
        return (int)i;
    }

    private sealed class ElementGetter<T> : HostFunction
    {
        public override int Invoke(LuaState s, IntPtr l)
        {
            if (lua_type(l, 2) != TNumber || !s.TryGetObject(l, 1, out var obj)) return s.InstanceIndex(l);
            T value;
            switch (obj)
            {
                case List<T> list:
                    value = list[ElementIndex(l, list.Count, list)];
                    break;
                case T[] array when array.GetType() == typeof(T[]):
                    value = array[ElementIndex(l, array.Length, array)];
                    break;
                case IList<T> list:
                    value = list[ElementIndex(l, list.Count, list)];
                    break;
                default:
                    return s.InstanceIndex(l);
            }

            LuaMarshal.Push(s, l, value);
            return 1;
        }
    }

    private sealed class ElementSetter<T> : HostFunction
    {
        public override int Invoke(LuaState s, IntPtr l)
        {
            if (lua_type(l, 2) != TNumber || !s.TryGetObject(l, 1, out var obj)) return s.InstanceNewIndex(l);
            switch (obj)
            {
                case List<T> list:
                    list[ElementIndex(l, list.Count, list)] = LuaMarshal.Read<T>(s, l, 3);
                    return 0;
                case T[] array when array.GetType() == typeof(T[]):
                    array[ElementIndex(l, array.Length, array)] = LuaMarshal.Read<T>(s, l, 3);
                    return 0;
                case IList<T> list:
                    list[ElementIndex(l, list.Count, list)] = LuaMarshal.Read<T>(s, l, 3);
                    return 0;
                default:
                    return s.InstanceNewIndex(l);
            }
        }
    }
}
