using System.Diagnostics;
using Engine.Input;

using Engine;
using Engine.Platform;

/// <summary>
/// Desktop implementations of the Java classes that the game calls on every platform: the engine's player
/// class with its current activity, and the app's system utilities (toast, opening a link, memory in use).
/// </summary>
internal static class DesktopJavaClasses
{
    public const string SystemUtilClassName = "com.verdo.VerdoAndroidSystemUtil";
    public const string DesktopActivityClassName = "org.tilehost.engine.DesktopActivity";

    public static IEnumerable<JavaClassDefinition> Create()
    {
        var activity = new JavaObject(DesktopActivityClassName);
        yield return new JavaClassDefinition(JavaBridge.PlayerClassName)
            .StaticField(JavaBridge.CurrentActivityField, () => activity);
        foreach (var c in DesktopAppClasses.Create()) yield return c;
        yield return new JavaClassDefinition(SystemUtilClassName)
            .StaticMethod("Toast", 1, args =>
            {
                ToastQueue.Current.Show(Text(args[0], "Toast"));
                return null;
            })
            .StaticMethod("IntentJump", 1, args =>
            {
                IntentJump(Text(args[0], "IntentJump"));
                return null;
            })
            .StaticMethod("getMemoryUsed", 0, _ => ResidentMemory());
    }

    private static string Text(object? arg, string method) => arg switch
    {
        string s => s,
        null => throw new ArgumentNullException(method, method + " needs a text, not null"),
        _ => throw new ArgumentException($"{method} needs a text, not a {arg.GetType().Name}"),
    };

    /// <summary>
    /// Opens a web page with the desktop's handler. On a phone the text may describe any intent; on the
    /// desktop only http and https links open, and anything else is refused with an error line.
    /// </summary>
    private static void IntentJump(string target)
    {
        Uri uri;
        try
        {
            uri = SystemServices.ValidateWebUrl(target);
        }
        catch (ArgumentException e)
        {
            EngineLog.Error("[SystemUtil] IntentJump refused '" + target + "': " + e.Message);
            return;
        }
        SystemServices.Current.OpenUrl(uri.AbsoluteUri);
    }

    /// <summary>The process's resident memory in bytes.</summary>
    private static long ResidentMemory()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }
}
