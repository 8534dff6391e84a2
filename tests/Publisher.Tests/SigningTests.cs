/*
 * Checks that a build signs its catalogue and digest manifest with a key file, both through
 * ContentBuilder directly and through the command line. Each test makes its own TestWorkspace, has
 * a key written into it and builds, then checks the signature stored in out/cdn against the public
 * half of the key. Keys that must be refused are covered too: the build has to throw
 * PublishException and leave no output behind.
 */
using Publisher.Building;
using Shared.Formats;

namespace Publisher.Tests;

public class SigningTests
{
    /// <summary>
    /// Scripts, folders and settings come from the workspace, so between two calls on one untouched
    /// workspace only the key can differ. That lets the tests put any change in the output down to
    /// the key.
    /// </summary>
    private static BuildResult Build(TestWorkspace ws, string? keyFile) =>
        new ContentBuilder(_ => { }).Build(new BuildOptions
        {
            ScriptsDir = ws.Scripts,
            OutDir = ws.Out,
            PackageDir = ws.Package,
            Settings = ws.Settings,
            SigningKeyFile = keyFile,
        });

    private static string Cdn(TestWorkspace ws, string name) => Path.Combine(ws.Out, "cdn", name);

    [Fact]
    public void A_signed_build_writes_a_signature_over_catalogue_and_manifest_and_an_unchanged_rebuild_keeps_it()
    {
        using var ws = new TestWorkspace();
        var keyFile = Path.Combine(ws.Root, "keys", "signing.pem");
        // The workspace creates only its scripts folder, so CreateKeyFile has to make the missing
        // keys folder itself.
        var publicKey = ReleaseSigner.CreateKeyFile(keyFile);
        // File.GetUnixFileMode throws on Windows, so the owner-only check (read and write, 0600)
        // runs on the other systems.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));

        var first = Build(ws, keyFile);
        var signaturePath = Cdn(ws, first.CatalogueName + ReleaseSignature.Extension);
        var signature = File.ReadAllText(signaturePath);
        Assert.True(ReleaseSignature.Verify(publicKey, signature, File.ReadAllBytes(Cdn(ws, first.CatalogueName)), File.ReadAllBytes(Cdn(ws, first.DigestManifestName))));
        // Reads the files of the whole workspace apart from the keys folder, so private key text
        // copied into the output or the package fails the test.
        Assert.DoesNotContain(Directory.EnumerateFiles(ws.Root, "*", SearchOption.AllDirectories),
            f => !f.StartsWith(Path.Combine(ws.Root, "keys"), StringComparison.Ordinal) && File.ReadAllText(f).Contains("PRIVATE KEY"));

        var second = Build(ws, keyFile);
        // An empty WrittenPaths shows that the build found its earlier output, signature included,
        // still valid for the same key.
        Assert.Empty(second.WrittenPaths);
        Assert.Equal(signature, File.ReadAllText(signaturePath));

        // Another key (a new key pair) signs the same release anew.
        var otherKey = Path.Combine(ws.Root, "keys", "other.pem");
        var otherPublic = ReleaseSigner.CreateKeyFile(otherKey);
        var third = Build(ws, otherKey);
        // Catalogue and manifest do not depend on the key, so a new key rewrites the signature
        // alone, under the same name. The check below can therefore go on using the names from the
        // first build.
        Assert.Equal([first.CatalogueName + ".sig"], third.WrittenPaths.Select(Path.GetFileName));
        Assert.True(ReleaseSignature.Verify(otherPublic, File.ReadAllText(signaturePath), File.ReadAllBytes(Cdn(ws, first.CatalogueName)), File.ReadAllBytes(Cdn(ws, first.DigestManifestName))));
    }

    [Theory]
    [InlineData("out")]
    [InlineData("package")]
    public void A_key_inside_the_published_tree_or_the_package_is_refused_before_anything_is_written(string where)
    {
        using var ws = new TestWorkspace();
        // The values "out" and "package" match the folder names behind ws.Out and ws.Package,
        // which puts the key inside a folder the build is told to use.
        var keyFile = Path.Combine(ws.Root, where, "signing.pem");
        ReleaseSigner.CreateKeyFile(keyFile);
        var e = Assert.Throws<PublishException>(() => Build(ws, keyFile));
        Assert.Contains("outside", e.Message);
        // The key is still the only file there, so the refusal came before any output.
        Assert.Equal([keyFile], Directory.EnumerateFiles(Path.Combine(ws.Root, where), "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Keygen_never_replaces_a_key_and_a_file_that_is_no_key_stops_the_build()
    {
        using var ws = new TestWorkspace();
        var keyFile = Path.Combine(ws.Root, "signing.pem");
        ReleaseSigner.CreateKeyFile(keyFile);
        var pem = File.ReadAllText(keyFile);
        Assert.Contains("exists already", Assert.Throws<PublishException>(() => ReleaseSigner.CreateKeyFile(keyFile)).Message);
        // The refused second call must leave the first key's text unchanged, not just throw.
        Assert.Equal(pem, File.ReadAllText(keyFile));

        var notAKey = Path.Combine(ws.Root, "notes.txt");
        File.WriteAllText(notAKey, "hello");
        Assert.Contains("P-256", Assert.Throws<PublishException>(() => Build(ws, notAKey)).Message);
        // Nothing but a build creates this folder here, so its absence shows that the key is read
        // before any output is made.
        Assert.False(Directory.Exists(ws.Out));
    }

    [Fact]
    public async Task Keygen_and_build_sign_on_the_command_line()
    {
        using var ws = new TestWorkspace();
        var keyFile = Path.Combine(ws.Root, "signing.pem");
        var output = new StringWriter();
        var saved = Console.Out;
        // Console.Out belongs to the whole process, so it is put back in the finally block even
        // when a command throws.
        Console.SetOut(output);
        int keygen, build;
        try
        {
            keygen = await Program.Main(["keygen", "--out", keyFile]);
            build = await Program.Main(["build", "--scripts", ws.Scripts, "--package", ws.Package, "--out", ws.Out, "--settings", ws.SettingsFile, "--sign", keyFile]);
        }
        finally
        {
            Console.SetOut(saved);
        }
        Assert.Equal(0, keygen);
        Assert.Equal(0, build);
        var publicKey = ReleaseSignature.PublicKeyOf(File.ReadAllText(keyFile));
        // The writer holds the output of both commands, so this finds the settings line whichever
        // of them printed it.
        Assert.Contains($"\"codeSigningPublicKey\": \"{publicKey}\"", output.ToString());
        Assert.Single(Directory.EnumerateFiles(Path.Combine(ws.Out, "cdn"), "*.sig"));
    }
}
