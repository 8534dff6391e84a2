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

    /// <summary>False when the boot layout lacks parts: the update still runs, but nothing is shown.</summary>
    public bool HasLayout { get; private set; }

    protected override void OnCreated()
    {
        _instance = this;
        HasLayout = FindMembers();

        if (HasLayout)
        {
            // Assigned as returned: locales without a boot font draw with the labels' default font.
            var font = GameText.GetFont();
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
            {
                var sprite = EngineRuntime.Current.Resources.Load<Sprite>(logoPath);
                if (sprite is null) EngineLog.Error($"[InitView] The packaged logo '{logoPath}' is missing; the layout's logo stays");
                else logo!.Sprite = sprite;
            }
            logo!.SizeToSprite();

            MultiResolutionWindow(loadingSlider!.Transform);
            MultiResolutionWindow(retryWindow!.Transform);
            MultiResolutionWindow(logo.Transform);
        }

        StartRoutine(GameStartAlphaEffect());
        if (HasLayout) StartRoutine(UpdateInfoText());

        CreateLoadingScene();

        var prefs = EngineRuntime.Current.Preferences;
        foreach (var locale in GameText.MarkedLocales(GameCoreConfig.PackageCustomString)) prefs.SetString(GameText.LanguagePreference, locale);
    }

    private bool FindMembers()
    {
        var missing = new List<string>();
        if (Transform.Find("Content") is null)
        {
            // A scene without the boot layout at all (a tool or test scene): the update runs unseen.
            EngineLog.Warning($"[InitView] \"{Transform.Path}\" holds no boot layout; the boot runs without a screen");
            return false;
        }
        content = Child(Transform, "Content", missing);
        if (content is not null)
        {
            loadingSlider = Child(content.Transform, "Loading Slider", missing);
            retryWindow = Child(content.Transform, "Retry Window", missing);
            loadingText = Part<TextLabel>(Child(content.Transform, "Loading Text", missing), missing);
            logo = Part<Image>(Child(content.Transform, "Logo", missing), missing);
            _contentGroup = Part<GroupOpacity>(content, missing);
        }
        if (loadingSlider is not null)
        {
            slider = Part<Slider>(Child(loadingSlider.Transform, "Slider", missing), missing);
            progressText = Part<TextLabel>(Child(loadingSlider.Transform, "Progress Text", missing), missing);
        }
        if (retryWindow is not null)
        {
            errorTitleText = Part<TextLabel>(Child(retryWindow.Transform, "Title/Text", missing), missing);
            errorInfoText = Part<TextLabel>(Child(retryWindow.Transform, "Info Text", missing), missing);
            retryConfirmButton = Part<Button>(Child(retryWindow.Transform, "Confirm Button", missing), missing);
            retryConfirmButtonText = Part<TextLabel>(Child(retryWindow.Transform, "Confirm Button/Text", missing), missing);
            _retryGroup = Part<GroupOpacity>(retryWindow, missing);
        }
        if (missing.Count == 0) return true;
        EngineLog.Error($"[InitView] The boot layout of \"{Transform.Path}\" lacks {string.Join(", ", missing)}; the boot screen shows nothing");
        return false;
    }

    private static SceneObject? Child(Transform parent, string path, List<string> missing)
    {
        var found = parent.Find(path)?.SceneObject;
        if (found is null) missing.Add($"\"{parent.Path}/{path}\"");
        return found;
    }

    private static T? Part<T>(SceneObject? so, List<string> missing) where T : class
    {
        if (so is null) return null;
        var part = so.GetComponent<T>();
        if (part is null) missing.Add($"a {typeof(T).Name} on \"{so.Transform.Path}\"");
        return part;
    }

    /// <summary>Scales a window down on screens narrower than the layout's 9 : 16 (720 × 1280).</summary>
    public static void MultiResolutionWindow(Transform transform)
    {
        var a = (float)((double)Screen.Width * 1280 / Screen.Height / 720);
        if (a < 1) transform.LocalScale = new Vector3(a, a, 1);
    }

    private void CreateLoadingScene()
    {
        var template = EngineRuntime.Current.Resources.Load<SceneTemplate>(LoadingSceneTemplate);
        if (template is null)
        {
            var line = $"[InitView] The packaged template '{LoadingSceneTemplate}' is missing; no loading scene";
            if (HasLayout) EngineLog.Error(line);
            else EngineLog.Warning(line);
            return;
        }
        var scene = SceneObject.Instantiate(template);
        scene.Name = "LoadingScene";
        KeepAcrossSceneLoads(scene);
        scene.Transform.LocalPosition = new Vector3(28, -648, 500);
        var skeleton = scene.GetComponentInTree<SkeletonRenderer>();
        if (skeleton?.AnimationState is null) EngineLog.Error($"[InitView] The template '{LoadingSceneTemplate}' has no skeletal animation");
        else skeleton.AnimationState.SetAnimation(0, LoadingSceneAnimation, true);
    }

    private IEnumerator GameStartAlphaEffect()
    {
        LogManagedMemory("InitView");
        StartDownload();
        while (_contentGroup is not null && _contentGroup.Alpha < 1)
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
        if (!HasLayout)
        {
            EngineLog.Error("[InitView] A request failed and the retry window cannot be shown: the boot layout is incomplete");
            return;
        }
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
        if (!HasLayout) return NoWindow(title + ": " + info);
        errorTitleText!.Text = title;
        errorInfoText!.Text = info;
        retryConfirmButton!.SceneObject.SetActive(false);
        return ActivateRetryWindow();
    }

    /// <summary>
    /// Routine: shows the server's shutdown message from the catalogue version answer <paramref name="resp"/>
    /// (a JSON object read into an ordered map). The boot ends here; the "update" variant offers its link.
    /// The answer is read before the routine starts: a malformed one raises <see cref="CodeUpdateException"/>
    /// at the call and no window is shown.
    /// </summary>
    public IEnumerator ActivateShutdownWindow(object? resp)
    {
        var shutdown = ShutdownMessage.Read(resp, GameText.IsCN());
        if (!HasLayout) return NoWindow(JsonRecord.Serialize(resp));
        errorTitleText!.Text = shutdown.Title;
        errorInfoText!.Text = shutdown.Message;
        retryConfirmButton!.SceneObject.SetActive(false);
        switch (shutdown.Action)
        {
            case "notice":
                break;
            case "update":
                if (shutdown.Link is { } link)
                {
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

    private static IEnumerator NoWindow(string what)
    {
        EngineLog.Error("[InitView] The boot ends at a window that cannot be shown (the boot layout is incomplete): " + what);
        yield break;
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

    public void SetLoadingSliderActive(bool visible) => loadingSlider?.SetActive(visible);

    /// <summary>Sets the bar and the percentage text ("0%" to "100%") for a progress from 0 to 1.</summary>
    public void SetLoadingProgessValue(float value)
    {
        var c = Math.Clamp(value, 0f, 1f);
        if (progressText is null || slider is null) return;
        progressText.Text = ((int)MathF.Floor(c * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        slider.Value = c;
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

/// <summary>What the shutdown window shows, read from the catalogue version answer.</summary>
internal sealed record ShutdownMessage(string Action, string Title, string Message, string? Link)
{
    private const string What = "the shutdown answer";

    /// <summary>
    /// Chinese locales read "data_cn", the others "data_en", each falling back to "data" (else an empty
    /// object). "action", "title" and "msg" are read in that order; the first one missing and every one
    /// after it read as empty.
    /// </summary>
    public static ShutdownMessage Read(object? resp, bool isCN)
    {
        var answer = BootAnswer.AsObject(resp, What);
        OrderedDictionary<string, object?> message;
        if (isCN && answer.TryGetValue("data_cn", out var cn)) message = BootAnswer.AsObject(cn, What + "'s \"data_cn\"");
        else if (!isCN && answer.TryGetValue("data_en", out var en)) message = BootAnswer.AsObject(en, What + "'s \"data_en\"");
        else if (answer.TryGetValue("data", out var data)) message = BootAnswer.AsObject(data, What + "'s \"data\"");
        else message = new OrderedDictionary<string, object?>();

        var action = BootAnswer.OptionalText(answer, "action", What);
        var title = action is null ? null : BootAnswer.OptionalText(message, "title", What + "'s message");
        var msg = title is null ? null : BootAnswer.OptionalText(message, "msg", What + "'s message");
        var link = action == "update" ? BootAnswer.OptionalText(message, "link", What + "'s message") : null;
        return new ShutdownMessage(action ?? "", title ?? "", msg ?? "", link);
    }
}
