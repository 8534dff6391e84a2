using System.Security.Cryptography;
using System.Text;
using Publisher.Building;

namespace Publisher.Fleet;

/// <summary>A release as shown by 'status' and the dashboard.</summary>
public sealed record ReleaseStatus(long Id, string Catalogue, double Percent, string State, long Devices, long Sessions, long Finished, long Failures, long Rollbacks, string? Baseline, string? Reason);

/// <summary>
/// The rollout controls of a tree's newest release, shared by the commands and the dashboard: its share,
/// halt and resume. A share below 100 % needs an earlier complete release to offer everyone else.
/// </summary>
public static class Rollouts
{
    /// <summary>
    /// Whether a device is inside a release's share: a stable hash of device id and release in 0…9999
    /// compared with the share in hundredths of a percent. The same device always gets the same answer for
    /// the same release, and each release draws its own devices.
    /// </summary>
    public static bool InShare(string device, string catalogue, double percent)
    {
        if (percent >= 100) return true;
        if (percent <= 0) return false;
        Span<byte> hash = stackalloc byte[32];
        var input = Encoding.UTF8.GetBytes(device + "\n" + catalogue);
        SHA256.HashData(input, hash);
        var bucket = System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(hash) % 10_000;
        return bucket < (ulong)Math.Round(percent * 100);
    }

    /// <summary>The tree's newest release, recorded in the store; with the store's record of it.</summary>
    public static ReleaseRecord Newest(string root, FleetStore store)
    {
        var state = PublishState.Read(root) ?? throw new PublishException($"nothing has been published in '{root}' yet; run 'build' first");
        store.RegisterRelease(state.Id, state.Catalogue);
        return store.Releases().First(r => r.Catalogue == state.Catalogue);
    }

    /// <summary>The newest release older than <paramref name="release"/> that went to everyone.</summary>
    public static ReleaseRecord? Fallback(IEnumerable<ReleaseRecord> releases, ReleaseRecord release) =>
        releases.Where(r => r.Catalogue != release.Catalogue && r.Id < release.Id && r.State == FleetStore.Complete)
            .OrderByDescending(r => r.Id).ThenByDescending(r => r.CreatedAt).FirstOrDefault();

    /// <summary>Sets the newest release's share; 100 completes it. Returns a line saying what happened.</summary>
    public static string SetPercent(string root, FleetStore store, double percent)
    {
        if (double.IsNaN(percent) || percent < 0 || percent > 100) throw new PublishException("--percent must be between 0 and 100");
        var newest = Newest(root, store);
        if (percent >= 100)
        {
            store.UpdateRelease(newest.Catalogue, 100, FleetStore.Complete, newest.Baseline, restartCount: false, reason: null);
            return $"Release {newest.Id} ({newest.Catalogue}) is complete: every device gets it";
        }

        var fallback = Fallback(store.Releases(), newest)
            ?? throw new PublishException($"release {newest.Id} is the only release that went to everyone; a share below 100 % needs an earlier complete release to offer the other devices");
        store.UpdateRelease(newest.Catalogue, percent, FleetStore.Rolling, fallback.Catalogue, restartCount: newest.State == FleetStore.Halted, reason: null);
        return $"Release {newest.Id} ({newest.Catalogue}) rolls out to {Format(percent)} % of devices; the others get release {fallback.Id} ({fallback.Catalogue})";
    }

    public static string Halt(string root, FleetStore store)
    {
        var newest = Newest(root, store);
        if (newest.State == FleetStore.Halted) return $"Release {newest.Id} ({newest.Catalogue}) is halted already";
        var fallback = (newest.Baseline is { } b ? store.Releases().FirstOrDefault(r => r.Catalogue == b) : null) ?? Fallback(store.Releases(), newest)
            ?? throw new PublishException($"release {newest.Id} has no earlier complete release to go back to; it cannot be halted");
        store.UpdateRelease(newest.Catalogue, newest.Percent, FleetStore.Halted, fallback.Catalogue, restartCount: false, reason: "halted by hand");
        return $"Release {newest.Id} ({newest.Catalogue}) is halted; every device gets release {fallback.Id} ({fallback.Catalogue})";
    }

    public static string Resume(string root, FleetStore store)
    {
        var newest = Newest(root, store);
        if (newest.State != FleetStore.Halted) return $"Release {newest.Id} ({newest.Catalogue}) is not halted ({newest.State})";
        var state = newest.Percent >= 100 ? FleetStore.Complete : FleetStore.Rolling;
        // Only reports from now on count towards the next halt; the old failures halted it once.
        store.UpdateRelease(newest.Catalogue, newest.Percent, state, newest.Baseline, restartCount: true, reason: null);
        return $"Release {newest.Id} ({newest.Catalogue}) resumed at {Format(newest.Percent)} % ({state})";
    }

    /// <summary>Every release of the store, newest first, with its figures.</summary>
    public static List<ReleaseStatus> Status(string root, FleetStore store)
    {
        if (PublishState.Read(root) is { } state) store.RegisterRelease(state.Id, state.Catalogue);
        return store.Releases().Select(r =>
        {
            var f = store.Figures(r.Catalogue, 0);
            return new ReleaseStatus(r.Id, r.Catalogue, r.Percent, r.State, f.Devices, f.Sessions, f.Finished, f.Failures, f.Rollbacks, r.Baseline, r.Reason);
        }).ToList();
    }

    public static string Format(double percent) => percent.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}
