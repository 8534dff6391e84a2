using Engine;

/// <summary>A listener of a script event table: the source of its function and the line it starts on.</summary>
public readonly record struct DelegateInfo(string Src, int Line);

/// <summary>Statistics of one script event (keyed by name) or one script event table (keyed by the table's id).</summary>
public sealed class EventUnit
{
    /// <summary>Whether an inspector shows the unit collapsed.</summary>
    public bool folded = true;

    /// <summary>The listeners of a script event table.</summary>
    public DelegateInfo[] delegateInfoes = [];

    public EventUnit(string _name, string _id)
    {
        name = _name ?? "";
        id = _id ?? "";
    }

    public string name { get; }

    /// <summary>"" for a unit keyed by event name; the table's id for a unit keyed by table.</summary>
    public string id { get; }

    /// <summary>How many runs were logged.</summary>
    public int count { get; set; }

    public float secCostTotal { get; private set; }

    public float secCostLast { get; private set; }

    public int listenerCount { get; set; }

    public float last => secCostLast;

    public float total => secCostTotal;

    /// <summary>Mean cost of a run in seconds (not a number before the first run).</summary>
    public float avg => secCostTotal / count;

    public void AddLog(float secCost)
    {
        secCostLast = secCost;
        count++;
        secCostTotal += secCost;
    }
}

/// <summary>
/// Per-event statistics the scripts fill: how often each event ran, what its handling cost and how many
/// listeners it has. Event names and table ids share one map; <see cref="unitList"/> keeps creation order.
/// </summary>
public sealed class EventHelper : Component
{
    private const string TablePrefix = "table: ";

    public Dictionary<string, EventUnit> units = new(StringComparer.Ordinal);

    public List<EventUnit> unitList = new();

    /// <summary>Changes whenever a unit is added, logged, updated or removed (so a viewer can skip unchanged frames).</summary>
    public int Version { get; private set; }

    public void AddLog(string eventName, float secCost)
    {
        FindOrCreate(eventName, eventName, "").AddLog(secCost);
        Version++;
    }

    public void UpdateListenerCount(string eventName, int count)
    {
        FindOrCreate(eventName, eventName, "").listenerCount = count;
        Version++;
    }

    /// <summary>Records the listeners of a script event table; <paramref name="luaTableId"/> may be the printed form of the table.</summary>
    public void UpdateUEvent(string luaTableId, string? name, DelegateInfo[]? infoList)
    {
        var id = StripTablePrefix(luaTableId);
        var unit = FindOrCreate(id, name ?? "", id);
        unit.delegateInfoes = infoList ?? [];
        unit.listenerCount = unit.delegateInfoes.Length;
        Version++;
    }

    public void RemoveUEvent(string luaTableId, string? name)
    {
        var id = StripTablePrefix(luaTableId);
        if (!units.Remove(id, out var unit)) return;
        unitList.Remove(unit);
        Version++;
    }

    private EventUnit FindOrCreate(string key, string name, string id)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (units.TryGetValue(key, out var unit)) return unit;
        unit = new EventUnit(name, id);
        units.Add(key, unit);
        unitList.Add(unit);
        return unit;
    }

    private static string StripTablePrefix(string luaTableId)
    {
        ArgumentNullException.ThrowIfNull(luaTableId);
        return luaTableId.Replace(TablePrefix, "", StringComparison.Ordinal);
    }
}
