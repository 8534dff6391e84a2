/*
 * Tests the statistics records kept for events, badges and quests, and the inspector that prints
 * them as text columns. EventHelper stores a unit both in unitList, which keeps creation order,
 * and in the units map, keyed by event name or by table id; the tests check that the two stay in
 * step. Sorting is tested on copies of the list. The inspector test puts the helpers on one
 * object, then advances frames, because key presses and new records show up in ColumnTexts only
 * after an update.
 */
using Engine;
using Engine.Input;

namespace Host.Tests.Diagnostics;

public sealed class StatisticsTests : IDisposable
{
    private readonly HostFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static EventHelper NewEvents() => new SceneObject("Events").AddComponent<EventHelper>();

    [Fact]
    public void Logged_costs_add_up_per_event()
    {
        var events = NewEvents();
        events.AddLog("board.swap", 0.1f);
        events.AddLog("board.swap", 0.2f);
        events.AddLog("board.swap", 0.3f);

        // Three logs under one name share one unit: last is 0.3, total 0.6 and average 0.6 / 3 =
        // 0.2. The id stays empty because it is filled only for script tables.
        var unit = Assert.Single(events.unitList);
        Assert.Same(unit, events.units["board.swap"]);
        Assert.Equal(("board.swap", "", 3), (unit.name, unit.id, unit.count));
        Assert.Equal(0.3f, unit.last, 6);
        Assert.Equal(0.6f, unit.total, 6);
        Assert.Equal(0.2f, unit.avg, 6);
        Assert.True(unit.folded);

        events.UpdateListenerCount("board.swap", 4);
        events.UpdateListenerCount("screen.show", 2); // creates the unit, with no runs yet
        Assert.Equal(4, unit.listenerCount);
        Assert.Equal(["board.swap", "screen.show"], events.unitList.Select(u => u.name));
        Assert.Equal(0, events.units["screen.show"].count);
    }

    [Fact]
    public void Script_event_tables_are_keyed_by_their_printed_id_without_the_table_prefix()
    {
        var events = NewEvents();
        DelegateInfo[] listeners = [new("ui/map.lua", 12), new("ui/board_view.lua", 88)];
        // The key is what follows "table: ", so the same Lua table finds its unit again on later
        // calls.
        events.UpdateUEvent("table: 0x55d0c8a41f30", "onTileTap", listeners);

        var unit = Assert.Single(events.unitList);
        Assert.Equal(("onTileTap", "0x55d0c8a41f30", 2), (unit.name, unit.id, unit.listenerCount));
        Assert.Same(unit, events.units["0x55d0c8a41f30"]);
        Assert.Equal(listeners, unit.delegateInfoes);

        // A null name on an update keeps the stored one, while the listener list is replaced, so
        // the count drops from 2 to 1.
        events.UpdateUEvent("table: 0x55d0c8a41f30", null, [listeners[0]]); // the same table again: updated, not added
        Assert.Equal(("onTileTap", 1), (Assert.Single(events.unitList).name, unit.listenerCount));

        events.RemoveUEvent("table: 0x0000beef", "unknown"); // not there: nothing happens
        Assert.Single(events.unitList);
        // Removal goes by table id alone; the name passed here differs from the stored one and the
        // unit still goes, from both list and map.
        events.RemoveUEvent("table: 0x55d0c8a41f30", "ignored");
        Assert.Empty(events.unitList);
        Assert.Empty(events.units);

        // For a new unit, a null name becomes an empty string and null listeners count as 0.
        events.UpdateUEvent("table: 0x1", null, null);
        Assert.Equal(("", 0), (events.units["0x1"].name, events.units["0x1"].listenerCount));
        events.AddLog("0x1", 0.5f); // names and table ids share one map
        Assert.Equal(1, Assert.Single(events.unitList).count);
    }

    /// <summary>
    /// The cases show the bits: 1 is activated, 16 just checked and 256 errored. For example 272 =
    /// 256 + 16 is checked and errored but not activated.
    /// </summary>
    [Theory]
    [InlineData(BadgeState.Idle, false, false, false)]
    [InlineData(BadgeState.Activate, true, false, false)]
    [InlineData(17, true, true, false)]
    [InlineData(272, false, true, true)]
    [InlineData(273, true, true, true)]
    [InlineData(256, false, false, true)]
    public void Badge_state_bits_are_tested_independently(int state, bool activated, bool justChecked, bool errored)
    {
        var badge = new BadgeUnitInfo("daily", state);
        Assert.Equal((activated, justChecked, errored), (badge.IsActivate(), badge.IsJustChecked(), badge.IsErrored()));
    }

    [Fact]
    public void Units_sort_highest_first_by_count_total_or_average_with_ties_in_creation_order()
    {
        var events = NewEvents();
        events.AddLog("a", 0.5f);                            // count 1, total 0.5, avg 0.5
        events.AddLog("b", 0.1f); events.AddLog("b", 0.1f);  // count 2, total 0.2, avg 0.1
        events.AddLog("c", 0.3f); events.AddLog("c", 0.4f);  // count 2, total 0.7, avg 0.35
        events.UpdateListenerCount("d", 1);                  // never run

        // Sorts a fresh copy each time, so ties are settled by creation order and not by the order
        // an earlier sort left.
        string Order(StatsSortKey key)
        {
            var list = events.unitList.ToList();
            StatsInspector.Sort(list, key);
            return string.Concat(list.Select(u => u.name));
        }

        // b and c tie at 2 and keep creation order, then a with 1 and d with 0.
        Assert.Equal("bcad", Order(StatsSortKey.Count));
        Assert.Equal("cabd", Order(StatsSortKey.Total));
        // Averages are 0.5 for a, 0.35 for c and 0.1 for b; d has no runs and must still sort
        // last.
        Assert.Equal("acbd", Order(StatsSortKey.Average));
    }

    [Fact]
    public void The_inspector_shows_every_record_live_and_sorts_by_the_number_keys()
    {
        var holder = new SceneObject("Diagnostics");
        var events = holder.AddComponent<EventHelper>();
        var badges = holder.AddComponent<BadgeHelper>();
        var chrono = holder.AddComponent<ChronoHelper>();
        holder.AddComponent<FightHelper>().unitList.Add(new QuestListeningUnitInfo("clear 30 red", 12, 30, false));
        badges.unitList.Add(new BadgeUnitInfo("mail", 272));
        chrono.unitList.Add(new QuestListeningUnitInfo("win in 60 s", 1, 1, false));
        chrono.save = "{\"left\":42}";
        events.AddLog("rare", 0.9f);
        events.AddLog("often", 0.01f); events.AddLog("often", 0.01f);
        var inspector = SceneObject.CreateUI("Inspector").AddComponent<StatsInspector>();

        _f.Frames(1);
        var columns = inspector.ColumnTexts;
        var names = columns[0].Split('\n');
        // The starting order is by count, so often, with two runs, comes before rare, with one.
        Assert.True(Array.FindIndex(names, l => l.StartsWith("often")) < Array.FindIndex(names, l => l.StartsWith("rare")), columns[0]);
        Assert.Contains("mail", columns[0]);
        Assert.Contains("272", columns[1]);
        Assert.Contains("clear 30 red", columns[0]);
        Assert.Contains("{\"left\":42}", columns[0]);
        // A record occupies the same line number in every column, so the row found by name indexes
        // the other columns too.
        var mailRow = Array.FindIndex(names, l => l.StartsWith("mail"));
        Assert.DoesNotContain("yes", columns[2].Split('\n')[mailRow]); // not activated
        Assert.Contains("yes", columns[3].Split('\n')[mailRow]);       // just checked
        Assert.Contains("yes", columns[4].Split('\n')[mailRow]);       // errored

        // Key 2 sorts by total: rare has 0.9 against 0.02 for often, which reverses the order.
        Input.State.TapKey(KeyCode.Digit2);
        _f.Frames(1);
        names = inspector.ColumnTexts[0].Split('\n');
        Assert.True(Array.FindIndex(names, l => l.StartsWith("rare")) < Array.FindIndex(names, l => l.StartsWith("often")));
        Assert.Equal(StatsSortKey.Total, inspector.SortKey);

        events.AddLog("new", 0.2f);
        _f.Frames(20); // refreshed within a quarter second
        Assert.Contains("new", inspector.ColumnTexts[0]);

        events.UpdateUEvent("table: 0xfeed", "onWin", [new DelegateInfo("ui/board_view.lua", 571)]);
        _f.Frames(20);
        Assert.DoesNotContain("ui/board_view.lua:571", inspector.ColumnTexts[0]); // folded
        // Key 4 unfolds every unit, which brings the listener's file and line into the first
        // column.
        Input.State.TapKey(KeyCode.Digit4);
        _f.Frames(1);
        Assert.Contains("ui/board_view.lua:571", inspector.ColumnTexts[0]);
        Assert.All(events.unitList, u => Assert.False(u.folded));
    }
}
