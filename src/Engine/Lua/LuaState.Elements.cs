using static Engine.Lua.LuaNative;

namespace Engine.Lua;

// Element access on host lists and arrays from Lua (list[i], 0-based). Scripts index result lists in
// loops, so a type with one generic list interface gets its own typed index functions: elements are read
// and written as T, without boxing and without the general member look-up. Keys that are not numbers go
// on to the member look-up.
public sealed partial class LuaState
{
    /// <summary>The typed element access for <paramref name="type"/>, or null when it is no generic list.</summary>
    private static ElementAccess? ElementAccessOf(Type type)
    {
        Type? element = null;
        foreach (var i in type.GetInterfaces())
        {
            if (!i.IsGenericType || i.GetGenericTypeDefinition() != typeof(IList<>)) continue;
            if (element != null) return null; // more than one element type: the general path decides
            element = i.GetGenericArguments()[0];
        }

        if (element == null || element.IsByRefLike || element.IsPointer) return null;
        return (ElementAccess)Activator.CreateInstance(typeof(ElementAccess<>).MakeGenericType(element))!;
    }

    /// <summary>The 0-based index at stack slot 2, checked against a list of <paramref name="count"/> elements.</summary>
    private static int ElementIndex(IntPtr l, int count, object list)
    {
        var i = LuaMarshal.ReadInt64(l, 2);
        if (i < 0 || i >= count)
            throw new IndexOutOfRangeException("index " + i + " is outside 0.." + (count - 1) + " of " + LuaMarshal.HostName(list.GetType()));
        return (int)i;
    }

    /// <summary>Reads and writes elements of one list type; a receiver of another shape goes to the general path.</summary>
    internal abstract class ElementAccess
    {
        /// <summary>(list, index): pushes the element.</summary>
        public abstract int Get(LuaState s, IntPtr l, object list);

        /// <summary>(list, index, value): stores the value.</summary>
        public abstract int Set(LuaState s, IntPtr l, object list);
    }

    private sealed class ElementAccess<T> : ElementAccess
    {
        public override int Get(LuaState s, IntPtr l, object obj)
        {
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

        public override int Set(LuaState s, IntPtr l, object obj)
        {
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
