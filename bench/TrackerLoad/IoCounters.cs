using System.Globalization;

namespace TrackerLoad;

/// <summary>
/// The process's write counters from /proc/self/io (Linux): bytes handed to write calls (files and sockets) and bytes
/// sent to storage. Null elsewhere.
/// </summary>
internal readonly record struct IoCounters(long WriteCallBytes, long StorageBytes)
{
    public static IoCounters? Read()
    {
        const string path = "/proc/self/io";
        if (!File.Exists(path)) return null;
        long calls = 0, storage = 0;
        foreach (var line in File.ReadLines(path))
        {
            var colon = line.IndexOf(':');
            if (colon < 0) continue;
            var value = long.Parse(line.AsSpan(colon + 1).Trim(), NumberStyles.None, CultureInfo.InvariantCulture);
            switch (line[..colon])
            {
                case "wchar": calls = value; break;
                case "write_bytes": storage = value; break;
            }
        }
        return new IoCounters(calls, storage);
    }

    public static IoCounters operator -(IoCounters a, IoCounters b) => new(a.WriteCallBytes - b.WriteCallBytes, a.StorageBytes - b.StorageBytes);

    public static IoCounters operator +(IoCounters a, IoCounters b) => new(a.WriteCallBytes + b.WriteCallBytes, a.StorageBytes + b.StorageBytes);
}
