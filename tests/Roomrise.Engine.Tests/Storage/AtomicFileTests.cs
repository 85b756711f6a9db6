/*
 * Exercises AtomicFile on real files in a temporary directory that each test gets for itself and
 * Dispose removes. Three situations are covered: a write that succeeds, one whose callback throws
 * halfway, and one that finds a temporary file already there. Each test ends by listing the
 * directory, so a leftover file under any name fails it, not only one at TempPathOf.
 */
using System.Text;

namespace Roomrise.Engine.Tests.Storage;

/// <summary>Replacing a real file whole: the new content or the old, never half, and no temporary file left behind.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-atomic-").FullName;
    private string PathOf(string name) => Path.Combine(dir, name);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Each way of writing produces the same 12 bytes, so one test body serves them all. The bool
    /// only labels the failure message; the durable setting in force is the one inside the
    /// delegate.
    /// </summary>
    public static TheoryData<string, bool, Action<string>> Writes => new()
    {
        { "bytes", false, p => AtomicFile.Write(p, "new content\n"u8.ToArray(), durable: false) },
        { "bytes, durably", true, p => AtomicFile.Write(p, "new content\n"u8.ToArray(), durable: true) },
        { "text", false, p => AtomicFile.WriteText(p, "new content\n", durable: false) },
        { "a stream writer", true, p => AtomicFile.Write(p, s => { s.Write("new "u8); s.Write("content\n"u8); }, durable: true) },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_write_replaces_the_file_whole_and_leaves_nothing_beside_it(string how, bool durable, Action<string> write)
    {
        var path = PathOf("state.json");
        // At 41 bytes the old text is longer than the new, so writing over it without cutting it
        // short would leave a visible tail. The reader shares Delete because Windows would
        // otherwise not let an open file be replaced.
        File.WriteAllText(path, "the old content, longer than the new one\n");
        // a reader that opened the file before the write keeps reading the old one: it was replaced, not rewritten
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        write(path);

        Assert.True(File.ReadAllBytes(path).SequenceEqual("new content\n"u8.ToArray()), $"{how} (durable: {durable})");
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(dir));
        using var old = new StreamReader(reader);
        Assert.Equal("the old content, longer than the new one\n", old.ReadToEnd());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_write_that_throws_leaves_the_old_file_as_it_was_and_no_temporary_file(bool oldFileThere)
    {
        var path = PathOf("history.json");
        if (oldFileThere) File.WriteAllText(path, "kept");
        var failure = new IOException("No space left on device");

        var thrown = Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            s.Write("half of the new"u8);
            // Pushes the first half out before the failure, so there is partial output to clean
            // up.
            s.Flush();
            throw failure;
        }, durable: true));

        // The callback's own exception must come through, not a wrapper around it.
        Assert.Same(failure, thrown);
        // Null stands for no file on both sides: a failed first write must not create one.
        Assert.Equal(oldFileThere ? "kept" : null, File.Exists(path) ? File.ReadAllText(path) : null);
        Assert.False(File.Exists(AtomicFile.TempPathOf(path)), "the temporary file was left behind");
        Assert.Equal(oldFileThere ? 1 : 0, Directory.GetFileSystemEntries(dir).Length);
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_written_over_and_the_text_has_no_byte_order_mark()
    {
        var path = PathOf("daily.json");
        File.WriteAllText(path, "before");
        File.WriteAllText(AtomicFile.TempPathOf(path), "a half-written file from a run that was killed, longer than the new one");

        AtomicFile.WriteText(path, "é", durable: false);

        // "é" is two bytes in UTF-8, and GetBytes adds no byte order mark, so a mark or any rest
        // of the longer leftover would break the match.
        Assert.Equal(Encoding.UTF8.GetBytes("é"), File.ReadAllBytes(path));
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(dir));
    }
}
