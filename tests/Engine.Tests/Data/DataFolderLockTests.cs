/*
 * Checks that a data folder has one holder at a time: a second TryTake returns null with a reason
 * until the first is disposed. Each test instance works in its own temporary folder, which Dispose
 * removes.
 */
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Data;

public sealed class DataFolderLockTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-lock-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void A_folder_is_held_by_one_taker_until_it_lets_go_and_a_leftover_file_does_not_block()
    {
        // The file exists before anyone takes the folder, so its mere presence must not count as
        // being held.
        File.WriteAllText(Path.Combine(_dir.FullName, DataFolderLock.FileName), "left by a crash");

        var first = DataFolderLock.TryTake(_dir.FullName, out _);
        Assert.NotNull(first);
        Assert.Null(DataFolderLock.TryTake(_dir.FullName, out var why));
        Assert.Contains("is in use by another copy of the game", why);

        first!.Dispose();
        using var again = DataFolderLock.TryTake(_dir.FullName, out _);
        Assert.NotNull(again);
    }
}
