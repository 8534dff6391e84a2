using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Input;
using Engine.UI;

/// <summary>
/// The in-game privacy tip window, built from its packaged layout: the player may read the user agreement
/// and the privacy policy (in the system browser) any number of times, and then accepts or quits. Whether
/// the player accepted is the caller's to keep, through the confirm callback.
/// </summary>
public sealed class PersonalInfoProtectTipWindow : Component
{
    public const string LayoutPath = "Prefabs/Loading Scene/Personal Info Protect Tip Window";

    /// <summary>The window's texts in the boot locales (a table of locale code to label name to text).</summary>
    public const string TextsPath = "Prefabs/Loading Scene/Personal Info Protect Tip Window Texts";

    public const string AgreementPage = "/static/user_agreement.html";
    public const string PrivacyPage = "/static/privacy_policy.html";

    private static readonly Action OpenAgreement = () => OpenPage(AgreementPage);
    private static readonly Action OpenPrivacy = () => OpenPage(PrivacyPage);
    private static readonly Action Quit = () =>
    {
        EngineLog.Info("[PersonalInfoProtectTipWindow] cancelled; quitting");
        EngineRuntime.Current.RequestQuit(0);
    };

    /// <summary>Opens a new window under "Canvas" and wires its buttons; <paramref name="confirmCallback"/> runs after it closed.</summary>
    /// <exception cref="InvalidOperationException">The layout or the "Canvas" object is missing, or a button is.</exception>
    public static PersonalInfoProtectTipWindow Create(Action? confirmCallback)
    {
        var resources = EngineRuntime.Current.Resources;
        var layout = resources.Load<SceneTemplate>(LayoutPath)
            ?? throw new InvalidOperationException("The packaged layout \"" + LayoutPath + "\" is missing");
        var canvas = SceneObject.Find("Canvas") ?? throw new InvalidOperationException("There is no \"Canvas\" to put the tip window on");
        var so = SceneObject.Instantiate(layout, canvas.Transform);
        so.Transform.LocalPosition = Vector3.Zero;
        var window = so.AddComponent<PersonalInfoProtectTipWindow>();
        window.Localise(resources.Load<TextAsset>(TextsPath));
        window.Init(confirmCallback);
        return window;
    }

    /// <summary>Attaches the click handlers to the four buttons among the window's direct children.</summary>
    /// <exception cref="InvalidOperationException">A button is missing; the ones before it keep their handlers.</exception>
    public void Init(Action? confirmCallback)
    {
        Button("Agreement Button").OnClick.AddListener(OpenAgreement);
        Button("Privacy Button").OnClick.AddListener(OpenPrivacy);
        Button("Cancel Button").OnClick.AddListener(Quit);
        var self = SceneObject;
        Button("Confirm Button").OnClick.AddListener(() =>
        {
            EngineObject.DestroyNow(self);
            confirmCallback?.Invoke();
        });
    }

    private Button Button(string name)
    {
        foreach (var child in Transform.Children)
            if (child.SceneObject.Name == name && child.SceneObject.GetComponent<Button>() is { } button)
                return button;
        throw new InvalidOperationException($"The tip window has no child button \"{name}\"");
    }

    internal static string PageUrl(string page) => HostSettings.Current.PrimaryCdnBaseUrl.TrimEnd('/') + page;

    private static void OpenPage(string page)
    {
        var url = PageUrl(page);
        try
        {
            SystemServices.Current.OpenUrl(SystemServices.ValidateWebUrl(url).AbsoluteUri);
        }
        catch (ArgumentException e)
        {
            EngineLog.Error("[PersonalInfoProtectTipWindow] cannot open " + url + ": " + e.Message);
        }
    }

    /// <summary>Sets the labels named in the text table for the boot locale (English where a locale has no entry).</summary>
    private void Localise(TextAsset? texts)
    {
        if (texts is null) return;
        Dictionary<string, Dictionary<string, string>>? table;
        try
        {
            table = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(texts.Bytes);
        }
        catch (JsonException e)
        {
            EngineLog.Error("[PersonalInfoProtectTipWindow] the text table is damaged: " + e.Message);
            return;
        }
        if (table is null) return;
        if (!table.TryGetValue(GameText.GetLocale(), out var locale) && !table.TryGetValue("en_us", out locale)) return;
        foreach (var label in SceneObject.GetComponentsInTree<TextLabel>(includeInactive: true))
        {
            var key = label.SceneObject.Name == "Text" && label.Transform.Parent is { } parent ? parent.SceneObject.Name : label.SceneObject.Name;
            if (locale.TryGetValue(key, out var text)) label.Text = text;
        }
    }
}
