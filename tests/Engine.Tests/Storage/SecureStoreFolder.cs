using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Storage;

/// <summary>A data folder for the tamper-resistant store, with its log and ways to open and edit its files.</summary>
public sealed class SecureStoreFolder : IDisposable
{
    // Passphrase stretching at its real cost would make every open take a quarter of a second.
    private static readonly SecureKeyOptions QuickKeys = new() { PassphraseIterations = 1_000 };
    private readonly TempFolder _folder = new();

    public MemoryLogSink Sink { get; } = new();

    public string Path => _folder.Path;

    public string DataFile => _folder.File(StorageService.SecurePreferencesFileName);

    public string KeyFile => _folder.File(StorageService.SecureKeyFileName);

    public string SaltFile => _folder.File(StorageService.SecureSaltFileName);

    public string GenerationFile => _folder.File(StorageService.SecureGenerationFileName);

    public IEnumerable<LogEntry> Errors => Sink.At(LogLevel.Error);

    public IEnumerable<LogEntry> Warnings => Sink.At(LogLevel.Warning);

    public string File(string name) => _folder.File(name);

    public SecurePreferenceStore Open(string? key = null) => OpenStorage(key).SecurePreferences;

    public StorageService OpenStorage(string? key = null) => new(_folder.Path, new EngineLog(Sink), clock: null, key, QuickKeys);

    /// <summary>The files set aside or copied aside under the given label (corrupt, damaged, no-key).</summary>
    public string[] Aside(string file, string label) => Directory.GetFiles(_folder.Path, $"{System.IO.Path.GetFileName(file)}.{label}-*");

    /// <summary>Everything set aside or copied aside in the folder, whatever its label.</summary>
    public IEnumerable<string> AllAside() =>
        new[] { "corrupt", "damaged", "no-key" }.SelectMany(label => Directory.GetFileSystemEntries(_folder.Path, $"*.{label}-*"));

    public JsonObject ReadRoot() => JsonNode.Parse(System.IO.File.ReadAllText(DataFile))!.AsObject();

    public void WriteRoot(JsonObject root) => System.IO.File.WriteAllText(DataFile, root.ToJsonString());

    public void EditValues(Action<JsonObject> edit)
    {
        var root = ReadRoot();
        edit(root["values"]!.AsObject());
        WriteRoot(root);
    }

    public void Dispose() => _folder.Dispose();
}
