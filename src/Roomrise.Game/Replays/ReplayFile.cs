using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Roomrise.Game.Replays;

/// <summary>
/// The replay file: a header that says what it is and who made it, then the run, deflated.
///
/// <code>
/// 8 bytes   magic: 0x89 'R' 'R' 'E' 'P' '\r' '\n' 0x1A
/// u16       format version (1)
/// u8 + n    the build's version, ASCII ("0.9.0")
/// 32 bytes  the game rules' fingerprint (SHA-256, <see cref="GameRules"/>)
/// u32       length of the run's bytes, inflated
/// u32       length of the deflated bytes that follow
/// 8 bytes   the first 8 bytes of SHA-256 over the inflated run
/// ...       the run, deflated (raw deflate)
/// </code>
///
/// The run (little-endian; "varint" is 7 bits a byte, low first; "zigzag" a signed varint):
/// seed (zigzag), flags (1 crazy, 2 tutorial done, 4 revived), palette, character, score, stars (varints), what
/// ended it (varint length, UTF-8); the engine's clock (frame count varint, then four doubles: time, real time,
/// physics remainder, time scale); the settings (count, then each: type 0 int / 1 float / 2 string, key, value);
/// the frames (count, then each: a flags byte (1 pointer down, 2 held, 4 up, 8 a new pointer position follows,
/// 16 a wheel turn follows, 32 keys went down, 64 the held keys changed, 128 the window had lost the focus), the
/// frame's real time in ticks of 1/60000 s (varint), then what the flags announce: two floats, a float, a count
/// and key codes, a count and key codes); the outside answers (count, then each: frames since the last answer,
/// the question, 0 or 1); the outside events (count, then each: frames since the last event, the event's code).
/// </summary>
public static class ReplayFile
{
    public const ushort FormatVersion = 1;
    /// <summary>No replay is larger: a ten-minute run takes well under 1 MB.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;
    /// <summary>No run inflates to more (a deflated file cannot claim gigabytes).</summary>
    public const int MaxRunBytes = 64 * 1024 * 1024;
    public const string Extension = ".replay";

    private static readonly byte[] Magic = { 0x89, (byte)'R', (byte)'R', (byte)'E', (byte)'P', (byte)'\r', (byte)'\n', 0x1A };
    private const int FingerprintBytes = 32, CheckBytes = 8;

    // ---------------------------------------------------------------- writing

    public static byte[] Write(Replay replay)
    {
        var run = RunBytes(replay);
        var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(run);
        var file = new MemoryStream();
        var w = new BinaryWriter(file);
        w.Write(Magic);
        w.Write(FormatVersion);
        var version = Encoding.ASCII.GetBytes(replay.BuildVersion);
        w.Write((byte)Math.Min(version.Length, 255));
        w.Write(version, 0, Math.Min(version.Length, 255));
        var rules = new byte[FingerprintBytes];
        replay.Rules.AsSpan(0, Math.Min(replay.Rules.Length, FingerprintBytes)).CopyTo(rules);
        w.Write(rules);
        w.Write((uint)run.Length);
        w.Write((uint)packed.Length);
        w.Write(SHA256.HashData(run), 0, CheckBytes);
        w.Write(packed.GetBuffer(), 0, (int)packed.Length);
        w.Flush();
        return file.ToArray();
    }

    private static byte[] RunBytes(Replay r)
    {
        var stream = new MemoryStream();
        var w = new BinaryWriter(stream, Encoding.UTF8);
        Zigzag(w, r.Seed);
        w.Write((byte)((r.Crazy ? 1 : 0) | (r.TutorialDone ? 2 : 0) | (r.Revived ? 4 : 0)));
        w.Write7BitEncodedInt(r.Palette);
        w.Write7BitEncodedInt(r.Character);
        w.Write7BitEncodedInt(r.Score);
        w.Write7BitEncodedInt(r.Stars);
        w.Write(r.Killer);
        w.Write7BitEncodedInt(r.Clock.FrameCount);
        w.Write(r.Clock.Now);
        w.Write(r.Clock.UnscaledNow);
        w.Write(r.Clock.Accumulator);
        w.Write(r.Clock.TimeScale);

        w.Write7BitEncodedInt(r.Settings.Count);
        foreach (var (key, value) in r.Settings)
        {
            switch (value)
            {
                case int i: w.Write((byte)0); w.Write(key); Zigzag(w, i); break;
                case float f: w.Write((byte)1); w.Write(key); w.Write(f); break;
                default: w.Write((byte)2); w.Write(key); w.Write(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? ""); break;
            }
        }

        w.Write7BitEncodedInt(r.Frames.Count);
        var at = Vector2.Zero;
        var held = Array.Empty<KeyCode>();
        foreach (var f in r.Frames)
        {
            bool moved = f.PointerPosition != at, turned = f.ScrollDelta != 0, keys = f.KeysDown.Length > 0, heldChanged = !f.KeysHeld.AsSpan().SequenceEqual(held);
            w.Write((byte)((f.PointerDown ? 1 : 0) | (f.PointerHeld ? 2 : 0) | (f.PointerUp ? 4 : 0) | (moved ? 8 : 0)
                | (turned ? 16 : 0) | (keys ? 32 : 0) | (heldChanged ? 64 : 0) | (f.FocusLost ? 128 : 0)));
            w.Write7BitEncodedInt(f.Ticks);
            if (moved) { w.Write(f.PointerPosition.X); w.Write(f.PointerPosition.Y); at = f.PointerPosition; }
            if (turned) w.Write(f.ScrollDelta);
            if (keys) Keys(w, f.KeysDown);
            if (heldChanged) { Keys(w, f.KeysHeld); held = f.KeysHeld; }
        }

        w.Write7BitEncodedInt(r.Answers.Count);
        int last = 0;
        foreach (var a in r.Answers)
        {
            w.Write7BitEncodedInt(a.Frame - last);
            last = a.Frame;
            w.Write((byte)a.Question);
            w.Write((byte)(a.Value ? 1 : 0));
        }
        w.Write7BitEncodedInt(r.Events.Count);
        last = 0;
        foreach (var e in r.Events)
        {
            w.Write7BitEncodedInt(e.Frame - last);
            last = e.Frame;
            w.Write(e.Code);
        }
        w.Flush();
        return stream.ToArray();
    }

    private static void Zigzag(BinaryWriter w, int v) => w.Write7BitEncodedInt((v << 1) ^ (v >> 31));
    private static int Zigzag(BinaryReader r) { int z = r.Read7BitEncodedInt(); return (int)((uint)z >> 1) ^ -(z & 1); }

    private static void Keys(BinaryWriter w, KeyCode[] keys)
    {
        w.Write7BitEncodedInt(keys.Length);
        foreach (var k in keys) w.Write7BitEncodedInt((int)k);
    }

    // ---------------------------------------------------------------- reading

    /// <summary>Reads a replay file; anything wrong with it throws a <see cref="ReplayFileException"/> whose message says what.</summary>
    public static Replay Read(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path)) throw new ReplayFileException(ReplayProblem.Unreadable, "cannot read it: it is a folder, not a file");
            if (!info.Exists) throw new ReplayFileException(ReplayProblem.Unreadable, "cannot read it: there is no such file");
            if (info.Length > MaxFileBytes) throw TooLarge(info.Length);
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // read at most one byte past the cap: a file that grew meanwhile is still refused, not read whole
            var buffer = new byte[Math.Min(stream.Length, MaxFileBytes) + 1];
            int n = 0, got;
            while (n < buffer.Length && (got = stream.Read(buffer, n, buffer.Length - n)) > 0) n += got;
            if (n > MaxFileBytes) throw TooLarge(n);
            bytes = buffer.AsSpan(0, n).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException(ReplayProblem.Unreadable, $"cannot read it: {MessageText.Safe(e.Message)}", e);
        }
        return Read(bytes);
    }

    /// <summary>
    /// Whether the file looks like a replay this build plays: its header (the magic, the format, the rules' fingerprint)
    /// checks out. Cheap: the run itself is read when it is watched.
    /// </summary>
    public static bool Playable(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes) return false;
            var head = new byte[Magic.Length + 2 + 1 + 255 + FingerprintBytes];
            int n = 0, got;
            while (n < head.Length && (got = stream.Read(head, n, head.Length - n)) > 0) n += got;
            if (n < Magic.Length + 3 || !head.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return false;
            if (BitConverter.ToUInt16(head, Magic.Length) != FormatVersion) return false;
            int rulesAt = Magic.Length + 3 + head[Magic.Length + 2];
            return n >= rulesAt + FingerprintBytes && head.AsSpan(rulesAt, FingerprintBytes).SequenceEqual(GameRules.Fingerprint);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    private static ReplayFileException TooLarge(long length) =>
        new(ReplayProblem.TooLarge, $"too large for a replay ({length} bytes; a replay is at most {MaxFileBytes / (1024 * 1024)} MiB)");

    /// <summary>Reads a replay from its bytes (see <see cref="Read(string)"/>).</summary>
    public static Replay Read(byte[] bytes)
    {
        if (bytes.Length > MaxFileBytes) throw TooLarge(bytes.Length);
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayFileException(ReplayProblem.NotAReplay, "not a replay (it does not begin as one)");
        var header = new BinaryReader(new MemoryStream(bytes, Magic.Length, bytes.Length - Magic.Length));
        ushort format;
        string version;
        byte[] rules;
        uint runLength, packedLength;
        byte[] check;
        try
        {
            format = header.ReadUInt16();
            int versionLength = header.ReadByte();
            var versionBytes = header.ReadBytes(versionLength);
            if (versionBytes.Length < versionLength) throw new EndOfStreamException();
            if (versionBytes.Any(b => b < 0x20 || b > 0x7E)) throw new ReplayFileException(ReplayProblem.Damaged, "damaged (its build version is not text)");
            version = Encoding.ASCII.GetString(versionBytes);
            if (format != FormatVersion) throw OtherBuild(version, $"replay format {format}; this build reads format {FormatVersion}");
            rules = Exactly(header, FingerprintBytes);
            runLength = header.ReadUInt32();
            packedLength = header.ReadUInt32();
            check = Exactly(header, CheckBytes);
        }
        catch (EndOfStreamException e)
        {
            throw new ReplayFileException(ReplayProblem.CutShort, $"cut short ({bytes.Length} bytes end inside its header)", e);
        }
        if (!rules.AsSpan().SequenceEqual(GameRules.Fingerprint))
            throw OtherBuild(version, "its game rules (rooms, palettes or tuning) differ from this build's");

        long bodyAt = Magic.Length + header.BaseStream.Position;
        long expected = bodyAt + packedLength;
        if (bytes.Length < expected) throw new ReplayFileException(ReplayProblem.CutShort, $"cut short ({bytes.Length} of its {expected} bytes)");
        if (bytes.Length > expected) throw new ReplayFileException(ReplayProblem.Damaged, $"damaged ({bytes.Length - expected} bytes past its end)");
        if (runLength > MaxRunBytes) throw new ReplayFileException(ReplayProblem.Damaged, $"damaged (it claims a run of {runLength} bytes)");

        var run = Inflate(bytes, (int)bodyAt, (int)packedLength, (int)runLength);
        if (!SHA256.HashData(run).AsSpan(0, CheckBytes).SequenceEqual(check))
            throw new ReplayFileException(ReplayProblem.Damaged, "damaged (its check sum does not match its content)");
        try
        {
            var replay = ReadRun(run);
            replay.BuildVersion = version;
            replay.Rules = rules;
            return replay;
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or InvalidDataException or OverflowException or ArgumentException or DecoderFallbackException)
        {
            throw new ReplayFileException(ReplayProblem.Damaged, $"damaged ({MessageText.Safe(e.Message)})", e);
        }
    }

    /// <summary>The one line for a replay of another build: its version when it differs from this one's, else what differs.</summary>
    private static ReplayFileException OtherBuild(string version, string what)
    {
        string ours = MenuScene.Version;
        return new ReplayFileException(ReplayProblem.OtherRules, version != ours
            ? $"recorded by Roomrise {version}; this build is {ours}"
            : $"recorded by this version of Roomrise ({version}) with other rules: {what}");
    }

    private static byte[] Exactly(BinaryReader r, int count)
    {
        var b = r.ReadBytes(count);
        if (b.Length < count) throw new EndOfStreamException();
        return b;
    }

    private static byte[] Inflate(byte[] bytes, int offset, int count, int runLength)
    {
        var run = new byte[runLength];
        try
        {
            using var inflate = new DeflateStream(new MemoryStream(bytes, offset, count), CompressionMode.Decompress);
            int n = 0, got;
            while (n < run.Length && (got = inflate.Read(run, n, run.Length - n)) > 0) n += got;
            if (n < run.Length) throw new ReplayFileException(ReplayProblem.Damaged, $"damaged (its run inflates to {n} bytes, not {run.Length})");
            // one byte more than it claims is a damaged file too
            if (inflate.Read(new byte[1], 0, 1) > 0) throw new ReplayFileException(ReplayProblem.Damaged, $"damaged (its run inflates past its {run.Length} bytes)");
        }
        catch (InvalidDataException e)
        {
            throw new ReplayFileException(ReplayProblem.Damaged, "damaged (its run does not inflate)", e);
        }
        return run;
    }

    private static Replay ReadRun(byte[] run)
    {
        var r = new BinaryReader(new MemoryStream(run), new UTF8Encoding(false, throwOnInvalidBytes: true));
        var replay = new Replay { Seed = Zigzag(r) };
        byte flags = r.ReadByte();
        if (flags > 7) throw new FormatException("unknown run flags");
        replay.Crazy = (flags & 1) != 0;
        replay.TutorialDone = (flags & 2) != 0;
        replay.Revived = (flags & 4) != 0;
        replay.Palette = InRange(r.Read7BitEncodedInt(), 0, PaletteTable.Highest, "palette");
        replay.Character = InRange(r.Read7BitEncodedInt(), 0, CharacterTable.Count - 1, "character");
        replay.Score = r.Read7BitEncodedInt();
        replay.Stars = r.Read7BitEncodedInt();
        replay.Killer = r.ReadString();
        int frameCount = r.Read7BitEncodedInt();
        double now = Finite(r.ReadDouble()), unscaled = Finite(r.ReadDouble()), remainder = Finite(r.ReadDouble()), scale = Finite(r.ReadDouble());
        if (now < 0 || unscaled < 0 || remainder < 0 || remainder > FrameTiming.FixedStep * 8 || scale < 0) throw new FormatException("its clock is out of range");
        replay.Clock = new EngineClockState(frameCount, now, unscaled, remainder, scale);

        int settings = Count(r, 3);
        for (int i = 0; i < settings; i++)
        {
            byte type = r.ReadByte();
            string key = r.ReadString();
            object value = type switch
            {
                0 => Zigzag(r),
                1 => Finite(r.ReadSingle()),
                2 => r.ReadString(),
                _ => throw new FormatException($"setting \"{MessageText.Safe(key)}\" has an unknown type"),
            };
            replay.Settings.Add(new(key, value));
        }

        int frames = Count(r, 2);
        replay.Frames = new ReplayFrames();
        var at = Vector2.Zero;
        var held = Array.Empty<KeyCode>();
        for (int i = 0; i < frames; i++)
        {
            byte f = r.ReadByte();
            var frame = new ReplayFrame
            {
                PointerDown = (f & 1) != 0,
                PointerHeld = (f & 2) != 0,
                PointerUp = (f & 4) != 0,
                FocusLost = (f & 128) != 0,
                Ticks = InRange(r.Read7BitEncodedInt(), 0, FrameTiming.MaxFrameTicks, "frame time"),
            };
            if ((f & 8) != 0) at = new Vector2(Finite(r.ReadSingle()), Finite(r.ReadSingle()));
            frame.PointerPosition = at;
            if ((f & 16) != 0) frame.ScrollDelta = Finite(r.ReadSingle());
            if ((f & 32) != 0) frame.KeysDown = Keys(r);
            if ((f & 64) != 0) held = Keys(r);
            frame.KeysHeld = held;
            replay.Frames.Add(frame);
        }

        int answers = Count(r, 3), last = 0;
        for (int i = 0; i < answers; i++)
        {
            last = checked(last + r.Read7BitEncodedInt());
            var question = (OutsideQuestion)r.ReadByte();
            if (!Enum.IsDefined(question)) throw new FormatException("an outside answer of an unknown kind");
            byte value = r.ReadByte();
            if (value > 1) throw new FormatException("an outside answer that is neither yes nor no");
            replay.Answers.Add(new(last, question, value == 1));
        }
        int events = Count(r, 2);
        last = 0;
        for (int i = 0; i < events; i++)
        {
            last = checked(last + r.Read7BitEncodedInt());
            replay.Events.Add(new(last, r.ReadByte()));
        }
        if (r.BaseStream.Position != run.Length) throw new FormatException("bytes after its last event");
        return replay;
    }

    /// <summary>A count read before its items: each item takes at least <paramref name="minItemBytes"/>, so a count beyond what is left is damage.</summary>
    private static int Count(BinaryReader r, int minItemBytes)
    {
        int n = r.Read7BitEncodedInt();
        long left = r.BaseStream.Length - r.BaseStream.Position;
        if (n < 0 || (long)n * minItemBytes > left) throw new FormatException($"it counts {n} items where {left} bytes are left");
        return n;
    }

    private static KeyCode[] Keys(BinaryReader r)
    {
        int n = Count(r, 1);
        if (n == 0) return Array.Empty<KeyCode>();
        var keys = new KeyCode[n];
        for (int i = 0; i < n; i++)
        {
            var k = (KeyCode)r.Read7BitEncodedInt();
            if (!Enum.IsDefined(k)) throw new FormatException($"an unknown key code {(int)k}");
            keys[i] = k;
        }
        return keys;
    }

    private static int InRange(int v, int min, int max, string what) =>
        v >= min && v <= max ? v : throw new FormatException($"its {what} {v} is out of range");

    private static double Finite(double v) => double.IsFinite(v) ? v : throw new FormatException("a number that is not finite");
    private static float Finite(float v) => float.IsFinite(v) ? v : throw new FormatException("a number that is not finite");
}
