/*
 * Draws a text table on a UI object from what the EventHelper, BadgeHelper, FightHelper and
 * ChronoHelper components hold. OnCreated calls Build, which makes the panel, the header and one
 * tall label per column; OnFrame then handles the keys and, once the interval has passed, calls
 * Refresh. Refresh gathers the active components, hashes them with Signature and stops if the hash
 * equals _shownSignature. Otherwise Row adds a line to each builder in _cells, and the finished
 * texts go to the labels together. The helpers' records are only read, except that ToggleFolding
 * writes the units' folded flags.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Input;
using Engine.UI;

/// <summary>How the inspector orders the event units.</summary>
public enum StatsSortKey
{
    Count,
    Total,
    /// <summary>
    /// Mean seconds per run: a total of 0.006 over 3 runs gives 0.002, shown as 2.00 ms.
    /// </summary>
    Average,
}

/// <summary>
/// Shows what the scripts recorded, live: the units of every event statistics component (sortable by count,
/// total and average cost, highest first; keys 1, 2 and 3; key 4 unfolds or folds every unit's listener
/// sources), the badges with their state bits, and the
/// quest-listener records with the saved text. Sits on a UI object; it builds its panel itself and
/// refreshes at most four times a second, and only when something it shows changed.
/// </summary>
public sealed class StatsInspector : Component
{
    private const float RefreshInterval = 0.25f;
    private const string Heading = "#8FD3FF", Dim = "#9AA3AD", Good = "#5CDB6D", Bad = "#FF6B6B", Warn = "#FFD14D";
    private static readonly string[] ColumnNames = ["name", "count", "total ms", "avg ms", "last ms", "listeners"];
    /// <summary>
    /// Fractions of the content width, adding up to 1. Build reads them with the index of
    /// ColumnNames, so both arrays need the same length and order.
    /// </summary>
    private static readonly float[] ColumnWidths = [0.40f, 0.11f, 0.13f, 0.12f, 0.12f, 0.12f];

    private readonly TextLabel[] _columns = new TextLabel[ColumnNames.Length];
    private readonly StringBuilder[] _cells = ColumnNames.Select(_ => new StringBuilder()).ToArray();
    /// <summary>
    /// Scratch copy for sorting, refilled for each helper, so that a helper's own unitList keeps
    /// its creation order.
    /// </summary>
    private readonly List<EventUnit> _sorted = new();
    private TextLabel? _header;
    private RectTransform? _content;
    private float _nextRefresh;
    /// <summary>
    /// Signature returns a 32-bit hash widened to long, so long.MinValue can never equal one;
    /// setting it forces the next Refresh to rebuild.
    /// </summary>
    private long _shownSignature = long.MinValue;
    private int _lines;

    public float FontSize { get; set; } = 20f;

    public StatsSortKey SortKey { get; set; } = StatsSortKey.Count;

    /// <summary>The rows shown last, one text per column (for checks and for copying out).</summary>
    internal IReadOnlyList<string> ColumnTexts => _columns.Select(c => c.Text).ToList();

    protected override void OnCreated()
    {
        // Checked before Build, which hangs the panel under this object's transform and stretches
        // it to the parent's rectangle.
        if (SceneObject.RectTransform is null) throw new InvalidOperationException($"The statistics inspector '{Name}' must sit on a UI object (with a rectangle transform)");
        Build();
    }

    protected override void OnEnabled() => _shownSignature = long.MinValue;

    protected override void OnFrame()
    {
        var key = Input.KeyPressed(KeyCode.Digit1) ? StatsSortKey.Count
            : Input.KeyPressed(KeyCode.Digit2) ? StatsSortKey.Total
            : Input.KeyPressed(KeyCode.Digit3) ? StatsSortKey.Average
            : (StatsSortKey?)null;
        // Runs before the time check below, and ToggleFolding clears _nextRefresh, so the new
        // folding shows in the same frame.
        if (Input.KeyPressed(KeyCode.Digit4)) ToggleFolding();
        if (key is { } k && k != SortKey)
        {
            SortKey = k;
            // The sort key is not part of Signature, so without this reset Refresh would see
            // unchanged data and leave the old order and header standing.
            _shownSignature = long.MinValue;
            _nextRefresh = 0;
        }
        if (Clock.RealTimeSinceStart < _nextRefresh) return;
        _nextRefresh = Clock.RealTimeSinceStart + RefreshInterval;
        Refresh();
    }

    /// <summary>Unfolds every unit (showing where its listeners are defined) or, when all are unfolded, folds them.</summary>
    public void ToggleFolding()
    {
        var units = SceneObject.FindAll<EventHelper>(includeInactive: false).SelectMany(e => e.unitList).ToList();
        // Folds only when no unit is folded. With one of three units folded, the first press
        // unfolds all three and the second folds them all.
        var fold = units.All(u => !u.folded);
        foreach (var u in units) u.folded = fold;
        _nextRefresh = 0;
    }

    /// <summary>Rebuilds the rows now when anything shown changed.</summary>
    public void Refresh()
    {
        var events = SceneObject.FindAll<EventHelper>(includeInactive: false);
        var badges = SceneObject.FindAll<BadgeHelper>(includeInactive: false);
        var fights = SceneObject.FindAll<FightHelper>(includeInactive: false);
        var chronos = SceneObject.FindAll<ChronoHelper>(includeInactive: false);
        var signature = Signature(events, badges, fights, chronos);
        if (signature == _shownSignature) return;
        _shownSignature = signature;

        foreach (var c in _cells) c.Clear();
        _lines = 0;
        Row(Color(Heading, "Events"), "", "", "", "", "");
        Row(ColumnNames.Select(n => Color(Dim, n)).ToArray());
        foreach (var helper in events)
        {
            // The path tells several helpers' units apart; with a single helper the row is left
            // out.
            if (events.Count > 1) Row(Color(Dim, helper.Transform.Path), "", "", "", "", "");
            _sorted.Clear();
            _sorted.AddRange(helper.unitList);
            Sort(_sorted, SortKey);
            foreach (var u in _sorted)
            {
                var name = u.id.Length == 0 ? u.name : $"{u.name} <color={Dim}>[{u.id}]</color>";
                // The average of a unit with no runs is 0/0, not a number, so a dash stands in its
                // place.
                Row(name, Int(u.count), Ms(u.total), u.count > 0 ? Ms(u.avg) : "-", Ms(u.last), Int(u.listenerCount));
                if (u.folded) continue;
                foreach (var d in u.delegateInfoes) Row(Color(Dim, $"    {d.Src}:{d.Line}"), "", "", "", "", "");
            }
        }
        if (events.Sum(e => e.unitList.Count) == 0) Row(Color(Dim, "(nothing recorded)"), "", "", "", "", "");

        Row("", "", "", "", "", "");
        Row(Color(Heading, "Badges"), Color(Dim, "state"), Color(Dim, "active"), Color(Dim, "checked"), Color(Dim, "errored"), "");
        foreach (var b in badges.SelectMany(h => h.unitList))
            Row(b.name, Int(b.state), Flag(b.IsActivate(), Good), Flag(b.IsJustChecked(), Warn), Flag(b.IsErrored(), Bad), "");

        Row("", "", "", "", "", "");
        Row(Color(Heading, "Quests"), Color(Dim, "current"), Color(Dim, "target"), Color(Dim, "state"), "", "");
        foreach (var f in fights) QuestRows("fight", f.unitList);
        foreach (var c in chronos)
        {
            QuestRows("chrono", c.unitList);
            if (c.save.Length > 0) Row(Color(Dim, "chrono save: ") + Escape(c.save), "", "", "", "", "");
        }

        for (var i = 0; i < _columns.Length; i++) _columns[i].Text = _cells[i].ToString();
        // The height follows the row count: 10 lines at font size 20 give 10 * 20 * 1.25 + 8 =
        // 258. The 8 makes up for the height each column's SizeOffset takes off.
        if (_content is not null) _content.SizeOffset = new Vector2(0, _lines * FontSize * 1.25f + 8);
        UpdateHeader();
    }

    internal static void Sort(List<EventUnit> units, StatsSortKey key)
    {
        // Highest first; a unit never run sorts last by average. Ties keep creation order.
        var order = units.Select((u, i) => (u, i)).ToList();
        // List.Sort is not stable, so equal measures are decided by the index recorded beforehand.
        // Comparing b with a puts the highest first.
        order.Sort((a, b) =>
        {
            var c = Measure(b.u, key).CompareTo(Measure(a.u, key));
            return c != 0 ? c : a.i.CompareTo(b.i);
        });
        units.Clear();
        units.AddRange(order.Select(p => p.u));
    }

    private static double Measure(EventUnit u, StatsSortKey key) => key switch
    {
        StatsSortKey.Count => u.count,
        StatsSortKey.Total => u.total,
        _ => u.count > 0 ? u.avg : double.NegativeInfinity,
    };

    private void QuestRows(string kind, List<QuestListeningUnitInfo> list)
    {
        foreach (var q in list)
        {
            // Failure is tested first, so a failed quest at 5 of 5 reads "failed", not "done"; a
            // target of 0 counts as done from the start.
            var state = q.isFailed ? Color(Bad, "failed") : q.current >= q.target ? Color(Good, "done") : Color(Dim, "open");
            Row($"{q.name} <color={Dim}>({kind})</color>", Int(q.current), Int(q.target), state, "", "");
        }
    }

    /// <summary>
    /// Whatever can change on screen has to feed this hash, or Refresh will skip it. Logged costs
    /// are covered by Version and count, which AddLog raises; badges and quest records are hashed
    /// by value.
    /// </summary>
    private static long Signature(List<EventHelper> events, List<BadgeHelper> badges, List<FightHelper> fights, List<ChronoHelper> chronos)
    {
        var h = new HashCode();
        foreach (var e in events)
        {
            h.Add(e.Version);
            h.Add(e.unitList.Count);
            // Scripts may also write a unit's fields directly.
            foreach (var u in e.unitList)
            {
                h.Add(u.count);
                h.Add(u.listenerCount);
                h.Add(u.folded);
            }
        }
        foreach (var b in badges) foreach (var u in b.unitList) h.Add(u);
        foreach (var f in fights) foreach (var u in f.unitList) h.Add(u);
        foreach (var c in chronos)
        {
            foreach (var u in c.unitList) h.Add(u);
            h.Add(c.save);
        }
        // The factors are powers of 31, so a component that appears with an empty list still
        // changes the hash: one event helper gives 1, one event and one badge helper give 32.
        h.Add(events.Count + badges.Count * 31 + fights.Count * 961 + chronos.Count * 29791);
        return h.ToHashCode();
    }

    private void Row(params string[] cells)
    {
        // Each column gets a line for each row, even an empty one, because the columns are
        // separate labels whose rows match only by line number. Missing cells become empty and
        // cells past the last column are dropped.
        for (var i = 0; i < _cells.Length; i++)
        {
            if (_lines > 0) _cells[i].Append('\n');
            _cells[i].Append(i < cells.Length ? cells[i] : "");
        }
        _lines++;
    }

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Ms(float seconds) => (seconds * 1000f).ToString("0.00", CultureInfo.InvariantCulture);

    private static string Flag(bool on, string colour) => on ? Color(colour, "yes") : Color(Dim, "-");

    private static string Color(string colour, string text) => $"<color={colour}>{text}</color>";

    // Recorded texts come from scripts: keep them from opening colour tags of their own.
    private static string Escape(string text) => text.Replace("<", "‹", StringComparison.Ordinal);

    private void UpdateHeader()
    {
        if (_header is null) return;
        string Key(StatsSortKey k, string digit, string name) => k == SortKey ? $"<color={Warn}>[{digit}] {name}</color>" : $"[{digit}] {name}";
        _header.Text = $"Statistics   sort: {Key(StatsSortKey.Count, "1", "count")}  {Key(StatsSortKey.Total, "2", "total")}  {Key(StatsSortKey.Average, "3", "average")}  [4] listeners   (F10 to close)";
    }

    private void Build()
    {
        var panel = SceneObject.CreateUI("Inspector Panel", Transform);
        PanelLayout.Stretch(panel.RectTransform!, 8, 8, 8, 8);
        panel.AddComponent<Image>().Color = new Engine.Color(0.04f, 0.05f, 0.07f, 0.92f);

        var header = SceneObject.CreateUI("Header", panel.Transform);
        PanelLayout.TopBar(header.RectTransform!, 40);
        _header = header.AddComponent<TextLabel>();
        _header.FontSize = FontSize + 2;
        _header.Wrap = false;
        _header.Alignment = Alignment.MiddleLeft;

        var view = SceneObject.CreateUI("View", panel.Transform);
        // The 52 leaves room for the header bar of 40 plus the same margin of 12 as on the other
        // sides.
        PanelLayout.Stretch(view.RectTransform!, 12, 12, 12, 52);
        view.AddComponent<Image>().Color = new Engine.Color(1, 1, 1, 0.04f);
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = false;

        var content = SceneObject.CreateUI("Content", view.Transform);
        _content = content.RectTransform!;
        // Anchored across the parent's top edge with the pivot at the top, so the content grows
        // downwards as Refresh raises its height.
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        _content.SizeOffset = Vector2.Zero;
        scroll.Content = _content;

        var left = 0f;
        for (var i = 0; i < _columns.Length; i++)
        {
            var col = SceneObject.CreateUI("Column " + ColumnNames[i], content.Transform);
            var rt = col.RectTransform!;
            // Each column starts where the previous one ended: the first spans 0 to 0.40, the
            // second 0.40 to 0.51.
            rt.AnchorMin = new Vector2(left, 0);
            rt.AnchorMax = new Vector2(left + ColumnWidths[i], 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeOffset = new Vector2(-12, -8);
            rt.AnchoredPosition = new Vector2(0, -4);
            left += ColumnWidths[i];
            var label = col.AddComponent<TextLabel>();
            label.FontSize = FontSize;
            // A wrapped cell would take two lines in its own column only and push the rows below
            // it out of step with the other columns.
            label.Wrap = false;
            label.Alignment = i == 0 ? Alignment.UpperLeft : Alignment.UpperRight;
            _columns[i] = label;
        }
        UpdateHeader();
    }
}
