
/*
 * Checks how DataDirectory.Resolve picks, creates and reports the data directory. A given path
 * comes first, then XDG_DATA_HOME if it is absolute, then HOME. Most tests work under a temporary
 * root, and those about variables pass a lookup backed by a dictionary, so the process's real
 * environment is neither read nor changed.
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
            var wanted = Path.Combine(root, "a", "b");
            // Neither "a" nor "b" exists yet, so the missing parent has to be made as well.
            Assert.Equal(wanted, DataDirectory.Resolve(wanted));
            Assert.True(Directory.Exists(wanted));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void The_default_lives_under_the_local_application_data_folder()
    {
        // Without a lookup the location depends on the machine, so only the last part of the path
        // is checked.
        var dir = DataDirectory.Resolve(null);
        Assert.Equal("Roomrise", Path.GetFileName(dir));
        Assert.True(Directory.Exists(dir));
    }

    /// <summary>The default folder is made from XDG_DATA_HOME or HOME: when that points at a file, the failure names the variable and its value, never an option nobody gave.</summary>
    [Theory]
    [InlineData("HOME", null, ".local/share/Roomrise")]
    [InlineData("XDG_DATA_HOME", "/somewhere/home", "Roomrise")]
    public void A_variable_that_points_at_a_file_is_named_with_its_value(string variable, string? home, string under)
    {
        // On other systems the test returns at once and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var root = Directory.CreateTempSubdirectory("roomrise-data-").FullName;
        try
        {
            var file = Path.Combine(root, "a file");
            File.WriteAllText(file, "not a folder");
            var env = new Dictionary<string, string?> { [variable] = file };
            // In the XDG_DATA_HOME row HOME is set as well, so the error must name the variable
            // that was really used. In the HOME row XDG_DATA_HOME is absent and the lookup returns
            // null for it.
            if (variable != "HOME") env["HOME"] = home;
            var e = Assert.Throws<DataDirectoryException>(() => DataDirectory.Resolve(null, v => env.GetValueOrDefault(v)));
            Assert.Equal(variable, e.Origin);
            Assert.Equal(file, e.Value);
            // For HOME this is "<root>/a file/.local/share/Roomrise", which cannot be made because
            // a parent is a file. Directory holds this full path, while Value holds only what the
            // variable said.
            Assert.Equal(Path.Combine(file, under), e.Directory);
            Assert.Equal($"cannot make the data directory '{Path.Combine(file, under)}' from {variable}='{file}': '{file}' is a file, not a directory (give another with --data-dir)", e.Message);
            // The message may suggest the option, but must not quote a value for it as if the user
            // had given one.
            Assert.DoesNotContain("--data-dir '", e.Message);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_relative_XDG_DATA_HOME_is_passed_over_for_HOME_and_a_given_directory_for_both()
    {
        if (!OperatingSystem.IsLinux()) return;
        var root = Directory.CreateTempSubdirectory("roomrise-data-").FullName;
        try
        {
            var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "relative/data", ["HOME"] = root };
            Assert.Equal(Path.Combine(root, ".local", "share", "Roomrise"), DataDirectory.Resolve(null, v => env.GetValueOrDefault(v)));
            var given = Path.Combine(root, "given");
            Assert.Equal(given, DataDirectory.Resolve(given, v => env.GetValueOrDefault(v)));

            var file = Path.Combine(root, "file");
            File.WriteAllText(file, "");
            // The variables are still set, yet a given path that fails is reported as the option's
            // error, with no fallback to HOME.
            var e = Assert.Throws<DataDirectoryException>(() => DataDirectory.Resolve(file, v => env.GetValueOrDefault(v)));
            Assert.Equal(DataDirectoryException.Option, e.Origin);
            Assert.StartsWith($"--data-dir: cannot use '{file}': ", e.Message);
        }
        finally { Directory.Delete(root, true); }
    }
}
