using Engine;

/// <summary>The progress of one quest listener.</summary>
public readonly record struct QuestListeningUnitInfo
{
    public QuestListeningUnitInfo(string _name, int _current, int _target, bool _isFailed)
    {
        name = _name ?? "";
        current = _current;
        target = _target;
        isFailed = _isFailed;
    }

    public string name { get; }

    public int current { get; }

    public int target { get; }

    public bool isFailed { get; }
}

/// <summary>The quest listeners of a fight, for inspection.</summary>
public sealed class FightHelper : Component
{
    public List<QuestListeningUnitInfo> unitList = new();
}

/// <summary>The quest listeners of the timed quests and their one saved text, for inspection.</summary>
public sealed class ChronoHelper : Component
{
    public List<QuestListeningUnitInfo> unitList = new();

    public string save { get; set; } = "";
}
