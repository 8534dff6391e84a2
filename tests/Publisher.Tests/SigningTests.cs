/*
 * Builds a small workspace with a signing key and checks the signature file that lies beside the
 * catalogue: what it covers, which release and expiry it names, and when a later build keeps,
 * renews or replaces it. Build runs the real ContentBuilder with a fixed clock, and Signed checks
 * the files that build left on disk. Consecutive builds in a test share one output folder, and the
 * ids and kept signatures depend on what the earlier ones left there, so their order matters. The
 * last test goes through the command line instead.
 */
using Publisher.Building;
using Shared.Formats;

namespace Publisher.Tests;

public class SigningTests
{
    /// <summary>
    /// A fixed build time makes expiries exact: they are compared as this time plus a number of
    /// days.
    /// </summary>
    private static readonly DateTimeOffset BuiltAt = new(2027, 1, 3, 10, 0, 0, TimeSpan.Zero);

    private static BuildResult Build(TestWorkspace ws, string? keyFile, bool republish = false, int days = BuildOptions.DefaultSignatureDays, DateTimeOffset? now = null) =>
        new ContentBuilder(_ => { }).Build(new BuildOptions
        {
            ScriptsDir = ws.Scripts,
            OutDir = ws.Out,
            PackageDir = ws.Package,
            Settings = ws.Settings,
            SigningKeyFile = keyFile,
            Republish = republish,
            SignatureDays = days,
            Now = now ?? BuiltAt,
        });

    /// <summary>
    /// Reads the signature, the catalogue and the digest manifest as they are on disk now, and
    /// passes the two files on as SHA-256 digests. For an older BuildResult it therefore shows the
    /// signature currently stored under that catalogue name, which a later build may have replaced.
    /// </summary>
    private static SignedRelease? Signed(TestWorkspace ws, BuildResult build, string publicKey) =>
        ReleaseSignature.Check(publicKey, File.ReadAllText(Cdn(ws, build.CatalogueName + ReleaseSignature.Extension)),
            Shared.Formats.Digests.Sha256Hex(File.ReadAllBytes(Cdn(ws, build.CatalogueName))),
            Shared.Formats.Digests.Sha256Hex(File.ReadAllBytes(Cdn(ws, build.DigestManifestName))));

    [Fact]
    public void The_signature_names_the_publish_id_and_an_expiry_and_a_republish_of_old_content_is_a_new_release()
    {
        using var ws = new TestWorkspace();
        var keyFile = Path.Combine(ws.Root, "keys", "signing.pem");
        var publicKey = ReleaseSigner.CreateKeyFile(keyFile);

        var first = Build(ws, keyFile);
        // The values are the signature's form, the release id and the expiry, which by default
        // lies 365 days after the build.
        Assert.Equal(new SignedRelease(2, 1, BuiltAt.AddDays(365)), Signed(ws, first, publicKey));

        ws.WriteScript("ui/menu", "return { show = function() end }\n");
        var second = Build(ws, keyFile, days: 30);
        Assert.Equal(new SignedRelease(2, 2, BuiltAt.AddDays(30)), Signed(ws, second, publicKey));

        // The scripts of release 1 again: same catalogue name, a new id, signed anew for it.
        ws.WriteScript("ui/menu", "local M = {}\nfunction M.show() print('menu') end\nreturn M\n");
        var third = Build(ws, keyFile);
        Assert.Equal(first.CatalogueName, third.CatalogueName);
        Assert.Equal(3, third.Id);
        Assert.Equal(3, Signed(ws, third, publicKey)!.Release);

        // Unchanged: the same release and signature; asked to republish: a new release of the same content.
        var unchanged = Build(ws, keyFile, now: BuiltAt.AddHours(5));
        Assert.Equal(3, unchanged.Id);
        Assert.Empty(unchanged.WrittenPaths);
        var republished = Build(ws, keyFile, republish: true);
        Assert.Equal(4, republished.Id);
        // ContentChanged is true for a republish although the catalogue name stays the same; the
        // new id is what makes it a new release.
        Assert.True(republished.ContentChanged);
        Assert.Equal(first.CatalogueName, republished.CatalogueName);
        Assert.Equal(4, Signed(ws, republished, publicKey)!.Release);
        Assert.Equal(4, Publisher.Building.PublishState.Read(ws.Out)!.Id);

        // A rebuild long after renews an expiry that drifted more than a day from the one asked for.
        var later = Build(ws, keyFile, now: BuiltAt.AddDays(200));
        Assert.Equal(4, later.Id);
        Assert.Equal(BuiltAt.AddDays(565), Signed(ws, later, publicKey)!.Expires);

        Assert.Throws<PublishException>(() => Build(ws, keyFile, days: 0));
    }

    [Fact]
    public void A_signature_of_the_first_form_is_replaced_by_the_current_form_at_the_next_build()
    {
        using var ws = new TestWorkspace();
        var keyFile = Path.Combine(ws.Root, "keys", "signing.pem");
        var publicKey = ReleaseSigner.CreateKeyFile(keyFile);
        var build = Build(ws, keyFile);
        var sigPath = Cdn(ws, build.CatalogueName + ReleaseSignature.Extension);
        // Puts a signature of the older form over the one just built, made with the same key over
        // the same two files, so that only its form differs.
        File.WriteAllText(sigPath, ReleaseSignature.SignFirstForm(File.ReadAllText(keyFile), File.ReadAllBytes(Cdn(ws, build.CatalogueName)), File.ReadAllBytes(Cdn(ws, build.DigestManifestName))));
        Assert.Equal(1, Signed(ws, build, publicKey)!.Form);
        var again = Build(ws, keyFile);
        // The release is unchanged, so the signature is the one file written, and it still names
        // release 1.
        Assert.Equal([build.CatalogueName + ".sig"], again.WrittenPaths.Select(Path.GetFileName));
        Assert.Equal(new SignedRelease(2, 1, BuiltAt.AddDays(365)), Signed(ws, again, publicKey));
    }

    private static string Cdn(TestWorkspace ws, string name) => Path.Combine(ws.Out, "cdn", name);

    [Fact]
    public void A_signed_build_writes_a_signature_over_catalogue_and_manifest_and_an_unchanged_rebuild_keeps_it()
    {
        using var ws = new TestWorkspace();
        var keyFile = Path.Combine(ws.Root, "keys", "signing.pem");
        var publicKey = ReleaseSigner.CreateKeyFile(keyFile);
        // Only the owner may read or write the private key. Windows has no such mode bits, so the
        // check is left out there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));

        var first = Build(ws, keyFile);
        var signaturePath = Cdn(ws, first.CatalogueName + ReleaseSignature.Extension);
        var signature = File.ReadAllText(signaturePath);
        Assert.True(ReleaseSignature.Verify(publicKey, signature, File.ReadAllBytes(Cdn(ws, first.CatalogueName)), File.ReadAllBytes(Cdn(ws, first.DigestManifestName))));
        // Searches the whole workspace except the keys folder, so a private key copied into the
        // published tree or the package would be found.
        Assert.DoesNotContain(Directory.EnumerateFiles(ws.Root, "*", SearchOption.AllDirectories),
            f => !f.StartsWith(Path.Combine(ws.Root, "keys"), StringComparison.Ordinal) && File.ReadAllText(f).Contains("PRIVATE KEY"));

        var second = Build(ws, keyFile);
        Assert.Empty(second.WrittenPaths);
        Assert.Equal(signature, File.ReadAllText(signaturePath));

        // Another key (a new key pair) signs the same release anew.
        var otherKey = Path.Combine(ws.Root, "keys", "other.pem");
        var otherPublic = ReleaseSigner.CreateKeyFile(otherKey);
        // The signature has the same path as before, so signing with another key overwrites it;
        // the catalogue and the manifest are left untouched.
        var third = Build(ws, otherKey);
        Assert.Equal([first.CatalogueName + ".sig"], third.WrittenPaths.Select(Path.GetFileName));
        Assert.True(ReleaseSignature.Verify(otherPublic, File.ReadAllText(signaturePath), File.ReadAllBytes(Cdn(ws, first.CatalogueName)), File.ReadAllBytes(Cdn(ws, first.DigestManifestName))));
    }

    [Theory]
    [InlineData("out")]
    [InlineData("package")]
    public void A_key_inside_the_published_tree_or_the_package_is_refused_before_anything_is_written(string where)
    {
        using var ws = new TestWorkspace();
        var keyFile = Path.Combine(ws.Root, where, "signing.pem");
        // Creating a key at this place succeeds; it is the build that refuses to use it.
        ReleaseSigner.CreateKeyFile(keyFile);
        var e = Assert.Throws<PublishException>(() => Build(ws, keyFile));
        Assert.Contains("outside", e.Message);
        // The key is still the only file in that folder, so the refusal came before the build
        // wrote anything there.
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
        // The refused second call must leave the existing key as it was, since a new one would not
        // match the public key already handed out.
        Assert.Equal(pem, File.ReadAllText(keyFile));

        var notAKey = Path.Combine(ws.Root, "notes.txt");
        File.WriteAllText(notAKey, "hello");
        Assert.Contains("P-256", Assert.Throws<PublishException>(() => Build(ws, notAKey)).Message);
        // The output folder does not even exist, so the key is read before any output is created.
        Assert.False(Directory.Exists(ws.Out));
    }

    [Fact]
    public async Task Keygen_and_build_sign_on_the_command_line()
    {
        using var ws = new TestWorkspace();
        var keyFile = Path.Combine(ws.Root, "signing.pem");
        var output = new StringWriter();
        var saved = Console.Out;
        // Console.Out belongs to the whole process, so the finally block has to put it back even
        // when a command throws.
        Console.SetOut(output);
        int keygen, build, republish;
        try
        {
            keygen = await Program.Main(["keygen", "--out", keyFile]);
            build = await Program.Main(["build", "--scripts", ws.Scripts, "--package", ws.Package, "--out", ws.Out, "--settings", ws.SettingsFile, "--sign", keyFile, "--expires", "10"]);
            // Same scripts and settings as the build before, so without --republish the id would
            // stay 1.
            republish = await Program.Main(["build", "--scripts", ws.Scripts, "--package", ws.Package, "--out", ws.Out, "--settings", ws.SettingsFile, "--sign", keyFile, "--republish"]);
        }
        finally
        {
            Console.SetOut(saved);
        }
        Assert.Equal(0, keygen);
        Assert.Equal(0, build);
        // The public key is worked out again from the private key file, so the setting printed by
        // keygen is checked against the key that really signs.
        var publicKey = ReleaseSignature.PublicKeyOf(File.ReadAllText(keyFile));
        Assert.Contains($"\"codeSigningPublicKey\": \"{publicKey}\"", output.ToString());
        Assert.Equal(0, republish);
        // Both builds give the same catalogue name, so the second signature replaced the first and
        // exactly one file is left.
        var signature = File.ReadAllText(Assert.Single(Directory.EnumerateFiles(Path.Combine(ws.Out, "cdn"), "*.sig")));
        Assert.StartsWith("release-signature-v2\nrelease 2\nexpires ", signature, StringComparison.Ordinal);
        Assert.Contains("Publish id 2 (republished: a new release with this content)", output.ToString());
    }
}
