namespace Game.Tests;

/// <summary>What a boot left in a persistent data directory, to show that a refused update changed nothing.</summary>
public static class DataSnapshot
{
    /// <summary>Every file's bytes by relative path, without temporary files, the update's staging folder and the analytics and crash files.</summary>
    public static Dictionary<string, byte[]> Take(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal) && !f.Contains("analytics") && !f.Contains("crash_reports")
                && !f.Contains(Path.DirectorySeparatorChar + "staged" + Path.DirectorySeparatorChar))
            .ToDictionary(f => Path.GetRelativePath(dir, f), File.ReadAllBytes);

    /// <summary>The text preferences of a snapshot.</summary>
    public static Dictionary<string, string> Prefs(Dictionary<string, byte[]> snapshot)
    {
        var json = System.Text.Json.Nodes.JsonNode.Parse(snapshot["preferences.json"])!.AsObject();
        return json.Where(p => p.Value?["s"] is not null).ToDictionary(p => p.Key, p => p.Value!["s"]!.GetValue<string>());
    }
}
