/*
 * Shows that TryAcquire gives a folder to one holder and null to the next, until the first lock is
 * disposed and the folder is free again.
 */
using Coil.Engine.Persistence;

namespace Coil.Engine.Tests.Persistence;

public class DataFolderLockTests
{
    [Fact]
    public void A_folder_has_one_owner_at_a_time()
    {
        using var dir = new TempFolder();
        using (var first = DataFolderLock.TryAcquire(dir.Path))
        {
            Assert.NotNull(first);
            Assert.True(first.Held);
            Assert.Null(DataFolderLock.TryAcquire(dir.Path));
        }
        using var again = DataFolderLock.TryAcquire(dir.Path);
        Assert.NotNull(again);
    }
}
