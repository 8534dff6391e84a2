/*
 * Checks how UI test assets are written to JSON and read back. One test saves an asset, loads it
 * again and compares the two; others give broken text or bytes to Verdo_TestAsset.Parse and expect
 * an InvalidDataException. The rest load a packaged test through the resource system and look at
 * empty step lists. Parse takes the file name and the asset name as arguments, so the tests that
 * use it for broken text need no file of that name.
 */
using System.Text;
using Verdo.Test;

namespace Host.Tests.Automation;

public sealed class TestAssetFileTests : IDisposable
{
    private readonly HostFixture _host = new();

    public void Dispose() => _host.Dispose();

    private static Verdo_TestAsset Parse(string json) => Verdo_TestAsset.Parse(Encoding.UTF8.GetBytes(json), "t.json", "t");

    [Fact]
    public void Every_step_kind_survives_a_save_and_a_load()
    {
        var asset = new Verdo_TestAsset { Name = "trip" };
        asset.AddStep(new TestStepClickButton { path = "/Game Canvas/Screens/Screen title/Play" });
        // Quotes, a backslash, a line break and non-ASCII text are easy to damage in JSON, so this
        // code is compared in full after loading.
        asset.AddStep(new TestStepLuaCode { code = "local s = \"quote\\\" and 'apostrophe'\"\nassert(#s > 0) -- 中文" });
        asset.AddStep(new TestStepUIAdd { name = "Level Start" });
        asset.AddStep(new TestStepBase());
        var removed = new TestStepUIAdd { name = "gone" };
        asset.AddStep(removed);
        // A step taken out before saving must not come back from the file.
        asset.RemoveStep(removed);
        // This test does not create the nested folder, so Save has to.
        var path = Path.Combine(_host.Root, "nested", "trip.json");

        asset.Save(path);
        var loaded = Verdo_TestAsset.LoadFile(path);

        Assert.Equal("trip", loaded.Name);
        Assert.Equal(asset.steps.Select(s => s.GetType()), loaded.steps.Select(s => s.GetType()));
        Assert.Equal(asset.steps.Select(s => s.Describe()), loaded.steps.Select(s => s.Describe()));
        Assert.Equal(((TestStepLuaCode)asset.steps[1]).code, ((TestStepLuaCode)loaded.steps[1]).code);
        // Writing the loaded asset again gives the same bytes, so a load and a save leave the file
        // unchanged.
        Assert.Equal(File.ReadAllBytes(path), loaded.ToJson());
    }

    /// <summary>
    /// Messages number the steps from 1: in the first case the bad step has index 1 and is reported
    /// as "step 2". An unknown field such as "pth" is refused, not ignored.
    /// </summary>
    [Theory]
    [InlineData("""{"steps": [{"kind": "TestStepUIAdd", "name": "A"}, {"kind": "TestStepSwipe"}]}""", "step 2: unknown step kind 'TestStepSwipe'")]
    [InlineData("""{"steps": [{"name": "A"}]}""", "step 1: the step has no \"kind\"")]
    [InlineData("""{"steps": [{"kind": "TestStepClickButton", "pth": "/A"}]}""", "step 1 (TestStepClickButton): unknown field \"pth\"")]
    [InlineData("""{"steps": [{"kind": "TestStepLuaCode", "code": 3}]}""", "\"code\" must be a text")]
    [InlineData("""{"steps": [3]}""", "step 1: a step must be an object")]
    [InlineData("""{"tests": []}""", "must be an object with a \"steps\" array")]
    [InlineData("""{"steps": [""", "is not JSON")]
    public void A_malformed_asset_is_an_error_that_names_the_file_and_the_step(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => Parse(json));
        Assert.Contains("Test asset 't.json'", e.Message);
        Assert.Contains(message, e.Message);
    }

    // Found by the fuzzer: bytes that are not UTF-8 inside a text of a step failed with another exception.
    public static TheoryData<string> FuzzedAssets() => FuzzedInputs.Names("uitest");

    [Theory]
    [MemberData(nameof(FuzzedAssets))]
    public void Test_files_found_by_the_fuzzer_are_refused_as_test_files(string name) =>
        Assert.Throws<InvalidDataException>(() => Verdo_TestAsset.Parse(FuzzedInputs.Read("uitest", name), "fuzzed.json", "fuzzed"));

    [Theory]
    [InlineData("7B227374657073223A5B7B226B696E64223A22FF227D5D7D")]                                   // the kind
    [InlineData("7B227374657073223A5B7B226B696E64223A2254657374537465704C7561436F6465222C22636F6465223A2280227D5D7D")] // a field
    public void Text_that_is_not_utf8_is_refused_with_the_file_named(string hex)
    {
        // The bytes are given as hex because the Parse helper encodes a string, which always
        // yields valid UTF-8.
        var e = Assert.Throws<InvalidDataException>(() => Verdo_TestAsset.Parse(Convert.FromHexString(hex), "t.json", "t"));
        Assert.Contains("Test asset 't.json' is not valid UTF-8", e.Message);
    }

    [Fact]
    public void A_packaged_test_is_loaded_by_its_resource_path()
    {
        _host.WriteResource("Tests/smoke.json", """{"steps": [{"kind": "TestStepUIAdd", "name": "Settings"}]}""");
        _host.Start("-- no scripts");

        var asset = _host.Runtime.Resources.Load<Verdo_TestAsset>("Tests/smoke")!;

        // The JSON carries no name; it comes from the last part of the resource path.
        Assert.Equal("smoke", asset.Name);
        Assert.Equal("UI Add Settings", Assert.Single(asset.steps).Describe());
        // A path with no resource gives null, not an exception.
        Assert.Null(_host.Runtime.Resources.Load<Verdo_TestAsset>("Tests/none"));
    }

    [Fact]
    public void An_empty_or_new_asset_has_an_empty_step_list()
    {
        Assert.Empty(new Verdo_TestAsset().steps);
        // An empty array is accepted, whereas a file without "steps" is refused.
        Assert.Empty(Parse("""{"steps": []}""").steps);
    }
}
