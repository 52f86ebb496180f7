/*
 * Checks that a data folder has one holder at a time: TryTake returns a disposable lock, or null
 * with a message for the player, and disposing the lock frees the folder.
 */
using Curbside.Engine.Persistence;

namespace Curbside.Engine.Tests.Persistence;

public sealed class DataFolderLockTests
{
    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_until_the_first_lets_go()
    {
        using var dir = new TempFolder();
        var first = DataFolderLock.TryTake(dir.Path, out var problem);
        Assert.NotNull(first);
        Assert.Null(problem);

        Assert.Null(DataFolderLock.TryTake(dir.Path, out problem));
        Assert.Contains("another copy", problem);
        Assert.Contains(dir.Path, problem);
        Assert.Contains("--data-dir", problem);

        // The first lock is still held at this point, so a success here shows that locks are kept
        // per folder.
        using (var other = new TempFolder()) using (var elsewhere = DataFolderLock.TryTake(other.Path, out _)) Assert.NotNull(elsewhere);

        first.Dispose();
        using var again = DataFolderLock.TryTake(dir.Path, out _);
        Assert.NotNull(again);
    }
}
