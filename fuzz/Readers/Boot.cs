using System.Text;
using Engine;
using Shared.Formats;

namespace Fuzz.Readers;

/// <summary>
/// The answers of the boot: tag file, server list, catalogue version answer (with its shutdown message),
/// catalogue, digest manifest and release signature. Each is read the way the code updater reads it; the
/// documented answer to a bad one is <see cref="CodeUpdateException"/> (and the format errors of the shared
/// readers, which the updater turns into it).
/// </summary>
internal static class Boot
{
    private const int BundleVersionCode = 100;

    private static bool UpdateError(Exception e) => e is CodeUpdateException;

    public static IEnumerable<FuzzTarget> All()
    {
        yield return new("tagfile", "the tag file (JSON: latest version, tag per bundle version)", TagFile, UpdateError);
        yield return new("serverlist", "the server list (JSON: catalogue and CDN URL per tag)", ServerList, UpdateError);
        yield return new("version", "the catalogue version answer and its shutdown message (JSON)", VersionAnswer, UpdateError);
        yield return new("catalogue", "the catalogue (manifest text: key to CDN name)", Catalogue,
            e => e is ManifestFormatException or CodeUpdateException);
        yield return new("manifest", "the digest manifest (manifest text: file to MD5), checked against its catalogue", Manifest,
            e => e is ManifestFormatException or CodeUpdateException);
        yield return new("signature", "the release signature (public key line, signature line)", Signature,
            e => e is SignatureFormatException);
    }

    private static string Text(byte[] input) => Encoding.UTF8.GetString(input);

    private static void TagFile(byte[] input)
    {
        const string what = "the tag file";
        var tagFile = BootAnswer.ParseObject(Text(input), what);
        var latest = BootAnswer.Integer(tagFile, "latest_version", what);
        var codeKey = BundleVersionCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (tagFile.ContainsKey(codeKey)) BootAnswer.Text(tagFile, codeKey, what);
        else if (latest >= BundleVersionCode) BootAnswer.Text(tagFile, "below_latest", what);
    }

    private static void ServerList(byte[] input)
    {
        const string what = "the server list";
        var list = BootAnswer.ParseObject(Text(input), what);
        // The updater reads the entry of its tag; every entry is read here, so each one is a candidate.
        foreach (var (tag, value) in list)
        {
            var entryWhat = $"the server list entry \"{tag}\"";
            var entry = BootAnswer.AsObject(value, entryWhat);
            BootAnswer.SecureUrl(entry, "catalogue", entryWhat);
            var cdn = BootAnswer.SecureUrl(entry, "cdn", entryWhat);
            _ = cdn.EndsWith('/') ? cdn : cdn + "/";
        }
    }

    private static void VersionAnswer(byte[] input)
    {
        const string what = "the catalogue version answer";
        var answer = JsonText.TryParseObject(Text(input));
        if (answer is null) throw new CodeUpdateException("not a JSON object");
        // Status 202, and 200 with rcode 1: the shutdown window, in both languages.
        ShutdownMessage.Read(answer, isCN: true);
        ShutdownMessage.Read(answer, isCN: false);
        if (answer.TryGetValue("rcode", out var rcode) && rcode is long rc && rc == 1) return;
        BootAnswer.Integer(answer, "id", what);
        var catalogue = BootAnswer.Text(answer, "catalogue", what);
        ReleaseCheck.CheckCatalogue(new Dictionary<string, string> { ["catalogue"] = catalogue }, what, needsManifest: false);
    }

    private static void Catalogue(byte[] input)
    {
        var catalogue = new OrderedDictionary<string, string>();
        CodeUpdater.LuaTableToDictionary(Text(input), catalogue);
        ReleaseCheck.CheckCatalogue(catalogue, "the catalogue", needsManifest: true);
        foreach (var name in catalogue.Values) ReleaseCheck.IsContentAddressed(name);
    }

    private static void Manifest(byte[] input)
    {
        var manifest = new OrderedDictionary<string, string>();
        CodeUpdater.LuaTableToDictionary(Text(input), manifest);
        // A catalogue that lists exactly the manifest's files, so the digest checks are reached; then one
        // that lacks a file and has one more, so both fit checks are too.
        var fitting = manifest.Keys.ToDictionary(k => ReleaseCheck.ScriptsPrefix + k, _ => "x.lua");
        fitting[CodeUpdater.md5FileCdnRelativePath] = "m.lua";
        try
        {
            ReleaseCheck.CheckManifest(manifest, fitting, "the digest manifest");
        }
        catch (CodeUpdateException)
        {
        }
        var other = new Dictionary<string, string>(fitting);
        if (manifest.Count > 0) other.Remove(ReleaseCheck.ScriptsPrefix + manifest.Keys.First());
        other[ReleaseCheck.ScriptsPrefix + "extra/module.lua"] = "e.lua";
        ReleaseCheck.CheckManifest(manifest, other, "the digest manifest");
    }

    private static void Signature(byte[] input)
    {
        var text = Text(input);
        var newline = text.IndexOf('\n');
        var key = newline < 0 ? text : text[..newline];
        var signature = newline < 0 ? "" : text[(newline + 1)..];
        ReleaseSignature.CheckPublicKey(key);
        ReleaseSignature.Verify(key, signature, Digests.Sha256Hex("catalogue"u8), Digests.Sha256Hex("manifest"u8));
        ReleaseSignature.Verify(key, signature, "catalogue"u8, "manifest"u8);
    }
}
