namespace Publisher;

/// <summary>Where things live in the published tree and on the publisher's endpoints.</summary>
public static class TreeLayout
{
    /// <summary>Folder of every content-addressed file; the "cdn" member of a server list entry points here.</summary>
    public const string CdnFolder = "cdn";

    /// <summary>Folder of the tag files, one per environment.</summary>
    public const string TagFolder = "config/client_tags";

    /// <summary>Server list read by every environment but "test".</summary>
    public const string ServerList = "config/server_url.json";

    /// <summary>Server list read by the environment "test".</summary>
    public const string ServerListTest = "config/server_url_test.json";

    /// <summary>
    /// Folder of the publisher's own files (endpoint state, maintenance switch). Its name starts with a dot,
    /// and nothing under a dotted name is ever served as a file.
    /// </summary>
    public const string PrivateFolder = ".publisher";

    public const string StateFile = PrivateFolder + "/state.json";

    /// <summary>When this file exists the catalogue version endpoint gives its shutdown answer instead.</summary>
    public const string MaintenanceFile = PrivateFolder + "/maintenance.json";

    /// <summary>The catalogue version endpoint (POST).</summary>
    public const string CatalogueVersionPath = "/catalogue/version";

    /// <summary>Where analytics batches are posted.</summary>
    public const string CollectPath = "/collect";

    /// <summary>Catalogue key of the CDN digest manifest.</summary>
    public const string CdnDigestManifestKey = "Scripts/CdnResourceMd5.lua";

    /// <summary>The logical name under which the host stores the CDN digest manifest; no script may take it.</summary>
    public const string CdnDigestManifestStoredAs = "CdnResourceMd5";

    /// <summary>Packaged resource holding the scrambled digest manifest of the packaged script copies.</summary>
    public const string PackageDigestManifest = "PackageResourceMd5.lua";

    /// <summary>Folder of packaged resources inside a package.</summary>
    public const string PackageResources = "Resources";

    /// <summary>The environment names of the build configuration; each gets its own tag file.</summary>
    public static readonly IReadOnlyList<string> Environments =
        ["test", "publish", "pre", "union", "official", "google", "tovn", "tovn_pre", "abroad", "russia"];

    /// <summary>The environment whose server list is <see cref="ServerListTest"/>.</summary>
    public const string TestEnvironment = "test";

    public static string TagFile(string environment) => TagFolder + "/" + environment + ".json";

    /// <summary>Path of a tree-relative name with "/" separators under <paramref name="root"/>.</summary>
    public static string OnDisk(string root, string relative) =>
        Path.Combine([root, .. relative.Split('/')]);
}
