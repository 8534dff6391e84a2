using System.Text.Json.Nodes;

using Engine;
using Engine.Platform;

/// <summary>
/// Desktop implementations of the framework classes the app's Java side relies on (contexts, activities,
/// intents, class objects) and of the app's own activities: the game activity and the policy activity,
/// which shows the agreement and privacy dialog in the window and keeps the player's choice in the data
/// directory.
/// </summary>
internal static class DesktopAppClasses
{
    public const string ContextClassName = "android.content.Context";
    public const string ActivityClassName = "android.app.Activity";
    public const string IntentClassName = "android.content.Intent";
    public const string ClassClassName = "java.lang.Class";
    public const string GameActivityClassName = "com.verdo.PuzzleActivity";

    /// <summary>What an intent made from (context, class) keeps: where it starts from and which activity it starts.</summary>
    public sealed record IntentState(JavaObject Context, string TargetClass);

    public static IEnumerable<JavaClassDefinition> Create()
    {
        yield return new JavaClassDefinition(ContextClassName);
        yield return new JavaClassDefinition(ActivityClassName).Extends(ContextClassName);
        yield return new JavaClassDefinition(IntentClassName).Constructor(2, args =>
        {
            var context = args[0] as JavaObject;
            if (context is null || !context.IsInstanceOf(ContextClassName))
                throw new JavaException("java.lang.IllegalArgumentException: an Intent needs a Context, not " + Describe(args[0]));
            if (args[1] is not JavaObject { ClassName: ClassClassName, State: string target })
                throw new JavaException("java.lang.IllegalArgumentException: an Intent needs a Class, not " + Describe(args[1]));
            return new IntentState(context, target);
        });
        yield return new JavaClassDefinition(ClassClassName)
            .StaticMethod("forName", 1, args =>
            {
                var name = args[0] as string ?? throw new JavaException("java.lang.NullPointerException: forName needs a class name");
                if (JavaClassRegistry.Current.Find(name) is null) throw new JavaException("java.lang.ClassNotFoundException: " + name);
                return new JavaObject(ClassClassName, name);
            })
            .Method("cast", 1, (self, args) =>
            {
                var target = (string)self.State!;
                return args[0] switch
                {
                    null => null,
                    JavaObject o when o.IsInstanceOf(target) => o,
                    _ => throw new JavaException($"java.lang.ClassCastException: {Describe(args[0])} cannot be cast to {target}"),
                };
            })
            .Method("getName", 0, (self, _) => self.State);
        yield return new JavaClassDefinition(DesktopJavaClasses.DesktopActivityClassName)
            .Extends(ActivityClassName)
            .Method("startActivity", 1, (self, args) =>
            {
                if (args[0] is not JavaObject { State: IntentState intent })
                    throw new JavaException("java.lang.IllegalArgumentException: startActivity needs an Intent, not " + Describe(args[0]));
                StartActivity(intent);
                return null;
            });
        // The game activity's instance is the running activity itself.
        yield return new JavaClassDefinition(GameActivityClassName)
            .Extends(ActivityClassName)
            .StaticMethod("getInstance", 0, _ => new JavaClass(JavaBridge.PlayerClassName).GetStatic<JavaObject>(JavaBridge.CurrentActivityField))
            .StaticMethod("isSupportGooglePlay", 0, _ => false);
        yield return PolicyActivity.Definition();
    }

    /// <summary>Starts an activity the way the system would: a new object of its class gets "onCreate".</summary>
    private static void StartActivity(IntentState intent)
    {
        var registry = JavaClassRegistry.Current;
        if (registry.Find(intent.TargetClass) is null || !registry.IsAssignable(intent.TargetClass, ActivityClassName))
            throw new JavaException("android.content.ActivityNotFoundException: no activity " + intent.TargetClass);
        EngineLog.Info("[Activity] start " + intent.TargetClass);
        new JavaObject(intent.TargetClass).Call("onCreate", (object?)null);
    }

    internal static string Describe(object? value) => value switch
    {
        null => "null",
        JavaObject o => o.ClassName,
        _ => value.GetType().Name,
    };
}

/// <summary>
/// The app's policy activity on the desktop: a dialog in the window that asks the player to agree to the
/// user agreement and the privacy policy. Agreeing is kept in the data directory; declining quits, as the
/// game cannot be played without the agreement. <c>setPoliciesAccepted(context, false)</c> forgets an
/// earlier agreement.
/// </summary>
public static class PolicyActivity
{
    public const string ClassName = "com.verdo.PolicyActivity";
    public const string FileName = "policy/acceptance.json";
    public const string WindowName = "Policy Window";

    /// <summary>Whether the player agreed (and nothing forgot it since).</summary>
    public static bool IsAccepted
    {
        get
        {
            var path = FilePath;
            if (!File.Exists(path)) return false;
            try
            {
                return JsonNode.Parse(File.ReadAllText(path))?["accepted"]?.GetValue<bool>() == true;
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
            {
                EngineLog.Error("[PolicyActivity] the acceptance file is damaged (" + e.Message + "); asking again");
                return false;
            }
        }
    }

    /// <summary>The dialog while it is open.</summary>
    public static PlatformWindow? Window => EngineRuntime.Current.GetService<PolicyWindowHolder>()?.Window is { IsOpen: true } w ? w : null;

    private static string FilePath => Path.Combine(EngineRuntime.Current.Paths.PersistentDataDirectory, FileName);

    public static void SetAccepted(bool accepted)
    {
        var record = new JsonObject
        {
            ["accepted"] = accepted,
            ["time"] = DateTimeOffset.Now.ToString("o", System.Globalization.CultureInfo.InvariantCulture),
        };
        AtomicFile.WriteAllText(FilePath, record.ToJsonString());
        EngineLog.Info("[PolicyActivity] policies " + (accepted ? "accepted" : "not accepted"));
    }

    internal static JavaClassDefinition Definition() => new JavaClassDefinition(ClassName)
        .Extends(DesktopAppClasses.ActivityClassName)
        .StaticMethod("setPoliciesAccepted", 2, args =>
        {
            RequireContext(args[0], "setPoliciesAccepted");
            if (args[1] is not bool accepted)
                throw new JavaException("java.lang.IllegalArgumentException: setPoliciesAccepted needs a boolean, not " + DesktopAppClasses.Describe(args[1]));
            SetAccepted(accepted);
            return null;
        })
        .StaticMethod("isPoliciesAccepted", 1, args =>
        {
            RequireContext(args[0], "isPoliciesAccepted");
            return IsAccepted;
        })
        .Method("onCreate", 1, (_, _) =>
        {
            Show();
            return null;
        });

    private static void RequireContext(object? arg, string method)
    {
        if (arg is not JavaObject o || !o.IsInstanceOf(DesktopAppClasses.ContextClassName))
            throw new JavaException($"java.lang.IllegalArgumentException: {method} needs a Context, not {DesktopAppClasses.Describe(arg)}");
    }

    /// <summary>Opens the dialog (a new one each time the activity starts, replacing one still open).</summary>
    private static void Show()
    {
        Window?.Close();
        var window = new PlatformWindow(WindowName, "User Agreement and Privacy Policy",
            "Before you play, please read and agree to the User Agreement and the Privacy Policy. "
            + "They explain which data the game keeps and how it is used. You can read them again at any time in the settings.", 560);
        window.AddButton("Decline Button", "Decline", () =>
        {
            window.Close();
            EngineLog.Info("[PolicyActivity] declined; quitting");
            EngineRuntime.Current.RequestQuit(0);
        });
        window.AddButton("Agree Button", "Agree", () =>
        {
            window.Close();
            SetAccepted(true);
        });
        EngineRuntime.Current.SetService(new PolicyWindowHolder(window));
    }

    private sealed record PolicyWindowHolder(PlatformWindow Window);
}
