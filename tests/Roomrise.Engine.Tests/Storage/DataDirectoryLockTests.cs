/*
 * Checks the three outcomes of DataDirectoryLock.TryTake: a held lock, null when another holder
 * has the directory, and an object with Held false when the lock file cannot be opened. Callers
 * must tell the last two apart, since only null means the directory is in use.
 */
namespace Roomrise.Engine.Tests.Storage;

/// <summary>The data directory's lock within one process (two real processes: the program's own tests).</summary>
public sealed class DataDirectoryLockTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-lock-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void One_holder_at_a_time_and_the_next_may_take_it_once_it_is_let_go()
    {
        using (var first = DataDirectoryLock.TryTake(dir, out var unlocked))
        {
            Assert.NotNull(first);
            Assert.True(first.Held);
            Assert.Null(unlocked);
            // The first lock is still open here, so even the same process is turned away.
            Assert.Null(DataDirectoryLock.TryTake(dir, out _));
            // another directory is another lock
            var other = Directory.CreateDirectory(Path.Combine(dir, "other")).FullName;
            using var second = DataDirectoryLock.TryTake(other, out _);
            Assert.True(second?.Held);
        }
        // Leaving the using block above disposed the first lock, which frees the directory.
        using var again = DataDirectoryLock.TryTake(dir, out _);
        Assert.True(again?.Held);
        Assert.True(File.Exists(Path.Combine(dir, DataDirectoryLock.FileName)));
    }

    [Fact]
    public void A_lock_file_that_cannot_be_opened_leaves_the_directory_usable_without_a_lock()
    {
        Directory.CreateDirectory(Path.Combine(dir, DataDirectoryLock.FileName)); // a directory where the file should be
        using var taken = DataDirectoryLock.TryTake(dir, out var unlocked);
        Assert.NotNull(taken);
        Assert.False(taken.Held);
        // The out value is set only in this case; with a lock held it is null.
        Assert.NotNull(unlocked);
    }
}
