/*
 * Checks which file answers when a Lua module is looked up in several places. Put writes a
 * scrambled module into each chosen place, and the module returns a tag naming that place, so the
 * string that comes back tells which lookup won. Some tests go through require in a started host
 * and read the result from a Lua global; others call the LuaManager loaders directly. Files have
 * to be planted before the host starts or a loader is called. The last test checks that a plain
 * Lua file in the working directory is refused while preloaded modules still load.
 */
using System.Text;

namespace Host.Tests;

/// <summary>The module lookup order, with real scrambled files in the persistent directory and the package.</summary>
public sealed class ResolverTests : IDisposable
{
    private readonly HostFixture _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Values are single bits, so a test can plant the same module in several places at once and
    /// see which one is taken.
    /// </summary>
    [Flags]
    public enum Place
    {
        None = 0,
        Downloaded = 1,
        Packaged = 2,
        AssetCopy = 4,
        PersistentTop = 8,
        /// <summary>
        /// A decoy in the downloaded directory: its name is the hash of the path with ".lua" added,
        /// which the lookup is expected not to find.
        /// </summary>
        HashWithExtension = 16,
    }

    /// <summary>
    /// Turns a module name into the file name each place uses. For "ui.main", slash is "ui/main",
    /// dirs is "ui/" and last is "main.lua". A name without a dot, such as "catalogue", has no
    /// slash: LastIndexOf gives -1, so the slice starts at 0, last is "catalogue.lua" and dirs is
    /// empty.
    /// </summary>
    private void Put(Place where, string module = "ui.main")
    {
        var slash = module.Replace('.', '/');
        var dirs = slash.Contains('/') ? slash[..(slash.LastIndexOf('/') + 1)] : "";
        var last = slash[(slash.LastIndexOf('/') + 1)..] + ".lua";
        void Write(string path, string tag) =>
            HostFixture.WriteFile(path, Crypt.CryptBytes(Encoding.UTF8.GetBytes($"return '{tag}'")));
        // The hash covers the whole path without an extension, so "ui.main" is stored under the
        // hash of "ui/main".
        if (where.HasFlag(Place.Downloaded)) Write(Path.Combine(_host.PersistentDir, "s", Crypt.CryptSHA256String(slash)), "downloaded");
        if (where.HasFlag(Place.HashWithExtension)) Write(Path.Combine(_host.PersistentDir, "s", Crypt.CryptSHA256String(slash + ".lua")), "hashed with extension");
        if (where.HasFlag(Place.Packaged)) Write(Path.Combine(_host.PackageDir, "Resources", slash + ".lua"), "packaged");
        // Here the directories stay readable and just the file name with its extension is hashed,
        // unlike the persistent top level below, which hashes the whole path with ".lua" into one
        // flat name.
        if (where.HasFlag(Place.AssetCopy)) Write(Path.Combine(_host.PersistentDir, "a", dirs, Crypt.CryptSHA256String(last)), "asset copy");
        if (where.HasFlag(Place.PersistentTop)) Write(Path.Combine(_host.PersistentDir, Crypt.CryptSHA256String(slash + ".lua")), "persistent");
    }

    [Theory]
    [InlineData(Place.Downloaded | Place.Packaged | Place.AssetCopy | Place.PersistentTop, "downloaded")]
    [InlineData(Place.Packaged | Place.AssetCopy | Place.PersistentTop, "packaged")]
    [InlineData(Place.AssetCopy | Place.PersistentTop, "asset copy")]
    [InlineData(Place.PersistentTop, "persistent")]
    [InlineData(Place.HashWithExtension, "missing")] // the downloaded name is hashed without ".lua"
    [InlineData(Place.None, "missing")]
    public void RequireTakesTheFirstResolverThatHasTheModule(Place where, string expected)
    {
        Put(where);
        // A failed require raises a Lua error; pcall turns it into the word 'missing', so absence
        // can be compared like any other tag.
        _host.Start("local ok, r = pcall(require, 'ui.main'); result = ok and r or 'missing'");
        _host.Frames(1);
        Assert.Equal(expected, _host.Manager.LuaEnvironment!.GetGlobal<string>("result"));
    }

    [Fact]
    public void IgnoringCdnCodeSkipsTheDownloadedDirectory()
    {
        Put(Place.Downloaded | Place.Packaged);
        // A null result means the module was not found; GetString then throws, which fails the
        // test as well.
        string Text(byte[]? b) => Encoding.UTF8.GetString(b!);
        Assert.Equal("return 'downloaded'", Text(LuaManager.LoadDownloadedOrPackaged("ui.main", ignoreCdnCode: false)));
        Assert.Equal("return 'packaged'", Text(LuaManager.LoadDownloadedOrPackaged("ui.main", ignoreCdnCode: true)));
        // The packaged asset is cached; reading it again must not see bytes unscrambled by the first read.
        Assert.Equal("return 'packaged'", Text(LuaManager.LoadDownloadedOrPackaged("ui.main", ignoreCdnCode: true)));
    }

    [Fact]
    public void TopLevelModulesAndTheStoredCatalogue()
    {
        // Each module is planted in a single place, so a loader that returns text must have read
        // that place. "catalogue" and "settings" have no directory part and cover the branch of
        // Put for names without a dot.
        Put(Place.AssetCopy, "catalogue");
        Put(Place.PersistentTop, "settings");
        var name = "catalogue";
        Assert.Equal("return 'asset copy'", Encoding.UTF8.GetString(LuaManager.AssetCodeLoader(ref name)!));
        Assert.Equal("catalogue", name); // resolvers leave the name alone
        name = "settings";
        Assert.Equal("return 'persistent'", Encoding.UTF8.GetString(LuaManager.PersistentCodeLoader(ref name)!));
        // "settings" exists just at the persistent top level, so null here shows that Loader does
        // not search there; PersistentCodeLoader found the same module one line above.
        Assert.Null(LuaManager.Loader(ref name));
    }

    // Downloaded names are hashed lower-cased, so every lookup ignores letter case, or whether a module is
    // found would depend on whether it happened to be downloaded.
    [Theory]
    [InlineData(Place.Downloaded, "downloaded")]
    [InlineData(Place.Packaged, "packaged")]
    [InlineData(Place.AssetCopy, "asset copy")]
    [InlineData(Place.PersistentTop, "persistent")]
    public void EveryLookupIgnoresLetterCase(Place where, string expected)
    {
        // The files are planted under the lower-case name and required as 'Core.Rng', so a lookup
        // that hashed the name as given would miss them. On failure the result carries the Lua
        // error text, which then shows in the assertion.
        Put(where, "core.rng");
        _host.Start("local ok, r = pcall(require, 'Core.Rng'); result = ok and r or 'missing: ' .. tostring(r)");
        _host.Frames(1);
        Assert.Equal(expected, _host.Manager.LuaEnvironment!.GetGlobal<string>("result"));
    }

    // After the host's resolvers only package.preload may give a module: Lua's own searchers would take
    // source files or native libraries from the working directory, bypassing the code update.
    [Fact]
    public void NoModuleComesFromTheWorkingDirectoryButPreloadedOnesStillDo()
    {
        // The random part keeps the planted file from overwriting a real one in the working
        // directory and from matching a module that another place could supply.
        var name = "cwd_probe_" + Guid.NewGuid().ToString("N")[..8];
        var planted = Path.Combine(Environment.CurrentDirectory, name + ".lua");
        File.WriteAllText(planted, "return 'from the working directory'");
        try
        {
            _host.Start($$"""
                package.preload['pre.made'] = function() return 'preloaded' end
                local ok, r = pcall(require, '{{name}}')
                planted = ok and r or 'refused: ' .. tostring(r)
                preloaded = require('pre.made')
                searchers, cpath = #package.searchers, package.cpath
                """);
            _host.Frames(1);
            var lua = _host.Manager.LuaEnvironment!;
            Assert.StartsWith("refused: ", lua.GetGlobal<string>("planted"));
            Assert.Equal("preloaded", lua.GetGlobal<string>("preloaded"));
            // A standard Lua state has four searchers: preload, Lua files, native libraries and
            // the all-in-one native loader. A count of 2 shows that the list was cut down, beyond
            // the one refusal tested above.
            Assert.Equal(2, lua.GetGlobal<int>("searchers"));
            Assert.Equal("", lua.GetGlobal<string>("cpath"));
        }
        finally
        {
            // The file lies in the process's working directory, so it is deleted here even when an
            // assertion fails.
            File.Delete(planted);
        }
    }
}
