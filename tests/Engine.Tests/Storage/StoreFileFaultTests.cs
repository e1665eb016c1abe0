using System.Net.Sockets;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>What both stores do when the system, not the content, is at fault: reads that fail, stale temporaries, syncs.</summary>
public sealed class StoreFileFaultTests : IDisposable
{
    private readonly SecureStoreFolder _store = new();

    public void Dispose() => _store.Dispose();

    private FilePreferenceStore Open(bool secure) => secure ? _store.Open() : new PreferenceStore(_store.File(StorageService.PreferencesFileName), new EngineLog(_store.Sink));

    private string DataFile(bool secure) => secure ? _store.DataFile : _store.File(StorageService.PreferencesFileName);

    [Theory]
    [InlineData(false, "folder")]
    [InlineData(true, "folder")]
    [InlineData(false, "socket")]
    [InlineData(true, "socket")]
    public void ADataFileThatCannotBeRead_IsLeftAsItIs_AndTheRunWritesNothingOverIt(bool secure, string inItsPlace)
    {
        if (OperatingSystem.IsWindows())
            return;

        // Tests run as root, which reads a file whatever its mode. What stands in the file's place here makes the
        // read call itself fail, as a permission or I/O error does: a folder (EISDIR) or a socket (ENXIO, and
        // unlike a folder it could be renamed aside, so a store that took the failure for bad content would).
        var path = DataFile(secure);
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        if (inItsPlace == "folder")
            Directory.CreateDirectory(path);
        else
            socket.Bind(new UnixDomainSocketEndPoint(path));

        var store = Open(secure);
        store.SetInt("coins", 1);

        Assert.Equal(1, store.Count);
        Assert.False(store.CanSave);
        Assert.False(store.Save(durable: true));
        var error = Assert.Single(_store.Sink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("cannot be read", error.Text);
        Assert.True(inItsPlace == "folder" ? Directory.Exists(path) : File.Exists(path), "what could not be read stays where it is");
        Assert.Empty(_store.AllAside());
    }

    [Theory]
    [InlineData(false, "stale file open to all")]
    [InlineData(true, "stale file open to all")]
    [InlineData(true, "link to another file")]
    public void AStaleTemporaryFile_NeitherWidensTheModeNorRedirectsTheSave(bool secure, string stale)
    {
        if (OperatingSystem.IsWindows())
            return;
        var path = DataFile(secure);
        var temporary = path + ".tmp";
        var elsewhere = _store.File("elsewhere.txt");
        File.WriteAllText(elsewhere, "not the store's");
        if (stale == "link to another file")
        {
            File.CreateSymbolicLink(temporary, elsewhere);
        }
        else
        {
            File.WriteAllText(temporary, "left by a crash");
            File.SetUnixFileMode(temporary, (UnixFileMode)0b110_110_110);
        }

        var store = Open(secure);
        store.SetInt("coins", 4);
        Assert.True(store.Save());

        var expected = secure ? UnixFileMode.UserRead | UnixFileMode.UserWrite : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        Assert.Equal((UnixFileMode)0, File.GetUnixFileMode(path) & ~expected);
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("not the store's", File.ReadAllText(elsewhere));
        Assert.Equal(4, Open(secure).GetInt("coins"));
    }

    [Fact]
    public void TheSaveOnPause_IsDurable_SoAQuickSaveJustBeforeIsForcedToTheDisk()
    {
        using var host = new HeadlessHost(log: new EngineLog(_store.Sink));
        var storage = StorageService.Install(host.World, _store.Path, "base64:" + Convert.ToBase64String(new byte[32]));
        var writes = 0;
        storage.SecurePreferences.MidWriteHook = () => writes++;
        storage.SecurePreferences.SetInt("coins", 9);
        storage.SecurePreferences.Save();

        host.World.SetApplicationPaused(true);
        host.World.SetApplicationPaused(false);

        // The autosave's quick write, then the pause rewrites it durably; resuming writes nothing.
        Assert.Equal(2, writes);
    }

    [Fact]
    public void TheFolderSync_SyncsARealFolder_AndReportsOneThatIsNotThere()
    {
        if (OperatingSystem.IsWindows())
            return;

        FolderSync.Flush(_store.Path);

        Assert.Throws<IOException>(() => FolderSync.Flush(_store.File("missing")));
    }
}
