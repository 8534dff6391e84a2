using Engine.Input;

/// <summary>Puts text on the system clipboard.</summary>
public static class CopyToClipboard
{
    public static void Copy(string str) => SystemServices.Current.SetClipboard(str ?? "");
}
