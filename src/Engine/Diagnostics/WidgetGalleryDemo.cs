/*
 * Builds a fixed-layout panel of UI widgets under the component's own transform, then animates one
 * colour on it. OnCreated loads the font and panel sprite once and hands them to the builder
 * methods, which nest scene objects through Element (fixed rectangle) and Fill (stretched to the
 * parent). Widget events run back through Status, which overwrites one shared label, so only the
 * latest event shows. OnFrame touches nothing but the rich label, whose reference OnCreated leaves
 * in a field.
 */
using System.Globalization;
using System.Numerics;
using Engine.Drawing;
using Engine.UI;

namespace Engine.Diagnostics;

/// <summary>
/// The gallery's panel of editing and choice widgets and rich text, built in code on the panel's object:
/// input fields (plain, password, number), a dropdown, a toggle group, a scroll list with its scrollbar,
/// outline and shadow effects, and a rich text label whose underlay colour cycles every frame. An example of
/// putting these widgets together without a scene file.
/// </summary>
public sealed class WidgetGalleryDemo : Component
{
    private RichTextLabel? _rich;
    /// <summary>
    /// Set part-way through OnCreated. The listeners reach it through Status when they fire, not
    /// when they are registered.
    /// </summary>
    private TextLabel? _status;

    /// <summary>The rich text label (its underlay colour follows the time).</summary>
    public RichTextLabel? Rich => _rich;

    protected internal override void OnCreated()
    {
        // Either asset may be null from here on: the builders accept that, and Box then draws a
        // plain rectangle instead of the panel sprite.
        var resources = EngineRuntime.Current.Resources;
        var font = resources.Load<FontAsset>("Fonts/GameUI");
        var panel = resources.Load<Sprite>("Gallery/panel");
        var root = Transform;

        // Positions are measured from the parent's top-left corner, so y goes more negative
        // further down the panel.
        Caption(root, font, "Input, choice and rich text", 16, -4, 500, 26);

        var name = Field(root, font, panel, "Name Field", "Your name…", 16, -32, 260);
        var pin = Field(root, font, panel, "Pin Field", "PIN", 288, -32, 120);
        pin.ContentType = InputContentType.IntegerNumber;
        pin.CharacterLimit = 4;
        var secret = Field(root, font, panel, "Password Field", "Password", 420, -32, 150);
        secret.ContentType = InputContentType.Password;
        // The preset name goes in before the submit listener is attached, so it cannot show up as
        // a submission.
        name.SetTextSilently("宝石 Gem");
        // Starts empty and stays so until a widget event writes to it. Caption names the object
        // "Status" because there is no text to name it after.
        _status = Caption(root, font, "", 330, -128, 350, 34);
        name.OnSubmitted.AddListener(v => Status("Submitted: " + v));

        MakeDropdown(root, font, panel, 582, -32, 110);
        MakeToggles(root, font, panel, 16, -88);
        MakeList(root, font, panel, 500, -88);

        var outlined = Caption(root, font, "Outline", 16, -128, 150, 34);
        outlined.FontSize = 30;
        outlined.SceneObject.AddComponent<Outline>().EffectColor = new Color(0.1f, 0.4f, 1f, 1f);
        outlined.SceneObject.GetComponent<Outline>()!.EffectDistance = new Vector2(2, 2);
        var shadowed = Caption(root, font, "Shadow", 170, -128, 150, 34);
        shadowed.FontSize = 30;
        var shadow = shadowed.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0, 0, 0, 0.9f);
        shadow.EffectDistance = new Vector2(3, -3);

        var richObject = Element(root, "Rich Text", 16, -162, 676, 34);
        _rich = richObject.AddComponent<RichTextLabel>();
        // The rich label takes its own font type, so the loaded font is wrapped; a missing font
        // stays null rather than being wrapped.
        _rich.Font = font is null ? null : new RichFontAsset(font);
        _rich.FontSize = 26;
        _rich.Wrap = false;
        _rich.Color = new Color(1, 1, 1);
        _rich.Text = "<b>Bold</b> <i>italic</i> <color=#FFD24A>colour</color> <size=34>size</size> <u>under</u> <s>strike</s> <link=\"more\"><color=#7FC8FF><u>link</u></color></link> 宝石";
        _rich.UnderlayColor = new Color(1, 0.2f, 0.2f, 0.45f);
        _rich.UnderlaySoftness = 0.2f;
        _rich.UnderlayOffset = new Vector2(3, -3);
        _rich.RaycastTarget = true;
        // The id is the value in the link tag, not the visible word: clicking "link" reports
        // "Link: more".
        _rich.OnLinkClicked.AddListener(id => Status("Link: " + id));
    }

    protected internal override void OnFrame()
    {
        // Nothing to animate until OnCreated has made the label.
        if (_rich is null) return;
        // The underlay walks round the colour wheel: a colour set every frame.
        var t = Clock.Time * 0.5f;
        // The three sines are about a third of a turn apart (2.09 and 4.19 radians), so the
        // channels peak in turn, each staying within 0 to 0.7. At time 0 the colour is roughly
        // (0.35, 0.65, 0.05). With time halved, a full cycle takes about 12.6 units of Clock.Time.
        // Alpha 0.9 replaces the 0.45 set in OnCreated.
        _rich.UnderlayColor = new Color(0.35f + 0.35f * MathF.Sin(t), 0.35f + 0.35f * MathF.Sin(t + 2.09f), 0.35f + 0.35f * MathF.Sin(t + 4.19f), 0.9f);
    }

    private void Status(string text)
    {
        if (_status is not null) _status.Text = text;
    }

    /// <summary>
    /// Anchors and pivot all sit at the top-left corner, so x and y place the element's own
    /// top-left corner and its size does not depend on the parent's.
    /// </summary>
    private static SceneObject Element(Transform parent, string name, float x, float y, float w, float h)
    {
        var so = SceneObject.CreateUI(name, parent);
        var rt = so.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeOffset = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return so;
    }

    private static SceneObject Fill(Transform parent, string name, float inset = 0)
    {
        var so = SceneObject.CreateUI(name, parent);
        var rt = so.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // With the anchors on opposite corners the size is relative to the parent, so a negative
        // offset shrinks it by the inset on both sides: inset 7 in a 32-pixel box leaves 18 by 18.
        rt.SizeOffset = new Vector2(-2 * inset, -2 * inset);
        return so;
    }

    /// <summary>A left-aligned label filling its parent, less a margin.</summary>
    private static TextLabel FillLabel(Transform parent, string name, FontAsset? font, float size, Color color)
    {
        var label = Fill(parent, name, 10).AddComponent<TextLabel>();
        label.Font = font;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = Alignment.MiddleLeft;
        return label;
    }

    private static TextLabel Caption(Transform parent, FontAsset? font, string text, float x, float y, float w, float h)
    {
        var label = Element(parent, text.Length > 0 ? text : "Status", x, y, w, h).AddComponent<TextLabel>();
        label.Font = font;
        label.FontSize = 22;
        label.Color = new Color(0.85f, 0.88f, 0.95f);
        label.Alignment = Alignment.MiddleLeft;
        label.Text = text;
        return label;
    }

    private static Image Box(SceneObject so, Sprite? sprite, Color color)
    {
        var image = so.AddComponent<Image>();
        image.Sprite = sprite;
        // Slicing needs a sprite to cut up, so a box without one is drawn as a simple coloured
        // rectangle.
        image.Type = sprite is null ? ImageType.Simple : ImageType.Sliced;
        image.Color = color;
        return image;
    }

    private static InputField Field(Transform parent, FontAsset? font, Sprite? panel, string name, string placeholder, float x, float y, float w)
    {
        var so = Element(parent, name, x, y, w, 48);
        Box(so, panel, new Color(0.93f, 0.94f, 0.97f));
        var text = FillLabel(so.Transform, "Text", font, 24, new Color(0.1f, 0.12f, 0.18f));
        text.Wrap = false;
        // The hint covers the same rectangle as the typed text, so both start at the same left
        // margin.
        var hint = FillLabel(so.Transform, "Placeholder", font, 24, new Color(0.45f, 0.48f, 0.55f));
        hint.Text = placeholder;
        var field = so.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    private void MakeDropdown(Transform parent, FontAsset? font, Sprite? panel, float x, float y, float w)
    {
        var so = Element(parent, "Dropdown", x, y, w, 48);
        Box(so, panel, new Color(0.36f, 0.55f, 0.95f));
        var caption = FillLabel(so.Transform, "Label", font, 24, Color.White);
        // The list hangs from the 48-high box with a gap of 2, and its height of 156 fits the
        // three options at 52 each.
        var template = Element(so.Transform, "Template", 0, -50, w, 156);
        Box(template, panel, new Color(0.16f, 0.2f, 0.3f, 0.98f));
        var item = Element(template.Transform, "Item", 0, 0, w, 52);
        Box(item, null, new Color(1, 1, 1, 0.06f));
        item.AddComponent<Toggle>();
        FillLabel(item.Transform, "Item Label", font, 22, Color.White);
        var dropdown = so.AddComponent<Dropdown>();
        dropdown.Template = template.RectTransform;
        dropdown.ChosenLabel = caption;
        dropdown.AddOptions(["Ruby", "Jade", "Amber"]);
        // The event passes an index, which is looked up in the options at that moment to get the
        // text.
        dropdown.OnValueChanged.AddListener(i => Status("Chose " + dropdown.Options[i].Text));
    }

    private void MakeToggles(Transform parent, FontAsset? font, Sprite? panel, float x, float y)
    {
        var groupObject = Element(parent, "Difficulty", x, y, 470, 40);
        var group = groupObject.AddComponent<ToggleGroup>();
        string[] names = ["Easy", "Normal", "Hard"];
        for (var i = 0; i < names.Length; i++)
        {
            // Each toggle is 150 wide at a step of 156, leaving gaps of 6; three of them fit the
            // group's 470.
            var so = Element(groupObject.Transform, names[i], i * 156, 0, 150, 40);
            var box = Element(so.Transform, "Box", 0, -4, 32, 32);
            Box(box, panel, new Color(0.93f, 0.94f, 0.97f));
            var check = Fill(box.Transform, "Check", 7);
            Box(check, null, new Color(0.25f, 0.75f, 0.45f));
            var label = Element(so.Transform, "Label", 40, 0, 110, 40).AddComponent<TextLabel>();
            label.Font = font;
            label.FontSize = 22;
            label.Alignment = Alignment.MiddleLeft;
            label.Text = names[i];
            var toggle = so.AddComponent<Toggle>();
            toggle.TargetGraphic = box.GetComponent<Image>();
            toggle.Graphic = check.GetComponent<Image>();
            toggle.Group = group;
            // Only "Normal" starts on. This is set before the toggle's own listener is added, so
            // the initial choice is not reported.
            toggle.IsOn = i == 1;
            // A copy for each pass: the lambda would otherwise share the loop variable, which is 3
            // after the loop and outside the array.
            var level = names[i];
            // Switching choice also turns a toggle off; ignoring that leaves one message per
            // change.
            toggle.OnValueChanged.AddListener(on => { if (on) Status("Difficulty: " + level); });
        }
    }

    private static void MakeList(Transform parent, FontAsset? font, Sprite? panel, float x, float y)
    {
        var view = Element(parent, "Level List", x, y, 170, 68);
        Box(view, panel, new Color(0.12f, 0.15f, 0.22f));
        view.AddComponent<RectMask>();
        var content = SceneObject.CreateUI("Content", view.Transform).RectTransform!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // Width follows the view through the anchors, while the height is fixed at 224 for eight
        // rows of 28. The view shows 68 of it, leaving 156 to scroll. The row count and height
        // here must match the loop below.
        content.SizeOffset = new Vector2(0, 8 * 28);
        for (var i = 0; i < 8; i++)
        {
            var row = Element(content, "Level " + (i + 1), 8, -i * 28, 150, 28).AddComponent<TextLabel>();
            row.Font = font;
            row.FontSize = 20;
            row.Alignment = Alignment.MiddleLeft;
            row.Text = "Level " + (i + 1).ToString(CultureInfo.InvariantCulture);
        }

        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        // The bar is a sibling of the view, not a child, because it lies 6 pixels beyond the
        // view's right edge, where the view's mask would cut it off.
        var bar = Element(parent, "Level Scrollbar", x + 176, y, 14, 68);
        Box(bar, null, new Color(1, 1, 1, 0.12f));
        var handle = Fill(bar.Transform, "Handle").RectTransform!;
        Box(handle.SceneObject, null, new Color(0.75f, 0.8f, 0.9f));
        var scrollbar = bar.AddComponent<Scrollbar>();
        scrollbar.HandleRect = handle;
        scrollbar.ScrollView = scroll;
    }
}
