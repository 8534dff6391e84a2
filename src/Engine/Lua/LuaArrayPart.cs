using System.Runtime.InteropServices;
using static Engine.Lua.LuaNative;

namespace Engine.Lua;

/// <summary>
/// Direct reads of a Lua table's array part. The Lua API reads a table one element at a time, two native
/// calls an element (push it, convert it); a board of 81 tiles costs about a microsecond that way, more
/// than the analysis it feeds. A Lua 5.4 table keeps the values of keys 1..n in one contiguous array of
/// tagged values, and Lua's collector never moves objects, so while no Lua code runs the values can be read
/// straight from that array.
/// </summary>
/// <remarks>
/// The layout is the interpreter's own, not part of its API, so it is not trusted: the first state made
/// builds tables of known content through the API and checks that they read back at the expected places.
/// When anything differs (another Lua version, another build configuration) <see cref="Available"/> is
/// false and every read takes the API path. Readers still take the API path for any element whose tag is
/// not a plain number, and for keys beyond the array part.
/// </remarks>
internal static unsafe class LuaArrayPart
{
    /// <summary>One tagged value: an 8-byte payload and its type tag.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct TaggedValue
    {
        public long Payload;
        public byte Tag;
    }

    /// <summary>Tag of an integer value.</summary>
    public const byte IntegerTag = 0x03;

    /// <summary>Tag of a float value.</summary>
    public const byte FloatTag = 0x13;

    // Table header: the collectable object header (next pointer, type byte, mark byte), two flag bytes,
    // the array size hint, then the array pointer.
    private const int TypeOffset = 8;
    private const int TableType = 5;
    private const int SizeOffset = 12;
    private const int ArrayOffset = 16;

    private static int s_state; // 0 not probed, 1 layout confirmed, -1 unusable

    /// <summary>Whether the array part can be read directly (false until a state has probed it).</summary>
    public static bool Available => s_state == 1;

    /// <summary>
    /// The array part of the table at <paramref name="idx"/> (which must be a table): its values and how many
    /// of keys 1, 2, … it holds for certain. Keys beyond <paramref name="count"/> are read through the API.
    /// </summary>
    public static TaggedValue* Of(IntPtr l, int idx, out int count)
    {
        var table = (byte*)lua_topointer(l, idx);
        var size = *(uint*)(table + SizeOffset);
        count = size > int.MaxValue ? int.MaxValue : (int)size;
        return *(TaggedValue**)(table + ArrayOffset);
    }

    /// <summary>Checks the layout on the given state once per process; later calls return at once.</summary>
    public static void Probe(IntPtr l)
    {
        if (s_state != 0) return;
        var confirmed = false;
        var top = lua_gettop(l);
        try
        {
            confirmed = sizeof(TaggedValue) == 16 && IntPtr.Size == 8 && (int)lua_version(l) == 504
                        && ProbeOne(l, 4) && ProbeOne(l, 9);
        }
        finally
        {
            lua_settop(l, top);
        }

        s_state = confirmed ? 1 : -1;
        if (!confirmed) EngineLog.Info("[Lua] table arrays are read through the API (unknown table layout)");
    }

    /// <summary>A table of <paramref name="n"/> known values (integers and one float) must read back in place.</summary>
    private static bool ProbeOne(IntPtr l, int n)
    {
        lua_createtable(l, n, 0);
        for (var i = 1; i < n; i++)
        {
            lua_pushinteger(l, Expected(i));
            lua_rawseti(l, -2, i);
        }

        lua_pushnumber(l, 2.5);
        lua_rawseti(l, -2, n);
        if ((long)lua_rawlen(l, -1) != n) return false;

        var table = (byte*)lua_topointer(l, -1);
        if (table == null || table[TypeOffset] != TableType) return false;
        var values = Of(l, -1, out var count);
        if (values == null || count != n) return false;
        for (var i = 1; i < n; i++)
        {
            if (values[i - 1].Tag != IntegerTag || values[i - 1].Payload != Expected(i)) return false;
        }

        var last = values[n - 1];
        Pop(l, 1);
        return last.Tag == FloatTag && BitConverter.Int64BitsToDouble(last.Payload) == 2.5;
    }

    private static long Expected(int i) => unchecked(0x0123_4567_89AB_0000L * i) ^ -i;
}
