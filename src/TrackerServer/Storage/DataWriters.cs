using Microsoft.Extensions.Logging;

namespace TrackerServer.Storage;

/// <summary>
/// One write queue per data file, and which file a request belongs to: a player lives in the file its id names
/// (<c>id mod count</c>), a device that has no id yet in the file its stable hash names. The writers run in
/// parallel; each commits its own batches.
/// </summary>
internal sealed class DataWriters : IAsyncDisposable
{
    private readonly WriteQueue[] _queues;

    public DataWriters(TrackerStorage storage, ILogger<WriteQueue> log)
    {
        var files = storage.DataFiles;
        _queues = new WriteQueue[files.Count];
        for (var i = 0; i < files.Count; i++) _queues[i] = new WriteQueue(files[i], log, i, files.Count);
    }

    /// <summary>The main file's writer (rows that belong to no player).</summary>
    public WriteQueue Main => _queues[0];

    public int Count => _queues.Length;

    /// <summary>The writer of the file that holds <paramref name="playerId"/> (an unknown id gets a file that does not know it).</summary>
    public WriteQueue ForPlayer(long playerId) => _queues[(int)((ulong)playerId % (ulong)_queues.Length)];

    /// <summary>The writer of the file where the device's player is (or is created).</summary>
    public WriteQueue ForDevice(int gameId, string deviceId) => _queues[(int)(DeviceHash(gameId, deviceId) % (ulong)_queues.Length)];

    /// <summary>
    /// FNV-1a over the game id and the device id's UTF-16 code units: the same on every run and platform (the file
    /// a device maps to must never change), cheap, and spread well enough for a handful of files.
    /// </summary>
    internal static ulong DeviceHash(int gameId, string deviceId)
    {
        const ulong prime = 1099511628211;
        var hash = 14695981039346656037;
        for (var shift = 0; shift < 32; shift += 8) hash = (hash ^ (byte)(gameId >> shift)) * prime;
        foreach (var c in deviceId)
        {
            hash = (hash ^ (byte)c) * prime;
            hash = (hash ^ (byte)(c >> 8)) * prime;
        }
        return hash;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var queue in _queues) await queue.DisposeAsync();
    }
}
