namespace Engine.UI;

/// <summary>
/// An on/off control: a click or submit flips it, <see cref="Graphic"/> (the check mark) shows while it is on.
/// In a <see cref="ToggleGroup"/> at most one toggle is on; turning one on turns the others off.
/// </summary>
public sealed class Toggle : Selectable, IOnPointerClick, IOnSubmit
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic
    {
        get;
        set
        {
            field = value;
            ShowGraphic();
        }
    }

    [NotSerialized]
    public UIAction<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnSilently(bool value) => Set(value, notify: false);

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group is { AllowNoneOn: false } g && g.ActiveToggle == this && !g.Releasing) return;
        _isOn = value;
        if (value) _group?.TurnOthersOff(this, notify);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        _group?.Register(this);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        ShowGraphic();
    }

    protected internal override void OnDestroyed() => Group = null;

    private void ShowGraphic()
    {
        if (Graphic is not null && !Graphic.IsDestroyed && Graphic.SceneObject.ActiveFlag != _isOn) Graphic.SceneObject.SetActive(_isOn);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable) IsOn = !IsOn;
    }

    public void OnSubmit(UIEventData eventData)
    {
        if (IsInteractable) IsOn = !IsOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one, unless <see cref="AllowNoneOn"/>).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether the toggle that is on may be turned off, leaving none on.</summary>
    public bool AllowNoneOn { get; set; }

    internal bool Releasing { get; private set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>The toggle that is on, if any.</summary>
    public Toggle? ActiveToggle => _toggles.Find(t => t.IsOn && !t.IsDestroyed);

    public bool AnyOn => ActiveToggle is not null;

    internal void Register(Toggle toggle)
    {
        if (_toggles.Contains(toggle)) return;
        _toggles.Add(toggle);
        if (toggle.IsOn) TurnOthersOff(toggle, notify: true);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle keep, bool notify)
    {
        Releasing = true;
        try
        {
            foreach (var t in _toggles.ToArray())
                if (t != keep && t.IsOn) t.Set(false, notify);
        }
        finally
        {
            Releasing = false;
        }
    }

    /// <summary>Turns every toggle off (even when switching off is not allowed).</summary>
    public void TurnAllOff(bool notify = true)
    {
        Releasing = true;
        try
        {
            foreach (var t in _toggles.ToArray()) t.Set(false, notify);
        }
        finally
        {
            Releasing = false;
        }
    }
}
