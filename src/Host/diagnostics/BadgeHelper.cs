using Engine;

/// <summary>The bits of a badge's state.</summary>
public static class BadgeState
{
    public const int Idle = 0;
    public const int Activate = 1;
    public const int JustChecked = 16;
    public const int Errored = 256;
}

/// <summary>A badge and its state bits; each test looks at its own bit only.</summary>
public readonly record struct BadgeUnitInfo
{
    public BadgeUnitInfo(string _name, int _state)
    {
        name = _name ?? "";
        state = _state;
    }

    public string name { get; }

    public int state { get; }

    public bool IsActivate() => (state & BadgeState.Activate) != 0;

    public bool IsJustChecked() => (state & BadgeState.JustChecked) != 0;

    public bool IsErrored() => (state & BadgeState.Errored) != 0;
}

/// <summary>The badges the scripts report, for inspection.</summary>
public sealed class BadgeHelper : Component
{
    public List<BadgeUnitInfo> unitList = new();
}
