namespace Engine.UI;

/// <summary>The look of a control in each of its states (multiplies the target graphic's colour).</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>
/// Base of interactive controls: tracks hover, press and selection from the UI events and tints its
/// target graphic for the current state. A control is interactable when its own flag and every group
/// opacity above it allow it.
/// </summary>
public abstract class Selectable : Component, IOnPointerEnter, IOnPointerExit, IOnPointerDown, IOnPointerUp, IOnSelect, IOnDeselect
{
    private bool _hovered, _pressed, _selected;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state (defaults to a graphic on the same object).</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color SelectedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Interactable here and allowed by the group opacities above.</summary>
    public bool IsInteractable => Interactable && IsEnabledInTree && GroupOpacity.AllowsInteraction(Transform);

    public SelectionState State
    {
        get
        {
            if (!IsInteractable) return SelectionState.Disabled;
            if (_pressed) return SelectionState.Pressed;
            if (_hovered) return SelectionState.Highlighted;
            return _selected ? SelectionState.Selected : SelectionState.Normal;
        }
    }

    protected internal override void OnCreated() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnabled() => ApplyTint();

    protected internal override void OnDisabled()
    {
        _hovered = _pressed = false;
        ApplyTint();
    }

    // The tint follows changes of the group opacities too, which send no events.
    protected internal override void OnLateFrame() => ApplyTint();

    protected void ApplyTint()
    {
        if (TargetGraphic is null || TargetGraphic.IsDestroyed) return;
        TargetGraphic.Tint = State switch
        {
            SelectionState.Highlighted => HighlightedColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Selected => SelectedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable) return;
        _pressed = true;
        eventData.EventSystem.SetSelectedObject(SceneObject, eventData);
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }

    public virtual void OnSelect(UIEventData eventData)
    {
        _selected = true;
        ApplyTint();
    }

    public virtual void OnDeselect(UIEventData eventData)
    {
        _selected = false;
        ApplyTint();
    }
}

/// <summary>A list of listeners without arguments (a button's click).</summary>
public sealed class UIAction
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener in the order added; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        var n = _listeners.Count;
        for (var i = 0; i < n && i < _listeners.Count; i++)
        {
            var l = _listeners[i];
            try
            {
                l();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}

/// <summary>A list of listeners taking one value (a slider's or a scroll view's change).</summary>
public sealed class UIAction<T>
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        var n = _listeners.Count;
        for (var i = 0; i < n && i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i](value);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}

/// <summary>A push button: a click (or submit) on it runs the click listeners while it is interactable.</summary>
public sealed class Button : Selectable, IOnPointerClick, IOnSubmit
{
    [NotSerialized]
    public UIAction OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable) return;
        OnClick.Invoke();
    }

    public void OnSubmit(UIEventData eventData)
    {
        if (IsInteractable) OnClick.Invoke();
    }
}
