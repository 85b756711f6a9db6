using System.Diagnostics;

namespace Roomrise.Game.Tests.Host;

/// <summary>
/// The program started by a user who may not write to its data directory, which holds a settings.json that cannot
/// be read: it must start, say once why it cannot keep progress there, and leave the file as it is.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class UnwritableDataDirectoryTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("roomrise-unwritable-").FullName;

    public void Dispose()
    {
        foreach (var d in Directory.GetDirectories(root, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(d, (UnixFileMode)0x1ED);
        Directory.Delete(root, true);
    }

    /// <summary>Runs only where a user without write access can be had: this user when it is not root (root writes
    /// everywhere), else "nobody" through setpriv, and only when that user can read the built program.</summary>
    public sealed class AsUserWithoutWriteAccessFactAttribute : FactAttribute
    {
        public AsUserWithoutWriteAccessFactAttribute()
        {
            if (!OperatingSystem.IsLinux()) Skip = "needs Linux file modes";
            else if (IsRoot && !File.Exists(SetPriv)) Skip = "running as root without setpriv: no user to whom the directory is read-only";
            else if (IsRoot && !OthersCanRun(typeof(Launcher).Assembly.Location)) Skip = "the built program is not readable by other users here";
        }
    }

    private const string SetPriv = "/usr/bin/setpriv";
    private static bool IsRoot => Environment.UserName == "root";

    private static bool OthersCanRun(string dll)
    {
        if (!File.GetUnixFileMode(dll).HasFlag(UnixFileMode.OtherRead)) return false;
        var dotnetDir = Path.GetDirectoryName(Environment.ProcessPath) ?? "/";
        foreach (var start in new[] { Path.GetDirectoryName(dll)!, dotnetDir })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
                if (!d.UnixFileMode.HasFlag(UnixFileMode.OtherExecute)) return false;
        return true;
    }

    [AsUserWithoutWriteAccessFact]
    public void A_bad_settings_file_in_a_read_only_directory_is_left_alone_and_the_game_runs()
    {
        File.SetUnixFileMode(root, (UnixFileMode)0x1ED); // 755: the other user reaches the data directory
        foreach (bool backup in new[] { false, true })
        {
            var data = Directory.CreateDirectory(Path.Combine(root, backup ? "with-backup" : "no-backup")).FullName;
            File.WriteAllText(Path.Combine(data, "settings.json"), "{bad");
            if (backup) File.WriteAllText(Path.Combine(data, "settings.json.bak"), "{\"int\":{\"stars\":40}}");
            foreach (var f in Directory.GetFiles(data)) File.SetUnixFileMode(f, (UnixFileMode)0x124); // 444
            File.SetUnixFileMode(data, (UnixFileMode)0x16D); // 555

            var (code, stderr) = RunWithoutWriteAccess("--headless", "--frames", "30", "--seed", "1", "--data-dir", data);

            Assert.True(code == 0, $"backup {backup}: exit {code}: {stderr}");
            Assert.DoesNotContain("Unhandled exception", stderr);
            var said = Assert.Single(stderr.Split('\n'), l => l.Contains("progress will not be saved"));
            Assert.Contains("settings.json could not be read", said);
            Assert.Contains("denied", said);
            Assert.Equal("{bad", File.ReadAllText(Path.Combine(data, "settings.json")));
            Assert.Empty(Directory.GetFileSystemEntries(data, "settings.json.corrupt-*"));
        }
    }

    private static (int code, string stderr) RunWithoutWriteAccess(params string[] args)
    {
        var psi = new ProcessStartInfo(IsRoot ? SetPriv : "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (IsRoot)
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", Environment.ProcessPath ?? "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(typeof(Launcher).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = Path.GetTempPath();
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var p = ChildProcess.Start(psi); // ended on the way out, whatever happens
        var stdout = p.Process.StandardOutput.ReadToEndAsync();
        var stderr = p.Process.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) Assert.Fail("the program did not end");
        p.Process.WaitForExit();
        _ = stdout.Result;
        return (p.ExitCode, stderr.Result);
    }
}
