using Engine.Platform;

/// <summary>Starts the app's own policy activity, which asks the player to accept the agreement and the privacy policy.</summary>
public static class PolicyHelper
{
    public const string PolicyActivityClassName = "com.verdo.PolicyActivity";
    public const string ContextClassName = "android.content.Context";
    public const string IntentClassName = "android.content.Intent";

    /// <summary>
    /// Forgets any earlier acceptance on the Java side and starts the policy activity from the current
    /// activity; the activity records the player's choice itself. Java failures reach the caller.
    /// </summary>
    /// <exception cref="JavaException">A class or method is missing, or the Java side failed.</exception>
    public static void ShowPolicyDialog()
    {
        var activity = new JavaClass(JavaBridge.PlayerClassName).GetStatic<JavaObject>(JavaBridge.CurrentActivityField);
        var policyClass = new JavaClass("java.lang.Class").CallStatic<JavaObject>("forName", PolicyActivityClassName);
        var context = CastToJavaObject(activity, ContextClassName);
        new JavaClass(PolicyActivityClassName).CallStatic("setPoliciesAccepted", context, false);
        var intent = JavaObject.New(IntentClassName, context, policyClass);
        activity.Call("startActivity", intent);
    }

    /// <summary>The same Java object, typed as <paramref name="className"/> for the bridge.</summary>
    private static JavaObject CastToJavaObject(JavaObject source, string className)
    {
        var type = new JavaClass("java.lang.Class").CallStatic<JavaObject>("forName", className);
        return type.Call<JavaObject>("cast", source);
    }
}
