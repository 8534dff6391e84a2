namespace Engine.UI;

/// <summary>
/// An input field whose text shows through a <see cref="RichTextLabel"/>: the <see cref="InputField"/> on the
/// same object edits the plain text (caret, selection, clipboard, filters and events as usual) and keeps its
/// own label, drawn clear, for caret placement; the rich label shows the text, with its markup applied when
/// <see cref="ApplyMarkup"/> is on and literally otherwise.
/// </summary>
public sealed class RichInputField : Component
{
    private string? _shown;

    public RichTextLabel? TextComponent { get; set; }

    /// <summary>Whether tags typed into the field format the shown text.</summary>
    public bool ApplyMarkup { get; set; } = true;

    public InputField Field => GetComponent<InputField>()
        ?? throw new InvalidOperationException($"Rich input field '{Name}' needs an input field on its object");

    protected internal override void OnLateFrame()
    {
        var field = Field;
        if (field.TextComponent is { } plain && plain.Color.A != 0) plain.Color = plain.Color.WithAlpha(0);
        if (TextComponent is null) return;
        var text = ApplyMarkup ? field.DisplayText : Escape(field.DisplayText);
        if (ReferenceEquals(text, _shown) || text == _shown) return;
        _shown = text;
        TextComponent.Text = text;
    }

    // Taken literally; a typed closing tag of the literal block is split so that it cannot end it.
    private static string Escape(string text) =>
        "<noparse>" + text.Replace("</noparse>", "</noparse><noparse><</noparse>/noparse><noparse>", StringComparison.OrdinalIgnoreCase) + "</noparse>";
}
