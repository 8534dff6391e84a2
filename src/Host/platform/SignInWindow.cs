using System.Numerics;
using Engine.Input;
using Engine.UI;

using Engine;
using Engine.Platform;

/// <summary>The texts of the sign-in window, in the game's language.</summary>
public sealed record SignInTexts(string Title, string Body, string NamePlaceholder, string Guest, string SignIn)
{
    public static SignInTexts English { get; } = new("Sign in", "Type a name to keep your progress under it, or play as a guest.",
        "Your name", "Play as guest", "Sign in");
}

/// <summary>
/// The desktop channel's sign-in window: play as the guest, or type a name and sign in to that account
/// (made on its first use). Return signs in with the typed name, Backspace deletes, and the window closes
/// before the choice is handed on.
/// </summary>
public sealed class SignInWindow
{
    public const string ObjectName = "Sign-in Window";

    private readonly Action<string?> _chosen;
    private readonly TextLabel _field;
    private readonly TextLabel _error;
    private readonly string _placeholder;
    private string _name;

    /// <param name="suggestedName">The name the field starts with.</param>
    /// <param name="chosen">Gets the typed name, or null for the guest account.</param>
    public SignInWindow(string suggestedName, Action<string?> chosen, SignInTexts? texts = null)
    {
        _chosen = chosen ?? throw new ArgumentNullException(nameof(chosen));
        texts ??= SignInTexts.English;
        _placeholder = texts.NamePlaceholder;
        _name = suggestedName == LocalAccountStore.GuestName ? "" : suggestedName ?? "";
        Window = new PlatformWindow(ObjectName, texts.Title, texts.Body, 560);
        Window.BodyLabel.SceneObject.RectTransform!.AnchoredPosition = new Vector2(0, 110);
        Window.BodyLabel.SceneObject.RectTransform!.SizeOffset = new Vector2(530, 110);
        Window.Box("Name Field", new Color(1f, 1f, 1f, 1f), new Vector2(0, -10), new Vector2(500, 76));
        _field = Window.Label("Name Text", "", 30, new Color(0.2f, 0.15f, 0.3f, 1f), new Vector2(0, -10), new Vector2(480, 70));
        _error = Window.Label("Error Text", "", 22, new Color(0.75f, 0.15f, 0.2f, 1f), new Vector2(0, -75), new Vector2(520, 40));
        GuestButton = Window.AddButton("Guest Button", texts.Guest, () => Choose(null));
        SignInButton = Window.AddButton("Sign In Button", texts.SignIn, () => Choose(_name));
        Window.Root.AddComponent<TypedTextReader>().Window = this;
        ShowName();
    }

    public PlatformWindow Window { get; }

    public Button GuestButton { get; }

    public Button SignInButton { get; }

    /// <summary>The name typed so far.</summary>
    public string Name => _name;

    private void Choose(string? name)
    {
        if (name is not null)
        {
            try
            {
                name = LocalAccountStore.NormaliseName(name);
            }
            catch (ArgumentException e)
            {
                _error.Text = e.Message;
                return;
            }
            if (name == LocalAccountStore.GuestName) name = null;
        }
        Window.Close();
        _chosen(name);
    }

    private void Typed(string text, bool backspace, bool submit)
    {
        if (backspace && _name.Length > 0) _name = _name[..^1];
        foreach (var ch in text)
            if (!char.IsControl(ch) && _name.Length < LocalAccountStore.MaxNameLength) _name += ch;
        ShowName();
        if (submit) Choose(_name);
    }

    private void ShowName()
    {
        _field.Text = _name.Length == 0 ? _placeholder : _name + "|";
        _field.Color = _name.Length == 0 ? new Color(0.6f, 0.58f, 0.66f, 1f) : new Color(0.2f, 0.15f, 0.3f, 1f);
    }

    /// <summary>Feeds the frame's typed characters and keys to the window.</summary>
    private sealed class TypedTextReader : Component
    {
        public SignInWindow? Window;

        protected override void OnFrame()
        {
            if (Window is null) return;
            var input = Engine.Input.Input.State;
            var backspace = input.KeyPressed(KeyCode.Backspace);
            var submit = input.KeyPressed(KeyCode.Return);
            if (input.TypedText.Length > 0 || backspace || submit) Window.Typed(input.TypedText, backspace, submit);
        }
    }
}
