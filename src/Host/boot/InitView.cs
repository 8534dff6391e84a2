using System.Collections;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Skeleton;
using Engine.UI;

/// <summary>
/// The boot screen: localises and fits the boot layout of "Canvas", fades it in (which starts the code
/// update), shows the loading tip with cycling dots and the download progress, offers the retry window for
/// a failed request and the shutdown windows when the boot cannot go on, places the animated loading scene,
/// and finally hands over to the scripts.
/// </summary>
public sealed class InitView : Component
{
    public const string CanvasObjectName = "Canvas";
    public const string LoadingSceneTemplate = "Prefabs/Loading Scene/LoadingScene";
    public const string LoadingSceneAnimation = "1";

    /// <summary>Boot font for the locales the packaged boot fonts leave without one (it covers every boot text).</summary>
    internal const string FallbackFont = "Fonts/GameUI";

    private static InitView? _instance;

    public SceneObject? content;
    public SceneObject? loadingSlider;
    public SceneObject? retryWindow;
    public Slider? slider;
    public TextLabel? progressText;
    public TextLabel? errorTitleText;
    public TextLabel? errorInfoText;
    public TextLabel? loadingText;
    public Button? retryConfirmButton;
    public TextLabel? retryConfirmButtonText;
    public Image? logo;

    /// <summary>The current loading tip without dots; absent until the first key point.</summary>
    public string? m_TipStr;

    private GroupOpacity? _contentGroup;
    private GroupOpacity? _retryGroup;

    public static InitView? Instance
    {
        get
        {
            if (IsAlive(_instance)) return _instance;
            _instance = SceneObject.Find(CanvasObjectName)?.GetComponent<InitView>();
            return _instance;
        }
    }

    protected override void OnCreated()
    {
        _instance = this;
        FindMembers();

        var font = GameText.GetFont() ?? EngineRuntime.Current.Resources.Load<FontAsset>(FallbackFont);
        foreach (var label in new[] { progressText, loadingText, retryConfirmButtonText, errorTitleText, errorInfoText })
            label!.Font = font;

        retryConfirmButtonText!.Text = GameText.GetText("RetryButton");
        errorTitleText!.Text = GameText.GetText("ErrorTitle");

        var logoPath = GameText.GetLocale() switch
        {
            "zh_cn" or "zh_tw" => "Textures/Preload/logo_zh_cn",
            "en_us" => "Textures/Preload/logo_en_us",
            "ru_ru" => "Textures/Preload/logo_ru_ru",
            "ja_jp" => "Textures/Preload/logo_ja_jp",
            _ => null,
        };
        if (logoPath is not null)
            logo!.Sprite = EngineRuntime.Current.Resources.Load<Sprite>(logoPath)
                ?? throw new InvalidOperationException($"The packaged logo '{logoPath}' is missing");
        logo!.SetNativeSize();

        MultiResolutionWindow(loadingSlider!.Transform);
        MultiResolutionWindow(retryWindow!.Transform);
        MultiResolutionWindow(logo.Transform);

        StartRoutine(GameStartAlphaEffect());
        StartRoutine(UpdateInfoText());

        CreateLoadingScene();

        var marker = GameCoreConfig.PackageCustomString ?? "";
        var prefs = EngineRuntime.Current.Preferences;
        if (marker.Contains("language:en", StringComparison.Ordinal)) prefs.SetString(GameText.LanguagePreference, "en_us");
        if (marker.Contains("language:ru", StringComparison.Ordinal)) prefs.SetString(GameText.LanguagePreference, "ru_ru");
    }

    private void FindMembers()
    {
        var root = Transform;
        content = Child(root, "Content");
        loadingSlider = Child(content.Transform, "Loading Slider");
        retryWindow = Child(content.Transform, "Retry Window");
        slider = Part<Slider>(Child(loadingSlider.Transform, "Slider"));
        progressText = Part<TextLabel>(Child(loadingSlider.Transform, "Progress Text"));
        errorTitleText = Part<TextLabel>(Child(retryWindow.Transform, "Title/Text"));
        errorInfoText = Part<TextLabel>(Child(retryWindow.Transform, "Info Text"));
        loadingText = Part<TextLabel>(Child(content.Transform, "Loading Text"));
        retryConfirmButton = Part<Button>(Child(retryWindow.Transform, "Confirm Button"));
        retryConfirmButtonText = Part<TextLabel>(Child(retryWindow.Transform, "Confirm Button/Text"));
        logo = Part<Image>(Child(content.Transform, "Logo"));
        _contentGroup = Part<GroupOpacity>(content);
        _retryGroup = Part<GroupOpacity>(retryWindow);
    }

    private static SceneObject Child(Transform parent, string path) =>
        parent.Find(path)?.SceneObject
        ?? throw new InvalidOperationException($"The boot layout lacks '{parent.Path}/{path}'");

    private static T Part<T>(SceneObject so) where T : class =>
        so.GetComponent<T>() ?? throw new InvalidOperationException($"The boot layout object '{so.Transform.Path}' has no {typeof(T).Name}");

    /// <summary>Scales a window down on screens narrower than the layout's 9 : 16 (720 × 1280).</summary>
    public static void MultiResolutionWindow(Transform transform)
    {
        var a = (float)((double)Screen.Width * 1280 / Screen.Height / 720);
        if (a < 1) transform.LocalScale = new Vector3(a, a, 1);
    }

    private void CreateLoadingScene()
    {
        var template = EngineRuntime.Current.Resources.Load<SceneTemplate>(LoadingSceneTemplate)
            ?? throw new InvalidOperationException($"The packaged template '{LoadingSceneTemplate}' is missing");
        var scene = SceneObject.Instantiate(template);
        scene.Name = "LoadingScene";
        KeepAcrossSceneLoads(scene);
        scene.Transform.LocalPosition = new Vector3(28, -648, 500);
        var skeleton = scene.GetComponentInChildren<SkeletonRenderer>()
            ?? throw new InvalidOperationException($"The template '{LoadingSceneTemplate}' has no skeletal animation");
        skeleton.AnimationState!.SetAnimation(0, LoadingSceneAnimation, true);
    }

    private IEnumerator GameStartAlphaEffect()
    {
        LogManagedMemory("InitView");
        StartDownload();
        while (_contentGroup!.Alpha < 1)
        {
            _contentGroup.Alpha += 0.1f;
            yield return new WaitSeconds(0.015f);
        }
        yield return new WaitSeconds(0.3f);
    }

    private IEnumerator UpdateInfoText()
    {
        var dots = 0;
        while (IsAlive(SceneObject))
        {
            loadingText!.Text = (m_TipStr ?? "") + new string('.', dots + 1);
            dots = (dots + 1) % 3;
            yield return new WaitSeconds(0.65f);
        }
    }

    /// <summary>Shows the retry window; <paramref name="action"/> runs once the player confirmed and the window faded out.</summary>
    public void SetRetryCallback(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        errorInfoText!.Text = GameText.GetText("NetworkErrorMsg");
        retryConfirmButton!.SceneObject.SetActive(true);
        StartRoutine(ShowRetryWindow(action));
    }

    private IEnumerator ShowRetryWindow(Action action)
    {
        yield return ActivateRetryWindow();
        retryConfirmButton!.OnClick.AddListener(() => CloseWindow(action));
    }

    private IEnumerator ActivateRetryWindow()
    {
        while (_retryGroup!.Alpha < 1)
        {
            _retryGroup.Alpha += 0.1f;
            yield return new WaitSeconds(0.01f);
        }
    }

    private void CloseWindow(Action action)
    {
        retryConfirmButton!.OnClick.RemoveAllListeners();
        StartRoutine(DeactivateRetryWindow(action));
    }

    private IEnumerator DeactivateRetryWindow(Action action)
    {
        while (_retryGroup!.Alpha > 0)
        {
            _retryGroup.Alpha -= 0.1f;
            yield return new WaitSeconds(0.01f);
        }
        action();
    }

    /// <summary>Routine: a fixed title and message without a button; the boot ends here.</summary>
    public IEnumerator SimpleShutdownWindow(string title, string info)
    {
        errorTitleText!.Text = title;
        errorInfoText!.Text = info;
        retryConfirmButton!.SceneObject.SetActive(false);
        return ActivateRetryWindow();
    }

    /// <summary>
    /// Routine: shows the server's shutdown message from the catalogue version answer <paramref name="resp"/>
    /// (a JSON object read into an ordered map). The boot ends here; the "update" variant offers its link.
    /// </summary>
    public IEnumerator ActivateShutdownWindow(object? resp)
    {
        if (resp is not OrderedDictionary<string, object?> answer)
            throw new InvalidDataException("The shutdown answer of the catalogue version request is not a JSON object");
        var isCN = GameText.IsCN();
        OrderedDictionary<string, object?> message;
        if (isCN && answer.TryGetValue("data_cn", out var cn)) message = AsObject(cn, "data_cn");
        else if (!isCN && answer.TryGetValue("data_en", out var en)) message = AsObject(en, "data_en");
        else if (answer.TryGetValue("data", out var data)) message = AsObject(data, "data");
        else message = new OrderedDictionary<string, object?>();

        // Read in this order; once one member is missing, it and every later one read as empty.
        var missing = false;
        var action = ReadText(answer, "action", ref missing);
        var title = ReadText(message, "title", ref missing);
        var msg = ReadText(message, "msg", ref missing);

        errorTitleText!.Text = title;
        errorInfoText!.Text = msg;
        retryConfirmButton!.SceneObject.SetActive(false);
        switch (action)
        {
            case "notice":
                break;
            case "update":
                if (message.TryGetValue("link", out var linkValue))
                {
                    var link = linkValue as string ?? throw new InvalidDataException("The shutdown answer's \"link\" is not a JSON string");
                    if (IsWebLink(link))
                    {
                        retryConfirmButton.OnClick.AddListener(() => SystemServices.Current.OpenUrl(link));
                        retryConfirmButton.SceneObject.SetActive(true);
                        retryConfirmButtonText!.Text = GameText.GetText("Download");
                    }
                    else
                    {
                        EngineLog.Error("[InitView] the shutdown answer's download link is not an http or https URL and is not offered: " + link);
                    }
                }
                break;
            default:
                errorTitleText.Text = GameText.GetText("ErrorTitle");
                errorInfoText.Text = "get catalogue error";
                break;
        }
        return ActivateRetryWindow();
    }

    private static OrderedDictionary<string, object?> AsObject(object? value, string name) =>
        value as OrderedDictionary<string, object?> ?? throw new InvalidDataException($"The shutdown answer's \"{name}\" is not a JSON object");

    private static string ReadText(OrderedDictionary<string, object?> obj, string name, ref bool missing)
    {
        if (missing) return "";
        if (!obj.TryGetValue(name, out var value))
        {
            missing = true;
            return "";
        }
        return value as string ?? throw new InvalidDataException($"The shutdown answer's \"{name}\" is not a JSON string");
    }

    internal static bool IsWebLink(string link)
    {
        try
        {
            SystemServices.ValidateWebUrl(link);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    public void SetLoadingSliderActive(bool visible) => loadingSlider!.SetActive(visible);

    /// <summary>Sets the bar and the percentage text ("0%" to "100%") for a progress from 0 to 1.</summary>
    public void SetLoadingProgessValue(float value)
    {
        var c = Math.Clamp(value, 0f, 1f);
        progressText!.Text = ((int)MathF.Floor(c * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        slider!.Value = c;
    }

    public void StartDownload() => CodeUpdater.Instance!.ActiveDownload();

    /// <summary>Starts the crash-reporting and analytics services, then runs the entry script.</summary>
    public void EnterPreload()
    {
        SDKManager.Init();
        LuaManager.Instance.ActiveLua();
    }

    public void SetKeyPoint(string tipStr) => m_TipStr = tipStr;

    internal static void LogManagedMemory(string who) =>
        EngineLog.Info($"[{who}] managed memory in use: {GC.GetTotalMemory(false)} bytes");
}
