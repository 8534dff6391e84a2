using Engine.Drawing;
using System.Numerics;

namespace Engine.UI;

/// <summary>One choice of a dropdown: a text, an image, or both.</summary>
public sealed class DropdownOption
{
    public DropdownOption()
    {
    }

    public DropdownOption(string text, Sprite? image = null)
    {
        Text = text;
        Image = image;
    }

    public string Text { get; set; } = "";

    public Sprite? Image { get; set; }
}

/// <summary>
/// A control that shows the chosen option (<see cref="ChosenLabel"/>, <see cref="ChosenImage"/>) and, when
/// clicked or submitted, a list of all options built from <see cref="Template"/>: an inactive object whose
/// descendants hold one item (an object with a <see cref="Toggle"/>, a text label named "Item Label" and,
/// optionally, an image named "Item Image"). The item is copied once per option under the item's parent
/// (a scroll view's content, so a long list scrolls); choosing an item sets <see cref="Value"/> and closes
/// the list, as does a click beside it.
/// </summary>
public sealed class Dropdown : Selectable, IOnPointerClick, IOnSubmit, IOnCancel
{
    private int _value;
    private SceneObject? _list, _blocker;

    /// <summary>The list's template; it is kept inactive (the list shown is a copy).</summary>
    public RectTransform? Template
    {
        get;
        set
        {
            field = value;
            if (value is not null && value.SceneObject.ActiveFlag) value.SceneObject.SetActive(false);
        }
    }

    public TextLabel? ChosenLabel { get; set; }

    public Image? ChosenImage { get; set; }

    [NotSerialized]
    public List<DropdownOption> Options { get; } = new();

    [NotSerialized]
    public UIAction<int> OnValueChanged { get; } = new();

    /// <summary>The index of the chosen option.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueSilently(int value) => Set(value, notify: false);

    public bool IsExpanded => _list is not null && !_list.IsDestroyed;

    /// <summary>The items of the open list, in option order (empty while closed).</summary>
    public IReadOnlyList<Toggle> Items { get; private set; } = [];

    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var t in texts) Options.Add(new DropdownOption(t));
        ShowChosenOption();
    }

    public void AddOption(string text, Sprite? image = null)
    {
        Options.Add(new DropdownOption(text, image));
        ShowChosenOption();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        ShowChosenOption();
    }

    private void Set(int value, bool notify)
    {
        var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (v == _value && Options.Count > 0) { ShowChosenOption(); return; }
        _value = v;
        ShowChosenOption();
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void ShowChosenOption()
    {
        var option = _value < Options.Count ? Options[_value] : null;
        if (ChosenLabel is not null) ChosenLabel.Text = option?.Text ?? "";
        if (ChosenImage is not null)
        {
            ChosenImage.Sprite = option?.Image;
            ChosenImage.Enabled = option?.Image is not null;
        }
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        Template = Template;
        ShowChosenOption();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Show();
    }

    public void OnSubmit(UIEventData eventData) => Show();

    public void OnCancel(UIEventData eventData) => Hide();

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (!IsInteractable || IsExpanded || Template is null) return;
        var templateItem = Template.SceneObject.GetComponentInTree<Toggle>(includeInactive: true)
                           ?? throw new InvalidOperationException($"Dropdown '{Name}': the template has no item with a toggle");
        var canvas = RootCanvas();

        // A blocker over the whole canvas, behind the list: a click beside the list closes it.
        _blocker = SceneObject.CreateUI("Blocker", canvas);
        var brt = _blocker.RectTransform!;
        brt.AnchorMin = Vector2.Zero;
        brt.AnchorMax = Vector2.One;
        brt.SizeOffset = Vector2.Zero;
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        _list = SceneObject.Instantiate(Template.SceneObject, Template.Parent);
        _list.Name = "Dropdown List";
        _list.Transform.SetParent(canvas, keepWorld: true);
        _list.SetActive(true);

        var itemInList = FindCopy(_list, templateItem);
        var itemParent = itemInList.Transform.Parent!;
        var items = new List<Toggle>(Options.Count);
        for (var i = 0; i < Options.Count; i++)
        {
            var item = SceneObject.Instantiate(itemInList.SceneObject, itemParent);
            item.Name = "Item " + i + ": " + Options[i].Text;
            item.SetActive(true);
            var toggle = item.GetComponent<Toggle>()!;
            var label = item.Transform.Find("Item Label")?.SceneObject.GetComponent<TextLabel>() ?? item.GetComponentInTree<TextLabel>(true);
            if (label is not null) label.Text = Options[i].Text;
            var image = item.Transform.Find("Item Image")?.SceneObject.GetComponent<Image>();
            if (image is not null)
            {
                image.Sprite = Options[i].Image;
                image.Enabled = Options[i].Image is not null;
            }

            // Items stack downwards from the template item's place, each one item-height lower.
            if (item.RectTransform is { } irt && itemInList.SceneObject.RectTransform is { } trt)
                irt.AnchoredPosition = trt.AnchoredPosition - new Vector2(0, trt.Rect.Height * i);
            toggle.SetIsOnSilently(i == _value);
            var index = i;
            toggle.OnValueChanged.AddListener(_ => Choose(index));
            items.Add(toggle);
        }

        itemInList.SceneObject.SetActive(false);
        if (itemParent is RectTransform content && itemInList.SceneObject.RectTransform is { } itemRect)
            content.SizeOffset = content.SizeOffset with { Y = itemRect.Rect.Height * Options.Count };
        Items = items;
    }

    private void Choose(int index)
    {
        Hide();
        Value = index;
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (_list is not null && !_list.IsDestroyed) Destroy(_list);
        if (_blocker is not null && !_blocker.IsDestroyed) Destroy(_blocker);
        _list = _blocker = null;
        Items = [];
    }

    private Transform RootCanvas()
    {
        Transform? found = null;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is not null) found = t;
        return found ?? Transform.Root;
    }

    /// <summary>The copy of <paramref name="original"/> inside <paramref name="copyRoot"/>, found by the same path of child indices.</summary>
    private Toggle FindCopy(SceneObject copyRoot, Toggle original)
    {
        var path = new Stack<int>();
        for (var t = original.Transform; t != Template && t.Parent is not null; t = t.Parent) path.Push(t.SiblingIndex);
        var at = copyRoot.Transform;
        while (path.Count > 0) at = at.GetChild(path.Pop());
        return at.SceneObject.GetComponent<Toggle>()!;
    }
}
