using TrackerServer.Storage;
using Next = TrackerServer.Storage.WalCheckpointer.Next;
using Pass = TrackerServer.Storage.WalCheckpointer.Pass;

namespace TrackerServer.Tests;

public sealed class WalCheckpointerTests
{
    private static readonly WalCheckpointer.Settings Settings = new(TimeSpan.FromMilliseconds(200), RestartFrames: 1000, HandOffFrames: 100);

    // previous pass, this pass (frames, copied), passes in a row, what follows.
    [Theory]
    [InlineData(0, 0, 800, 800, 1, nameof(Next.Wait))] // a short WAL waits for the next tick
    [InlineData(0, 0, 1000, 1000, 1, nameof(Next.Wait))] // at the limit, still short
    [InlineData(0, 0, 5000, 5000, 1, nameof(Next.PassAgain))] // long, and the pass had much to copy: the writer would copy as much
    [InlineData(4000, 4000, 5000, 5000, 2, nameof(Next.PassAgain))]
    [InlineData(5000, 5000, 5100, 5100, 3, nameof(Next.Restart))] // the passes caught up: the writer copies about a pass's worth
    [InlineData(5000, 5000, 5040, 5040, 2, nameof(Next.Restart))]
    [InlineData(5000, 5000, 9000, 9000, WalCheckpointer.MaxPassesInARow, nameof(Next.Restart))] // never catching up: asked anyway
    [InlineData(5000, 5000, 1500, 1500, 2, nameof(Next.PassAgain))] // the WAL started over meanwhile: all 1500 copied were new
    public void A_long_wal_is_handed_to_the_writer_only_once_the_passes_catch_up(
        long previousFrames, long previousCopied, long frames, long copied, int passes, string expected) =>
        Assert.Equal(Enum.Parse<Next>(expected), WalCheckpointer.After(new Pass(previousFrames, previousCopied), new Pass(frames, copied), passes, Settings));
}
