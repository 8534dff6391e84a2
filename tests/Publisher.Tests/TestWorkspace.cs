/*
 * Gives each publisher test its own folder tree and matching settings, and deletes the tree on
 * disposal. The constructor writes three scripts and parses SettingsJson; tests then add scripts,
 * build into Out and Package, and compare with Source. Out and Package are only paths until
 * something creates them, and tests rely on that to show that a refused build wrote nothing.
 */
using Shared;

namespace Publisher.Tests;

/// <summary>A temporary folder with a few Lua scripts, a package folder and settings of its own.</summary>
internal sealed class TestWorkspace : IDisposable
{
    public const string Key = "k3Y!_0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVW";

    public TestWorkspace()
    {
        // Scripts is derived from Root, so Root has to be set before the first folder is made. The
        // GUID keeps tests that run at the same time apart.
        Root = Path.Combine(Path.GetTempPath(), "publisher-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Scripts);
        WriteScript("main", "local menu = require('ui.menu')\nmenu.show()\n");
        WriteScript("ui/menu", "local M = {}\nfunction M.show() print('menu') end\nreturn M\n");
        // The "ä" takes two bytes in UTF-8, so this script has more bytes than characters and
        // shows up code that mixes the two.
        WriteScript("game/board/rules", "-- rules\nreturn { rows = 9, columns = 9, name = 'Gärten' }\n");
        Settings = BuildSettings.Parse(SettingsJson, "test-settings.json");
    }

    public string Root { get; }
    public string Scripts => Path.Combine(Root, "scripts");
    public string Package => Path.Combine(Root, "package");
    public string Out => Path.Combine(Root, "out");

    /// <summary>The settings of this workspace written as a file.</summary>
    public string SettingsFile
    {
        // The file is written on first use only, so a test that never reads this property has no
        // settings file in its root, and later reads keep the existing one.
        get
        {
            var path = Path.Combine(Root, "settings.json");
            if (!File.Exists(path)) File.WriteAllText(path, SettingsJson);
            return path;
        }
    }
    public BuildSettings Settings { get; }

    /// <summary>
    /// GetBytes adds no byte-order mark, so the file holds exactly the encoded text.
    /// </summary>
    public void WriteScript(string fileName, string text) =>
        WriteScriptBytes(fileName, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Slashes in the name become folders: "ui/menu" is stored as scripts/ui/menu.lua. An existing
    /// script of that name is overwritten.
    /// </summary>
    public void WriteScriptBytes(string fileName, byte[] bytes)
    {
        var path = Path.Combine(Scripts, fileName + ".lua");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public byte[] Source(string fileName) => File.ReadAllBytes(Path.Combine(Scripts, fileName + ".lua"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and only a double pair inserts a value,
    /// here Key.
    /// </summary>
    public static readonly string SettingsJson = $$"""
        {
          "appTitle": "Test", "environmentName": "tovn", "channelId": "corvelgatrix", "clientVersion": "1.6.5",
          "bundleVersionCode": 165, "appId": "com.example.test", "testEnvironment": false, "adEnabled": false,
          "ignoreCdnCode": false, "debugMode": false, "enableReporter": false, "offlineMode": false,
          "developmentBuild": false, "chatEnabled": true,
          "primaryCdnBaseUrl": "https://cdn.example", "secondaryCdnBaseUrl": "https://cdn2.example",
          "scramblingKey": "{{Key}}", "archiveKey": 7,
          "crashReportingAppId": "0123456789", "analyticsAppId": "0123456789abcdef0123456789abcdef",
          "analyticsEndpoint": "https://collect.example"
        }
        """;
}
