/*
 * Runs the publisher inside the test process, through EmbeddedPublisher.StartAsync or
 * Program.Main, and checks what reaches HTTP, the disk and the caller. A test makes its own
 * TestWorkspace and passes that workspace's folders in, so runs do not share files. A failing
 * embedded start surfaces as an exception, while a failing command shows as a nonzero return value
 * with text on Console.Error.
 */
using System.Text.Json;

namespace Publisher.Tests;

public class EmbeddedAndCommandLineTests
{
    [Fact]
    public async Task The_embedded_publisher_serves_the_current_scripts_and_cleans_up()
    {
        using var ws = new TestWorkspace();
        using var http = new HttpClient();
        // Requests are logged while the test is running, so the callback that fills this list and
        // the assertion that reads it both lock it.
        var lines = new List<string>();

        var publisher = await EmbeddedPublisher.StartAsync(ws.Scripts, ws.Settings, log: l => { lock (lines) lines.Add(l); });
        var (baseUrl, handle) = publisher;
        // Read before disposal, because the removal of the folder is checked by this path
        // afterwards.
        string root = publisher.Root;
        try
        {
            Assert.StartsWith("http://127.0.0.1:", baseUrl);
            var files = await ServerTests.AssertServesTheTree(http, baseUrl, root);
            Assert.Equal(3, files.Count);
            foreach (var (name, bytes) in files) Assert.Equal(ws.Source(name), bytes);
            Assert.False(Directory.Exists(ws.Package)); // the package is never rewritten by the embedded run
        }
        finally
        {
            // In a finally block so that a failed assertion still stops the server. The checks
            // below need the stop to have finished.
            await handle.DisposeAsync();
        }

        Assert.False(Directory.Exists(root));
        // GetAsync does not throw for an error status, so this exception means that no connection
        // was made: the port is closed.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(baseUrl + "/config/client_tags/tovn.json"));
        await publisher.DisposeAsync(); // a second dispose does nothing
        lock (lines) Assert.Contains(lines, l => l.Contains("GET /config/client_tags/tovn.json 200"));
    }

    [Fact]
    public async Task The_embedded_publisher_reports_bad_scripts_to_the_caller()
    {
        using var ws = new TestWorkspace();
        ws.WriteScript("bad.name", "return 1");
        await Assert.ThrowsAsync<Publisher.Building.PublishException>(() => EmbeddedPublisher.StartAsync(ws.Scripts, ws.Settings, log: _ => { }));
    }

    [Fact]
    public async Task The_build_command_writes_the_tree_and_the_package()
    {
        using var ws = new TestWorkspace();
        var settings = ws.SettingsFile;

        // The tag option is a key and a value: 171=preview becomes the property "171" with the
        // text "preview", next to latest_version, which is the number 170.
        var code = await Program.Main(["build", "--scripts", ws.Scripts, "--package", ws.Package, "--out", ws.Out, "--settings", settings,
            "--base-url", "https://cdn.example.org", "--latest-version", "170", "--version-tag", "171=preview"]);

        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(ws.Package, "Resources", "PackageResourceMd5.lua")));
        Assert.True(File.Exists(Path.Combine(ws.Package, "Resources", "ui", "menu.lua")));
        var tag = JsonDocument.Parse(File.ReadAllText(Path.Combine(ws.Out, "config", "client_tags", "russia.json"))).RootElement;
        Assert.Equal(170, tag.GetProperty("latest_version").GetInt32());
        Assert.Equal("preview", tag.GetProperty("171").GetString());
        // The quotes are part of the search, so only a whole JSON string matches.
        Assert.Contains("\"preview\"", File.ReadAllText(Path.Combine(ws.Out, "config", "server_url.json")));
    }

    [Theory]
    [InlineData("build", "--version-tag", "x=preview")]
    [InlineData("build", "--settings", "/nonexistent/settings.json")]
    [InlineData("build", "--base-url", "ftp://cdn.example.org")]
    [InlineData("build", "--base-url", "http://cdn.example.org")]
    [InlineData("serve", "--root", "/nonexistent/tree")]
    public async Task Bad_command_lines_fail_with_a_message(params string[] args)
    {
        using var ws = new TestWorkspace();
        // The shared options are valid, which leaves the tested one as the only cause of failure.
        // The row that tests --settings gets no shared --settings, so the option is not given
        // twice, and serve gets no build options.
        string[] common = args[0] == "build" && args[1] != "--settings" ? ["--scripts", ws.Scripts, "--package", ws.Package, "--out", ws.Out, "--settings", ws.SettingsFile]
            : args[0] == "build" ? ["--scripts", ws.Scripts, "--package", ws.Package, "--out", ws.Out] : [];
        var error = new StringWriter();
        var saved = Console.Error;
        // The error writer belongs to the whole process, so it must be put back even when the
        // assertion fails.
        Console.SetError(error);
        try
        {
            Assert.NotEqual(0, await Program.Main([args[0], .. common, .. args[1..]]));
        }
        finally
        {
            Console.SetError(saved);
        }

        Assert.NotEqual("", error.ToString().Trim());
        // For the build rows this shows that the command gave up before it created the package
        // folder.
        Assert.False(Directory.Exists(ws.Package));
    }
}
