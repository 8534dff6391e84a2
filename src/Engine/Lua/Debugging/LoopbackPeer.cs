using System.Globalization;
using System.Net;

namespace Engine.Lua.Debugging;

/// <summary>
/// Who is at the other end of a loopback connection: the user id the kernel lists for the peer's socket
/// (Linux, /proc/net/tcp). A debugger client can run any code in the game, so only the user the game runs
/// as may attach, not every local process of every user.
/// </summary>
internal static class LoopbackPeer
{
    /// <summary>The user id of the owner of the socket at <paramref name="peer"/> connected to <paramref name="local"/>, or null when no such socket is listed.</summary>
    public static long? OwnerOf(IPEndPoint peer, IPEndPoint local)
    {
        // The peer's socket is listed with its own address as local_address and ours as rem_address; a
        // dual-mode socket is in the IPv6 table with IPv4-mapped addresses.
        foreach (var (table, want) in new[]
                 {
                     ("/proc/net/tcp", Hex(peer, v6: false) + " " + Hex(local, v6: false)),
                     ("/proc/net/tcp6", Hex(peer, v6: true) + " " + Hex(local, v6: true)),
                 })
        {
            string[] lines;
            try
            {
                lines = File.ReadAllLines(table);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            foreach (var line in lines.Skip(1))
            {
                var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (f.Length > 7 && (f[1] + " " + f[2]).Equals(want, StringComparison.OrdinalIgnoreCase) && long.TryParse(f[7], CultureInfo.InvariantCulture, out var uid))
                    return uid;
            }
        }
        return null;
    }

    /// <summary>The user id this process runs as, or null when unknown.</summary>
    public static long? Self()
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Uid:", StringComparison.Ordinal));
            var f = line?.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            return f is { Length: > 1 } && long.TryParse(f[1], CultureInfo.InvariantCulture, out var uid) ? uid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // 127.0.0.1:5000 is "0100007F:1388" in the kernel's table (the address in host byte order on little-endian machines).
    private static string Hex(IPEndPoint e, bool v6)
    {
        var address = v6 ? e.Address.MapToIPv6() : e.Address.IsIPv4MappedToIPv6 ? e.Address.MapToIPv4() : e.Address;
        var bytes = address.GetAddressBytes();
        string text;
        if (bytes.Length == 4)
        {
            text = BitConverter.IsLittleEndian ? string.Concat(bytes.Reverse().Select(b => b.ToString("X2", CultureInfo.InvariantCulture))) : Convert.ToHexString(bytes);
        }
        else
        {
            var sb = new System.Text.StringBuilder();
            for (var i = 0; i < 16; i += 4)
                sb.Append(BitConverter.IsLittleEndian
                    ? string.Concat(bytes.Skip(i).Take(4).Reverse().Select(b => b.ToString("X2", CultureInfo.InvariantCulture)))
                    : Convert.ToHexString(bytes, i, 4));
            text = sb.ToString();
        }
        return text + ":" + e.Port.ToString("X4", CultureInfo.InvariantCulture);
    }
}
