using Engine.Platform;

namespace Verdo.Common;

/// <summary>Small device actions of the app's Java class "com.verdo.VerdoAndroidSystemUtil".</summary>
public static class SystemUtil
{
    private const string ClassName = "com.verdo.VerdoAndroidSystemUtil";

    /// <summary>Shows a short toast with the text.</summary>
    public static void Toast(string text) => new JavaClass(ClassName).CallStatic("Toast", text);

    /// <summary>Opens the external target the text describes (on the desktop: an http or https link).</summary>
    public static void IntentJump(string text) => new JavaClass(ClassName).CallStatic("IntentJump", text);

    /// <summary>The process's memory in use, in bytes.</summary>
    public static long GetMemoryUsed() => new JavaClass(ClassName).CallStatic<long>("getMemoryUsed");
}
