using System.Globalization;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Storage;

namespace YardDash.Benchmarks.Storage;

/// <summary>
/// The tamper-resistant store's atomic save of 1,000 keys against a plain JSON file write of the same keys and
/// values. The in-game save (temporary file, flush, rename) is the one autosaves and pauses use; the durable save
/// (also forced onto the disk) is the one on quit, shown beside the plain text written the same durable way. A last
/// case sets every value anew before saving, so it also pays for sealing all of them.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SecureStoreBenchmarks
{
    public const int KeyCount = 1000;
    private readonly Dictionary<string, object> _plain = [];
    private string _folder = "";
    private StorageService _storage = null!;
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "yarddash-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _storage = new StorageService(_folder, new EngineLog(), secureKey: "base64:" + Convert.ToBase64String(new byte[32]));
        for (var i = 0; i < KeyCount; i++)
        {
            var key = "stat" + i.ToString(CultureInfo.InvariantCulture);
            if (i % 2 == 0)
            {
                _storage.SecurePreferences.SetInt(key, i);
                _plain[key] = i;
            }
            else
            {
                _storage.SecurePreferences.SetString(key, "value of " + key);
                _plain[key] = "value of " + key;
            }
        }

        _storage.SecurePreferences.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _storage.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void PlainJsonFileWrite()
    {
        _plain["stat0"] = ++_round;
        File.WriteAllText(Path.Combine(_folder, "plain.json"), JsonSerializer.Serialize(_plain));
    }

    /// <summary>The same plain text written the durable way (temporary file, flush to disk, rename): the cost of the method alone.</summary>
    [Benchmark]
    public void PlainJsonAtomicWrite()
    {
        _plain["stat0"] = ++_round;
        var path = Path.Combine(_folder, "plain-atomic.json");
        using (var stream = new FileStream(path + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, _plain);
            stream.Flush(flushToDisk: true);
        }

        File.Move(path + ".tmp", path, overwrite: true);
    }

    [Benchmark]
    public bool SecureAtomicSave()
    {
        _storage.SecurePreferences.SetInt("stat0", ++_round);
        return _storage.SecurePreferences.Save();
    }

    [Benchmark]
    public bool SecureDurableSave()
    {
        _storage.SecurePreferences.SetInt("stat0", ++_round);
        return _storage.SecurePreferences.Save(durable: true);
    }

    [Benchmark]
    public bool SecureSetEveryValueAndSave()
    {
        _round++;
        for (var i = 0; i < KeyCount; i++)
        {
            var key = "stat" + i.ToString(CultureInfo.InvariantCulture);
            if (i % 2 == 0)
                _storage.SecurePreferences.SetInt(key, i + _round);
            else
                _storage.SecurePreferences.SetString(key, "value " + _round.ToString(CultureInfo.InvariantCulture));
        }

        return _storage.SecurePreferences.Save();
    }
}
