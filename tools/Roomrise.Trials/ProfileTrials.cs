using System.Security.Cryptography;

namespace Roomrise.Trials;

/// <summary>
/// Window launches on a data directory whose start-up profile was damaged after the last launch: random flipped
/// bits, a file cut short or emptied, a checksum that lies, a FIFO or a directory in its place, the marker of a
/// launch that died before its first frame. Each launch must show its frames and end (exit 0), and leave a profile
/// that is a regular file with its checksum beside it, and no marker.
/// </summary>
internal sealed class ProfileTrials
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    private readonly string program, dir;
    private readonly Random random;
    private readonly TrialFigures figures;

    public ProfileTrials(string program, string root, int seed, TrialFigures figures)
    {
        this.program = program;
        dir = Path.Combine(root, "profile");
        random = new Random(seed);
        this.figures = figures;
    }

    private string Cache => Path.Combine(dir, Roomrise.JitProfile.Folder);
    private string Profile => Path.Combine(Cache, Roomrise.JitProfile.FileName);
    private string Sum => Path.Combine(Cache, Roomrise.JitProfile.ChecksumName);
    private string Marker => Path.Combine(Cache, Roomrise.JitProfile.MarkerName);

    public void Run()
    {
        if (!Launch("the first launch")) return;
        var damages = new List<(string what, Action damage)>
        {
            ("a flipped bit", () => Flip(1)),
            ("a flipped bit", () => Flip(1)),
            ("eight flipped bits", () => Flip(8)),
            ("cut short", () => Cut(random.Next(1, 90) / 100.0)),
            ("emptied", () => Cut(0)),
            ("a checksum that lies", () => File.WriteAllText(Sum, new string('0', 64) + "\n")),
            ("a FIFO in its place", () => { File.Delete(Profile); SignalTrials.Tool("mkfifo", $"\"{Profile}\"", out _); }),
            ("a directory in its place", () => { File.Delete(Profile); Directory.CreateDirectory(Profile); }),
            ("the marker of a launch that died", () => File.WriteAllText(Marker, "1\n")),
        };
        foreach (var (what, damage) in damages)
        {
            if (RegularFile.KindOf(Profile) != "regular file") continue; // the launch before left none to damage (already counted)
            damage();
            Launch(what);
        }
    }

    private void Flip(int bits)
    {
        var bytes = File.ReadAllBytes(Profile);
        for (int i = 0; i < bits; i++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
        File.WriteAllBytes(Profile, bytes);
    }

    private void Cut(double keep)
    {
        using var f = new FileStream(Profile, FileMode.Open, FileAccess.Write);
        f.SetLength((long)(f.Length * keep));
    }

    /// <summary>One window launch of a few frames; false when it went wrong (counted).</summary>
    private bool Launch(string what)
    {
        figures.Ran();
        var (code, stderr) = ProgramRun.Complete(program, new[] { "--seed", "1", "--frames", "5", "--data-dir", dir }, Bound);
        if (code != 0)
        {
            figures.Failed(ProgramRun.KindOf(code, stderr), $"start-up profile, {what}: exit code {code?.ToString() ?? "none (hung)"}: {stderr.Split('\n')[0]}");
            return false;
        }
        string? wrong = RegularFile.KindOf(Profile) != "regular file" ? "no profile was left"
            : !File.Exists(Sum) ? "no checksum was left beside the profile"
            : File.ReadAllText(Sum).Trim() != Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Profile))) ? "the checksum left is not the profile's"
            : File.Exists(Marker) ? "the marker of a launch before its first frame stayed"
            : null;
        if (wrong is null) return true;
        figures.Failed("lost", $"start-up profile, {what}: {wrong}");
        return false;
    }
}
