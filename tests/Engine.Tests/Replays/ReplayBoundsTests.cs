using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Replays;

namespace OrbitSiege.Engine.Tests.Replays;

/// <summary>A replay is bounded by what it may unpack to and must check the world at its interval: a crafted file of
/// a few kilobytes with a good checksum is refused at once, without taking the memory its frame count asks for.</summary>
public class ReplayBoundsTests
{
    /// <summary>A replay container around <paramref name="frames"/>, packed quickly (the game packs smaller).</summary>
    static byte[] Container(byte[] frames)
    {
        var head = new MemoryStream();
        using (var w = new BinaryWriter(head, Encoding.UTF8, leaveOpen: true))
        {
            w.Write("v"); w.Write("d"); w.Write(false); w.Write(false); w.Write(1); w.Write7BitEncodedInt(0);
        }
        var body = new MemoryStream();
        using (var brotli = new BrotliStream(body, CompressionLevel.Fastest, leaveOpen: true)) brotli.Write(frames);
        var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write("OSREPLAY"u8);
            w.Write(ReplayCodec.Format);
            w.Write((int)head.Length); w.Write(head.ToArray());
            w.Write((int)body.Length); w.Write(body.ToArray());
        }
        file.Write(SHA256.HashData(file.ToArray()));
        return file.ToArray();
    }

    /// <summary><paramref name="count"/> frames of 1/60 s that change nothing, a hash after every <paramref name="syncEvery"/> (0: none).</summary>
    static byte[] Frames(int count, int syncEvery)
    {
        var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(count);
        for (int i = 0; i < count; i++)
        {
            bool sync = syncEvery > 0 && (i + 1) % syncEvery == 0;
            w.Write((byte)((i == 0 ? 1 : 0) | (sync ? 8 : 0)));
            if (i == 0) w.Write(1f / 60f);
            if (sync) w.Write(0UL);
        }
        w.Flush();
        return ms.ToArray();
    }

    [Theory]
    [InlineData(5_000_000, 0, "comes 31 frames after the last check of the world")]
    [InlineData(3_000_000, 32, "comes 31 frames after the last check of the world")]
    [InlineData(70_000_000, 30, "the frames unpack to more than a replay can hold")]
    public void ACraftedReplayIsRefusedQuicklyAndSmall(int count, int syncEvery, string why)
    {
        var file = Container(Frames(count, syncEvery));
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        var e = Assert.Throws<ReplayException>(() => ReplayCodec.Decode(file, "crafted.osr"));
        Assert.Contains(why, e.Message);
        Assert.Contains("nothing was played", e.Message);
        // the old reader held every frame unpacked: 32 bytes a frame
        long taken = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(taken < 400L << 20, $"unpacking took {taken >> 20} MB");
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"took {watch.Elapsed}");
    }

    [Fact]
    public void AReplayThatChecksAtItsIntervalIsReadWithItsLengthAndFramesPlayInOrder()
    {
        var replay = ReplayCodec.Decode(Container(Frames(90_001, 30)), "long.osr");
        Assert.Equal(90_001, replay.FrameCount);
        Assert.Equal(90_001 / 60.0, replay.Seconds, 2);
        var reader = replay.OpenFrames();
        var pre = new List<InputOp>();
        var driver = new List<InputOp>();
        int syncs = 0, frames = 0;
        while (reader.Next(pre, driver, out float delta, out bool hasSync, out _))
        {
            Assert.Equal(1f / 60f, delta);
            frames++;
            if (hasSync) syncs++;
        }
        Assert.Equal((90_001, 3000), (frames, syncs));
    }
}
