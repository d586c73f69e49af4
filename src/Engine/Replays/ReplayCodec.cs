using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.IO;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Engine.Replays;

/// <summary>The replay file: a small header, the frames compressed, and a checksum over everything before it.</summary>
/// <remarks>
/// Layout: the magic "OSREPLAY", the format number (2 bytes), the header (length-prefixed), the Brotli-compressed
/// frames (length-prefixed), and the SHA-256 of every byte before it. Frames: a count, then per frame a flags byte
/// (new delta, writes before the frame, writes during it, a state hash), the delta when it changed, the writes
/// (a count, then a code and the call's arguments each) and the hash. Numbers are little-endian.
/// </remarks>
internal static class ReplayCodec
{
    static readonly byte[] magic = "OSREPLAY"u8.ToArray();
    public const ushort Format = 1;
    const int HashSize = 32;
    /// <summary>Files above this are refused unread; an hour of play is well under a megabyte, saves included.</summary>
    public const long MaxFileBytes = 64L << 20;
    /// <summary>What the frames may unpack to: a crafted file of a few kilobytes must not take gigabytes.</summary>
    public const long MaxBodyBytes = 64L << 20;

    /// <summary>Far above any frame's input (a handful of keys, sticks and taps).</summary>
    const int MaxWritesPerFrame = 4096;

    /// <summary>
    /// Bits of a frame's flags byte, in the order their data follows it. A frame with a new delta
    /// and writes during it has 1 + 4 = 5; DecodeFrames refuses a byte with a bit above 8.
    /// </summary>
    const byte NewDelta = 1, HasPre = 2, HasDriver = 4, HasSync = 8;

    /// <summary>
    /// Exclusive upper bound for key codes in ReadOp; a count serves as a bound only while the
    /// enum's values run from 0 without gaps.
    /// </summary>
    static readonly int keyCount = Enum.GetValues<Key>().Length;
    static readonly int padButtonCount = Enum.GetValues<GamepadButton>().Length;

    // ---- frames ----

    /// <summary>Appends one frame to an uncompressed frame stream.</summary>
    public static void WriteFrame(BinaryWriter w, float delta, bool deltaChanged, List<InputOp> pre, List<InputOp> driver, ulong? sync)
    {
        // An empty list clears its bit and is left out whole, as ReadOps refuses a count of zero.
        // The first frame must carry its delta: ReplayRecorder compares with NaN at first, so an
        // ordinary delta counts as changed.
        byte flags = (byte)((deltaChanged ? NewDelta : 0) | (pre.Count > 0 ? HasPre : 0) | (driver.Count > 0 ? HasDriver : 0) | (sync != null ? HasSync : 0));
        w.Write(flags);
        if (deltaChanged) w.Write(delta);
        if (pre.Count > 0) WriteOps(w, pre);
        if (driver.Count > 0) WriteOps(w, driver);
        if (sync is ulong s) w.Write(s);
    }

    /// <summary>
    /// The count is a 7-bit encoded integer, one byte for up to 127 writes. Fields a code doesn't
    /// use are dropped here and come back as zero from ReadOp.
    /// </summary>
    static void WriteOps(BinaryWriter w, List<InputOp> ops)
    {
        w.Write7BitEncodedInt(ops.Count);
        foreach (var op in ops)
        {
            w.Write((byte)op.Code);
            var shape = Shape(op.Code);
            if (shape.A) w.Write(op.A);
            if (shape.B) w.Write(op.B);
            if (shape.Id) w.Write(op.Id);
            if (shape.Floats > 0) w.Write(op.X);
            if (shape.Floats > 1) w.Write(op.Y);
            if (shape.Floats > 2) w.Write(op.Z);
            if (shape.Floats > 3) w.Write(op.W);
        }
    }

    /// <summary>
    /// Says which fields of a write are stored. Floats counts from X on, so 2 means X and Y.
    /// </summary>
    readonly record struct OpShape(bool A, bool B, bool Id, int Floats);

    static OpShape Shape(InputOpCode code) => code switch
    {
        InputOpCode.KeyHeld or InputOpCode.MouseHeld or InputOpCode.PadPlugged => new(true, true, false, 0),
        InputOpCode.KeyTap or InputOpCode.MouseTap or InputOpCode.MouseHere or InputOpCode.Focus => new(true, false, false, 0),
        InputOpCode.Mouse or InputOpCode.Screen => new(false, false, false, 2),
        InputOpCode.Wheel or InputOpCode.DeadZone => new(false, false, false, 1),
        InputOpCode.Touch => new(false, false, true, 2),
        InputOpCode.TouchEnd => new(true, false, true, 0),
        InputOpCode.PadSticks or InputOpCode.Virtual => new(true, false, false, 4),
        InputOpCode.PadTriggers => new(true, false, false, 2),
        InputOpCode.PadButton => new(true, true, true, 0),
        _ => throw new InvalidDataException($"unknown input write {(int)code}"),
    };

    static InputOp ReadOp(BinaryReader r)
    {
        var code = (InputOpCode)r.ReadByte();
        var shape = Shape(code);
        byte a = shape.A ? r.ReadByte() : (byte)0;
        byte b = shape.B ? r.ReadByte() : (byte)0;
        int id = shape.Id ? r.ReadInt32() : 0;
        float x = shape.Floats > 0 ? Finite(r.ReadSingle()) : 0, y = shape.Floats > 1 ? Finite(r.ReadSingle()) : 0;
        float z = shape.Floats > 2 ? Finite(r.ReadSingle()) : 0, w = shape.Floats > 3 ? Finite(r.ReadSingle()) : 0;
        // Checks the ranges while loading, so a bad argument is refused before playback hands it
        // to the input system. Codes not listed carry only floats, already checked by Finite, or
        // an Id that may be any integer.
        bool ok = code switch
        {
            InputOpCode.KeyHeld => a < keyCount && b <= 1,
            InputOpCode.KeyTap => a < keyCount,
            InputOpCode.MouseHeld => a < 3 && b <= 1,
            InputOpCode.MouseTap => a < 3,
            InputOpCode.MouseHere or InputOpCode.TouchEnd => a <= 1,
            InputOpCode.PadPlugged => a < InputSystem.MaxGamepads && b <= 1,
            InputOpCode.PadSticks or InputOpCode.PadTriggers => a < InputSystem.MaxGamepads,
            InputOpCode.PadButton => a < InputSystem.MaxGamepads && b < padButtonCount && (id == 0 || id == 1),
            InputOpCode.Virtual => a <= 3,
            _ => true,
        };
        if (!ok) throw new InvalidDataException($"input write {code} has arguments out of range");
        return new InputOp(code, a, b, id, x, y, z, w);
    }

    static float Finite(float v) => float.IsFinite(v) ? v : throw new InvalidDataException("a number that is not finite");

    // ---- header ----

    static byte[] EncodeHeader(ReplayHeader h)
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the bytes are taken;
        // leaveOpen keeps the stream usable for that.
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(h.GameVersion);
            w.Write(h.DataHash);
            WriteOptional(w, h.Level);
            WriteOptional(w, h.Difficulty);
            w.Write(h.Seed);
            w.Write7BitEncodedInt(h.Properties.Count);
            foreach (var (k, v) in h.Properties) { w.Write(k); w.Write(v); }
        }
        return ms.ToArray();
    }

    /// <summary>
    /// The leading bool keeps null apart from an empty string.
    /// </summary>
    static void WriteOptional(BinaryWriter w, string? s)
    {
        w.Write(s != null);
        if (s != null) w.Write(s);
    }

    static ReplayHeader DecodeHeader(BinaryReader r)
    {
        string version = r.ReadString(), data = r.ReadString();
        string? level = r.ReadBoolean() ? r.ReadString() : null;
        string? difficulty = r.ReadBoolean() ? r.ReadString() : null;
        int seed = r.ReadInt32();
        int n = r.Read7BitEncodedInt();
        // Checked before the list is allocated, so a corrupt count can't reserve a huge amount of
        // memory.
        if (n < 0 || n > 10_000) throw new InvalidDataException("too many header properties");
        var props = new List<KeyValuePair<string, string>>(n);
        for (int i = 0; i < n; i++) props.Add(new(r.ReadString(), r.ReadString()));
        return new ReplayHeader { GameVersion = version, DataHash = data, Level = level, Difficulty = difficulty, Seed = seed, Properties = props };
    }

    // ---- the file ----

    /// <summary>Builds the whole file from a header and an uncompressed frame stream (frame count first).</summary>
    public static byte[] Encode(ReplayHeader header, ReadOnlySpan<byte> frames)
    {
        var head = EncodeHeader(header);
        using var body = new MemoryStream();
        // Disposing the Brotli stream writes its last compressed bytes, so this must end before
        // body.Length is read below.
        using (var brotli = new BrotliStream(body, CompressionLevel.SmallestSize, leaveOpen: true)) brotli.Write(frames);
        using var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(magic);
            w.Write(Format);
            w.Write(head.Length);
            w.Write(head);
            w.Write((int)body.Length);
            // GetBuffer returns the whole backing array, spare capacity included, hence the
            // explicit length.
            w.Write(body.GetBuffer(), 0, (int)body.Length);
        }
        // Taken once the writer is disposed, so it covers everything from the magic to the end of
        // the body; the hash itself is then appended.
        var hash = SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length));
        file.Write(hash);
        return file.ToArray();
    }

    public static Replay Read(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            // looked at before it is opened: a pipe would wait for a writer for ever
            if (FileStatus.Of(path, followLinks: true).Kind == EntryKind.Other) throw new ReplayException($"'{path}' is not a regular file (a device, pipe or socket)");
            if (!info.Exists) throw new ReplayException(Directory.Exists(path) ? $"'{path}' is a folder, not a replay file" : $"no replay file '{path}'");
            if (info.Length > MaxFileBytes) throw new ReplayException($"'{path}' is too large to be a replay ({info.Length} bytes)");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"cannot read '{path}': {e.Message}");
        }
        return Decode(bytes, path);
    }

    public static Replay Decode(byte[] bytes, string name)
    {
        int prefix = magic.Length + 2;
        if (bytes.Length < magic.Length || !bytes.AsSpan(0, magic.Length).SequenceEqual(magic))
            throw new ReplayException($"'{name}' is not an Orbit Siege replay");
        if (bytes.Length < prefix + HashSize)
            throw new ReplayException($"'{name}' is damaged (cut short at {bytes.Length} bytes); nothing was played");
        ushort format = BitConverter.ToUInt16(bytes, magic.Length);
        if (format != Format)
            throw new ReplayException($"'{name}' is in replay format {format}, which this version of the game cannot read (it reads {Format})");
        var stored = bytes.AsSpan(bytes.Length - HashSize);
        var actual = SHA256.HashData(bytes.AsSpan(0, bytes.Length - HashSize));
        if (!stored.SequenceEqual(actual))
            throw new ReplayException($"'{name}' is damaged (its checksum does not match: cut short or changed); nothing was played");
        try
        {
            using var ms = new MemoryStream(bytes, prefix, bytes.Length - prefix - HashSize);
            using var r = new BinaryReader(ms, Encoding.UTF8);
            int headLength = r.ReadInt32();
            if (headLength < 0 || headLength > ms.Length - ms.Position) throw new InvalidDataException("header length");
            var header = DecodeHeader(new BinaryReader(new MemoryStream(r.ReadBytes(headLength)), Encoding.UTF8));
            int bodyLength = r.ReadInt32();
            if (bodyLength < 0 || bodyLength != ms.Length - ms.Position) throw new InvalidDataException("body length");
            return DecodeFrames(header, r.ReadBytes(bodyLength));
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or FormatException or DecoderFallbackException)
        {
            throw new ReplayException($"'{name}' is damaged ({e.Message}); nothing was played");
        }
    }

    /// <summary>Unpacks and checks every frame in one pass, keeping only the packed stream for the player to read again.</summary>
    /// <remarks>A crafted stream fails at its first bad frame, after reading only that far, and no stream unpacks past
    /// <see cref="MaxBodyBytes"/>.</remarks>
    static Replay DecodeFrames(ReplayHeader header, byte[] body)
    {
        var unpacked = new MemoryStream();
        using var brotli = new BrotliStream(new MemoryStream(body), CompressionMode.Decompress);
        // buffered: the frames are read a byte at a time
        using var tee = new BufferedStream(new BoundedCopy(brotli, unpacked, MaxBodyBytes), 1 << 16);
        var reader = new ReplayFrameReader(tee, checkCount: false);
        var pre = new List<InputOp>();
        var driver = new List<InputOp>();
        double seconds = 0;
        int sinceSync = 0;
        for (int i = 0; i < reader.Count; i++)
        {
            reader.Next(pre, driver, out float delta, out bool hasSync, out _);
            seconds += delta;
            // the recorder hashes the world at a fixed interval; a stream without them could drift unseen for ever
            sinceSync = hasSync ? 0 : sinceSync + 1;
            if (sinceSync > ReplaySync.Every) throw new InvalidDataException($"frame {i + 1} comes {sinceSync} frames after the last check of the world (at most {ReplaySync.Every})");
        }
        if (tee.ReadByte() >= 0) throw new InvalidDataException("bytes after the last frame");
        return new Replay(header, unpacked.ToArray(), reader.Count, seconds);
    }

    /// <summary>Reads through to another stream, copying what passes, and refuses to pass more than a bound.</summary>
    sealed class BoundedCopy(Stream source, Stream copy, long bound) : Stream
    {
        public override int Read(Span<byte> buffer)
        {
            int n = source.Read(buffer);
            if (copy.Length + n > bound) throw new InvalidDataException("the frames unpack to more than a replay can hold");
            copy.Write(buffer[..n]);
            return n;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => copy.Length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>Reads one frame: its delta, its writes before and during it, and its hash when it has one.</summary>
    /// <exception cref="InvalidDataException">The frame is malformed.</exception>
    internal static void ReadFrame(BinaryReader r, int index, ref float delta, List<InputOp> pre, List<InputOp> driver, out bool hasSync, out ulong sync)
    {
        pre.Clear();
        driver.Clear();
        byte flags = r.ReadByte();
        if ((flags & ~(NewDelta | HasPre | HasDriver | HasSync)) != 0) throw new InvalidDataException($"frame {index + 1} is malformed");
        if ((flags & NewDelta) != 0)
        {
            delta = r.ReadSingle();
            if (!(delta >= 0) || !float.IsFinite(delta)) throw new InvalidDataException($"frame {index + 1} has a bad delta");
        }
        else if (index == 0) throw new InvalidDataException("the first frame has no delta");
        if ((flags & HasPre) != 0) ReadOps(r, pre);
        if ((flags & HasDriver) != 0) ReadOps(r, driver);
        hasSync = (flags & HasSync) != 0;
        sync = hasSync ? r.ReadUInt64() : 0;
    }

    static int ReadOps(BinaryReader r, List<InputOp> into)
    {
        int n = r.Read7BitEncodedInt();
        if (n <= 0 || n > MaxWritesPerFrame) throw new InvalidDataException("write count");
        for (int i = 0; i < n; i++) into.Add(ReadOp(r));
        return n;
    }
}
