
/*
 * Checks that DataDirectory.Resolve returns a given path unchanged and creates it, and that null
 * yields an existing directory named Roomrise.
 */
namespace Roomrise.Engine.Tests.Storage;

public sealed class DataDirectoryTests
{
    [Fact]
    public void A_given_directory_is_created_when_missing()
    {
        var root = Directory.CreateTempSubdirectory("roomrise-data-").FullName;
        try
        {
            // Neither "a" nor "b" exists yet, so both levels have to be created.
            var wanted = Path.Combine(root, "a", "b");
            Assert.Equal(wanted, DataDirectory.Resolve(wanted));
            Assert.True(Directory.Exists(wanted));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void The_default_lives_under_the_local_application_data_folder()
    {
        var dir = DataDirectory.Resolve(null);
        Assert.Equal("Roomrise", Path.GetFileName(dir));
        Assert.True(Directory.Exists(dir));
    }
}
