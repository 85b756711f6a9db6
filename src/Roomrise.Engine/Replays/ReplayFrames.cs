using System.Collections;
using System.Numerics;

namespace Roomrise.Engine.Replays;

/// <summary>
/// The frames of a recorded run, kept packed: a stretch of equal frames (<see cref="ReplayFrame.SameAs"/>) is one
/// entry with its length, and an entry is the frame as the replay file writes it (a flags byte, the time in ticks,
/// and only what changed: the pointer when it moved, the scroll, the keys pressed, the held keys when they changed).
/// An idle run costs a few bytes for all its frames, a window's run (whose frame times differ from frame to frame)
/// about five bytes a frame. Reading gives each frame back exactly (a frame of a stretch is one shared record, read
/// only); reading the frames in order, as a playback does, unpacks each entry once. Adding is for one thread;
/// reading, once the adding is done, for any number.
/// </summary>
public sealed class ReplayFrames : IReadOnlyList<ReplayFrame>
{
    /// <summary>Entries between two places reading can start from (each place keeps the pointer and held keys there).</summary>
    private const int EntriesPerMark = 64;

    private byte[] bytes = new byte[64];
    private int length;
    private int count;
    private int entries;
    /// <summary>The last entry's frame and how many frames it stands for (its length is written when the next entry starts).</summary>
    private ReplayFrame? last;
    private int lastRun;
    private int lastStart;
    /// <summary>The pointer and held keys after the entries written so far (an entry writes them only when they changed).</summary>
    private Vector2 at;
    private KeyCode[] held = Array.Empty<KeyCode>();
    private readonly List<Mark> marks = new();
    /// <summary>The entry read last (reading on from it is the usual way), while no frame was added since.</summary>
    private Cursor? cursor;
    private int version;

    /// <summary>Where reading can start: the entry's first frame, its byte offset, and the pointer and held keys before it.</summary>
    private readonly record struct Mark(int Frame, int Offset, Vector2 At, KeyCode[] Held);

    /// <summary>One unpacked entry: its frames (from <see cref="Start"/>, <see cref="Run"/> of them), and where the next one begins.</summary>
    private sealed record Cursor(int Version, int Entry, int Start, int Run, ReplayFrame Frame, int Next, Vector2 At, KeyCode[] Held);

    public ReplayFrames() { }

    public ReplayFrames(IEnumerable<ReplayFrame> frames)
    {
        foreach (var f in frames) Add(f);
    }

    public int Count => count;

    /// <summary>Bytes the packed frames take (their entries, not counting the places reading starts from).</summary>
    public int PackedBytes => length;

    /// <summary>Entries: stretches of equal frames.</summary>
    public int Entries => entries;

    /// <summary>Adds the next frame (the record is not changed from now on: an equal frame after it may be kept as it).</summary>
    public void Add(ReplayFrame frame)
    {
        version++;
        if (last is not null && last.SameAs(frame))
        {
            lastRun++;
            count++;
            return;
        }
        if (last is not null) WriteInt(lastRun - 1);
        if (entries % EntriesPerMark == 0) marks.Add(new Mark(count, length, at, held));
        Encode(frame);
        last = frame;
        lastRun = 1;
        lastStart = count;
        entries++;
        count++;
    }

    public ReplayFrame this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {count} frames");
            var c = cursor;
            if (c is not null && c.Version != version) c = null;
            if (c is not null && index >= c.Start && index < c.Start + c.Run) return c.Frame;
            if (c is null || index < c.Start)
            {
                int m = MarkFor(index);
                var mark = marks[m];
                c = Read(m * EntriesPerMark, mark.Frame, mark.Offset, mark.At, mark.Held);
            }
            else c = Next(c);
            while (index >= c.Start + c.Run) c = Next(c);
            cursor = c;
            return c.Frame;
        }
    }

    public IEnumerator<ReplayFrame> GetEnumerator()
    {
        if (count == 0) yield break;
        var c = Read(0, 0, 0, Vector2.Zero, Array.Empty<KeyCode>());
        while (true)
        {
            for (int i = 0; i < c.Run; i++) yield return c.Frame;
            if (c.Start + c.Run >= count) yield break;
            c = Next(c);
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The last mark at or before the frame.</summary>
    private int MarkFor(int index)
    {
        int lo = 0, hi = marks.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >>> 1;
            if (marks[mid].Frame <= index) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private Cursor Next(Cursor c) => Read(c.Entry + 1, c.Start + c.Run, c.Next, c.At, c.Held);

    /// <summary>Unpacks the entry that starts at that offset, with the pointer and held keys before it.</summary>
    private Cursor Read(int entry, int start, int offset, Vector2 pointer, KeyCode[] keys)
    {
        int p = offset;
        byte flags = bytes[p++];
        var frame = new ReplayFrame
        {
            PointerDown = (flags & 1) != 0,
            PointerHeld = (flags & 2) != 0,
            PointerUp = (flags & 4) != 0,
            FocusLost = (flags & 128) != 0,
            Ticks = ReadInt(ref p),
        };
        if ((flags & 8) != 0)
        {
            pointer = new Vector2(ReadFloat(ref p), ReadFloat(ref p));
        }
        frame.PointerPosition = pointer;
        if ((flags & 16) != 0) frame.ScrollDelta = ReadFloat(ref p);
        if ((flags & 32) != 0) frame.KeysDown = ReadKeys(ref p);
        if ((flags & 64) != 0) keys = ReadKeys(ref p);
        frame.KeysHeld = keys;
        int run;
        if (entry == entries - 1) run = lastRun;
        else run = ReadInt(ref p) + 1;
        return new Cursor(version, entry, start, run, frame, p, pointer, keys);
    }

    /// <summary>The frame as the replay file writes it, against the pointer and held keys before it.</summary>
    private void Encode(ReplayFrame f)
    {
        bool moved = f.PointerPosition != at, turned = f.ScrollDelta != 0, pressed = f.KeysDown.Length > 0, heldChanged = !f.KeysHeld.AsSpan().SequenceEqual(held);
        WriteByte((byte)((f.PointerDown ? 1 : 0) | (f.PointerHeld ? 2 : 0) | (f.PointerUp ? 4 : 0) | (moved ? 8 : 0)
            | (turned ? 16 : 0) | (pressed ? 32 : 0) | (heldChanged ? 64 : 0) | (f.FocusLost ? 128 : 0)));
        WriteInt(f.Ticks);
        if (moved) { WriteFloat(f.PointerPosition.X); WriteFloat(f.PointerPosition.Y); at = f.PointerPosition; }
        if (turned) WriteFloat(f.ScrollDelta);
        if (pressed) WriteKeys(f.KeysDown);
        if (heldChanged) { WriteKeys(f.KeysHeld); held = f.KeysHeld; }
    }

    private void Room(int more)
    {
        if (length + more <= bytes.Length) return;
        Array.Resize(ref bytes, Math.Max(bytes.Length * 2, length + more));
    }

    private void WriteByte(byte b)
    {
        Room(1);
        bytes[length++] = b;
    }

    private void WriteInt(int value)
    {
        Room(5);
        uint v = (uint)value;
        while (v >= 0x80)
        {
            bytes[length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        bytes[length++] = (byte)v;
    }

    private void WriteFloat(float f)
    {
        Room(4);
        BitConverter.TryWriteBytes(bytes.AsSpan(length), BitConverter.SingleToInt32Bits(f));
        length += 4;
    }

    private void WriteKeys(KeyCode[] keys)
    {
        WriteInt(keys.Length);
        foreach (var k in keys) WriteInt((int)k);
    }

    private int ReadInt(ref int p)
    {
        uint v = 0;
        int shift = 0;
        byte b;
        do
        {
            b = bytes[p++];
            v |= (uint)(b & 0x7F) << shift;
            shift += 7;
        } while ((b & 0x80) != 0);
        return (int)v;
    }

    private float ReadFloat(ref int p)
    {
        float f = BitConverter.Int32BitsToSingle(BitConverter.ToInt32(bytes, p));
        p += 4;
        return f;
    }

    private KeyCode[] ReadKeys(ref int p)
    {
        int n = ReadInt(ref p);
        if (n == 0) return Array.Empty<KeyCode>();
        var keys = new KeyCode[n];
        for (int i = 0; i < n; i++) keys[i] = (KeyCode)ReadInt(ref p);
        return keys;
    }
}
