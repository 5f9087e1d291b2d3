/*
 * Turns an IP address into a country and region by binary search over a sorted, immutable table.
 * Load parses the CSV into address pairs and hands them to the constructor, which converts each
 * end to a 128-bit number and sorts by first address. Locate answers null and local addresses
 * before it consults the table. The search looks at a single candidate range, so the ranges must
 * not overlap.
 */
using System.Net;
using System.Net.Sockets;

namespace Tintara.Server.Content;

/// <summary>
/// Country lookup from a table of address ranges (ip-ranges.csv in the content folder: first address,
/// last address, country name, region name; '#' starts a comment). Loopback and private addresses get
/// the configured local country. Anything else not in the table is "UnKnown".
/// </summary>
public sealed class IpLocator
{
    public const string Unknown = "UnKnown";

    private readonly (UInt128 First, UInt128 Last, string Country, string Region)[] _ranges;

    public IpLocator(IEnumerable<(IPAddress First, IPAddress Last, string Country, string Region)> ranges, string localCountry, string localRegion)
    {
        _ranges = ranges.Select(r => (Key(r.First), Key(r.Last), r.Country, r.Region)).OrderBy(r => r.Item1).ToArray();
        LocalCountry = localCountry;
        LocalRegion = localRegion;
    }

    public string LocalCountry { get; }
    public string LocalRegion { get; }
    public int Count => _ranges.Length;

    public static IpLocator Load(string csvPath, string localCountry, string localRegion)
    {
        var list = new List<(IPAddress, IPAddress, string, string)>();
        // A missing file gives an empty table, so Locate then knows only local addresses.
        if (File.Exists(csvPath))
        {
            int lineNo = 0;
            bool header = true;
            foreach (var raw in File.ReadLines(csvPath))
            {
                lineNo++;
                string line = raw.Trim();
                if (line.Length == 0 || line[0] == '#') continue;
                var f = SplitCsv(line);
                if (f.Count < 3 || !IPAddress.TryParse(f[0], out var a) || !IPAddress.TryParse(f[1], out var b) || a.AddressFamily != b.AddressFamily)
                {
                    // Only the first line that is neither blank nor a comment may fail to parse;
                    // after it, or after one good row, a bad line stops the load with its line
                    // number.
                    if (header) { header = false; continue; } // the column names
                    throw new InvalidDataException(csvPath + ":" + lineNo + ": expected first,last,country[,region]");
                }
                header = false;
                list.Add((a, b, f[2], f.Count > 3 ? f[3] : ""));
            }
        }
        return new IpLocator(list, localCountry, localRegion);
    }

    private static List<string> SplitCsv(string line)
    {
        var fields = new List<string>();
        var cur = new System.Text.StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char ch = line[i];
            if (quoted)
            {
                // Inside quotes a doubled quote stands for one quote character, and commas are
                // kept: "a ""b"", c" is the single field a "b", c.
                if (ch == '"' && i + 1 < line.Length && line[i + 1] == '"') { cur.Append('"'); i++; }
                else if (ch == '"') quoted = false;
                else cur.Append(ch);
            }
            else if (ch == '"') quoted = true;
            else if (ch == ',') { fields.Add(cur.ToString().Trim()); cur.Clear(); }
            else cur.Append(ch);
        }
        // No comma follows the last field, so it is added here; a line ending in a comma yields an
        // empty last field.
        fields.Add(cur.ToString().Trim());
        return fields;
    }

    /// <summary>IPv4 addresses are looked up in their IPv4-mapped IPv6 form, so one table holds both.</summary>
    private static UInt128 Key(IPAddress a)
    {
        var v6 = a.AddressFamily == AddressFamily.InterNetwork ? a.MapToIPv6() : a;
        Span<byte> b = stackalloc byte[16];
        v6.TryWriteBytes(b, out _);
        return new UInt128(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(b), System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(b[8..]));
    }

    public static bool IsLocal(IPAddress a)
    {
        if (a.IsIPv4MappedToIPv6) a = a.MapToIPv4();
        if (IPAddress.IsLoopback(a)) return true;
        if (a.AddressFamily == AddressFamily.InterNetwork)
        {
            var b = a.GetAddressBytes();
            return b[0] == 10 || (b[0] == 172 && b[1] is >= 16 and <= 31) || (b[0] == 192 && b[1] == 168) || (b[0] == 169 && b[1] == 254);
        }
        return a.IsIPv6LinkLocal || a.IsIPv6UniqueLocal || a.IsIPv6SiteLocal;
    }

    public (string Country, string Region) Locate(IPAddress? address)
    {
        if (address == null) return (Unknown, "");
        if (IsLocal(address)) return (LocalCountry, LocalRegion);
        var k = Key(address);
        int lo = 0, hi = _ranges.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            // Keeps the last range starting at or before k. With starts 10, 20, 30 and k = 25,
            // found becomes 1, then 30 is rejected and the loop ends.
            if (_ranges[mid].First <= k) { found = mid; lo = mid + 1; } else hi = mid - 1;
        }
        // The address may lie in a gap after the found range, so its end is checked too; both ends
        // are inclusive.
        if (found >= 0 && k <= _ranges[found].Last) return (_ranges[found].Country, _ranges[found].Region);
        return (Unknown, "");
    }
}
