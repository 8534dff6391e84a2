using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Lua;
using S = Engine.Lua.LuaBindingSupport;

// The script entries of the two finder calls. Scripts call them many times a second, so they read the
// board into a buffer kept per thread and push the result tables straight from the analysis: a call
// allocates nothing managed. What scripts get is what the general conversion would give them: the board
// value as an integer, and the patterns as a list copy of records with Type, Element, XList and YList
// (lists from 0 with Count).
public static partial class CSElementPatternHelper
{
    [ThreadStatic] private static int[]? t_board;
    [ThreadStatic] private static int[]? t_fields;
    [ThreadStatic] private static int[]? t_lengths;
    [ThreadStatic] private static int[]? t_cells;

    // A pattern's record: its two integers, then its two cell lists.
    private static readonly IntPtr[] RecordNames = [S.Name("Type"), S.Name("Element"), S.Name("XList"), S.Name("YList")];

    [LuaScriptEntry(nameof(FindAllPatternsOnBoardCS))]
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    internal static int FindAllPatternsEntry(IntPtr L) => FindAllPatternsBody(L);

    [LuaScriptEntry(nameof(EstimateBoardValueCS))]
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    internal static int EstimateBoardValueEntry(IntPtr L) => EstimateBoardValueBody(L);

    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static int FindAllPatternsBody(IntPtr L)
    {
        try
        {
            var analysis = AnalyseArguments(L, "CSElementPatternHelper.FindAllPatternsOnBoardCS");
            var count = analysis.PatternCount;
            var cells = 0;
            for (var k = 0; k < count; k++) cells += analysis.SizeOf(k);
            var fields = Scratch(ref t_fields, 2 * count);
            var lengths = Scratch(ref t_lengths, 2 * count);
            var all = Scratch(ref t_cells, 2 * cells);
            var at = 0;
            for (var k = 0; k < count; k++)
            {
                var size = analysis.SizeOf(k);
                fields[2 * k] = (int)analysis.TypeOf(k);
                fields[2 * k + 1] = analysis.ValueOf(k);
                lengths[2 * k] = lengths[2 * k + 1] = size;
                analysis.CopyCells(k, all.Slice(at, size), all.Slice(at + size, size));
                at += 2 * size;
            }
            S.PushRecordList(L, count, RecordNames, 2, fields, lengths, all);
            return 1;
        }
        catch (Exception e)
        {
            return S.Fail(L, e);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static int EstimateBoardValueBody(IntPtr L)
    {
        try
        {
            var analysis = AnalyseArguments(L, "CSElementPatternHelper.EstimateBoardValueCS");
            return S.Push(L, SumOfValues(analysis));
        }
        catch (Exception e)
        {
            return S.Fail(L, e);
        }
    }

    /// <summary>Reads (width, height, cells) as the general conversion would and analyses the board.</summary>
    private static PatternAnalysis AnalyseArguments(IntPtr L, string member)
    {
        var n = S.ArgCount(L);
        if (n != 3) throw S.ArgumentCount(member, n);
        var width = S.ToInt32(L, 1);
        var height = S.ToInt32(L, 2);
        t_board ??= new int[128];
        var cells = S.Int32Sequence(L, 3, ref t_board, "elements");
        return Analyse(width, height, cells);
    }

    private static Span<int> Scratch(ref int[]? buffer, int size)
    {
        if (buffer is null || buffer.Length < size) buffer = new int[Math.Max(size, 64)];
        return buffer.AsSpan(0, size);
    }
}
