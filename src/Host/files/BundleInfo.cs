/// <summary>An asset archive the editor-side resource settings report as loaded: its name, size and why it was loaded.</summary>
public readonly record struct BundleInfo(string name, int size, string reason);
