/*
 * Keeps the names of stored settings in one place: the constants are read by reflection, then the
 * game's source text is searched for string literals that repeat one of them. The search reads the
 * checkout, so the tests must run from a folder somewhere below the solution file. A second test
 * pins how ownership keys are formed.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Roomrise.Game.Tests.Core;

public sealed class StoredKeyTests
{
    private static string RepoRoot()
    {
        // Climbs from the output folder; dir turns null above the drive's root, and that ends in
        // the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Roomrise.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root was not found");
    }

    [Fact]
    public void No_stored_key_is_spelled_outside_the_key_table()
    {
        // IsLiteral keeps the const fields. Two constants with the same text would count once in
        // the set.
        var keys = typeof(PlayerPrefsConstants).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToHashSet();
        Assert.Equal(26, keys.Count);

        // Group 1 is the text between the quotes. A backslash is taken together with the next
        // character, so an escaped quote does not end the literal.
        var literal = new Regex("\"((?:[^\"\\\\]|\\\\.)*)\"");
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot(), "src", "Roomrise.Game"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") ||
                Path.GetFileName(file) == "PlayerPrefsConstants.cs"
                // the run history's line format: its JSON keys ("stars" among them) are no stored keys
                || Path.GetFileName(file) == "RunRecord.cs"
                // and the daily file's ("stars" again)
                || Path.GetFileName(file) == "DailyRecords.cs") continue;
            foreach (var (line, n) in File.ReadLines(file).Select((l, i) => (l, i + 1)))
                foreach (Match m in literal.Matches(line))
                    if (keys.Contains(m.Groups[1].Value)) offenders.Add($"{Path.GetFileName(file)}:{n}: {m.Value}");
        }
        Assert.Empty(offenders);
    }

    [Theory]
    [InlineData(0, "Item0")]
    [InlineData(7, "Item7")]
    [InlineData(50, "Item50")]
    public void Ownership_keys_are_the_prefix_and_the_plain_index(int index, string key) =>
        Assert.Equal(key, PlayerPrefsConstants.ItemKey(index));
}
