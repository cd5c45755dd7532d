/*
 * Tests the replay codec on bytes in memory, without running a match. Sample makes a fixed record,
 * which the tests write, read back, damage or hold against another version; ReplayStoreTests fills
 * its folder with it too. Damage makes the broken copies, and for one kind it goes through Unpack
 * and Pack, which repeat the file's layout by hand: a ten-byte mark, the format byte at 10, the
 * packed length at 11, the checksum at 15 and the deflated body from 19. A change to that layout
 * in ReplayCodec has to be made here as well.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The replay file: what is written is read back whole, and a damaged one is never read as a replay.</summary>
public class ReplayFileTests
{
    /// <summary>
    /// The same arguments give the same record. Use at least 11 frames, or the event at frame 10
    /// lies beyond the end of the recording.
    /// </summary>
    internal static ReplayRecord Sample(int frames = 3000, DateTime? played = null)
    {
        // Made anew in each call with a fixed seed. The initializers below draw from it in the
        // order they are written, so moving one changes the values of the others.
        var rng = new Random(7);
        // Four arrays hold one entry per frame, while draws has 200 whatever the length. Frame
        // times run from 0.0160 to 0.0174 seconds, time stands still for the first six of every
        // 500 frames, and the heading turns by 7.5 every 20 frames: frame 45 has 45 / 20 = 2, so
        // 15.
        return new ReplayRecord
        {
            gameVersion = "1.2.3",
            contentFingerprint = "00112233445566778899aabbccddeeff",
            platform = "linux-x64 .NET 10.0.0",
            playedUtc = played ?? new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc),
            catId = "tabby",
            matchPlayed = 12,
            mapProgress = 3,
            currentLevel = 2,
            chosenMapIndex = 1,
            maxEnemyCount = 5,
            growthAdWatched = true,
            adGrowthSize = 2f,
            poolIds = ["tabby", "ginger", "ginger"],
            startTime = new TimeSnapshot(12.5f, 12.6f, 12.48f, 0.003f, 1f, 750),
            startTick = -123456,
            // Window frames come in tenths of a millisecond; one odd frame time (a host's own) is kept as it is.
            frameTimes = Enumerable.Range(0, frames).Select(i => i == 5 ? 1f / 60f : (float)((160 + rng.Next(0, 15)) / 10000.0)).ToArray(),
            tickSteps = Enumerable.Range(0, frames).Select(i => 16 + rng.Next(0, 2)).ToArray(),
            timeScales = Enumerable.Range(0, frames).Select(i => i % 500 < 6 ? 0f : 1f).ToArray(),
            headings = Enumerable.Range(0, frames).Select(i => (i / 20) * 7.5f).ToArray(),
            draws = Enumerable.Range(0, 200).Select(i => i % 3 == 0 ? new ReplayDraw(false, rng.Next(0, 6), 0f) : new ReplayDraw(true, 0, (float)rng.NextDouble())).ToArray(),
            events = [(10, ReplayEvent.HELP_CLOSED), (frames - 1, ReplayEvent.LEFT_MATCH)],
            releaseFrame = Math.Min(300, frames - 1),
            place = 2,
            kills = 3,
            win = false,
            seconds = 44.25f,
            endFingerprint = 0xfedcba9876543210UL,
        };
    }

    [Fact]
    public void AReplay_IsReadBackAsItWasWritten()
    {
        var r = Sample();
        var back = ReplayCodec.Parse(ReplayCodec.Format(r), out var fault);
        Assert.True(back != null, fault);
        // Single values are compared in tuples, but the arrays and lists below need asserts of
        // their own: inside a tuple they would be compared by reference. A field added to the
        // record is only covered once it is named here.
        Assert.Equal((r.gameVersion, r.contentFingerprint, r.platform, r.playedUtc, r.catId), (back.gameVersion, back.contentFingerprint, back.platform, back.playedUtc, back.catId));
        Assert.Equal((r.matchPlayed, r.mapProgress, r.currentLevel, r.chosenMapIndex, r.maxEnemyCount, r.growthAdWatched, r.adGrowthSize),
            (back.matchPlayed, back.mapProgress, back.currentLevel, back.chosenMapIndex, back.maxEnemyCount, back.growthAdWatched, back.adGrowthSize));
        Assert.Equal(r.poolIds, back.poolIds);
        Assert.Equal((r.startTime, r.startTick), (back.startTime, back.startTick));
        Assert.Equal(r.frameTimes, back.frameTimes);
        Assert.Equal(r.tickSteps, back.tickSteps);
        Assert.Equal(r.timeScales, back.timeScales);
        Assert.Equal(r.headings, back.headings);
        Assert.Equal(r.draws, back.draws);
        Assert.Equal(r.events, back.events);
        Assert.Equal((r.releaseFrame, r.place, r.kills, r.win, r.seconds, r.endFingerprint), (back.releaseFrame, back.place, back.kills, back.win, back.seconds, back.endFingerprint));
    }

    /// <summary>
    /// Two hundred damaged copies, made by a seeded fuzzer: cut short, bits flipped anywhere (the mark, the format,
    /// the length, the check, the body), garbage, another file's first bytes with our mark, bytes added at the end,
    /// and a body packed anew with a right check but cut inside. Every one is refused with one line; none throws.
    /// </summary>
    [Fact]
    public void TwoHundredDamagedReplays_AreAllRefusedWithOneLine_AndNoneThrows()
    {
        var good = ReplayCodec.Format(Sample());
        // One generator serves all the copies, so to get copy n again the ones before it must be
        // made first.
        var rng = new Random(20270104);
        var kinds = new Dictionary<string, int>();
        for (int n = 0; n < 200; n++)
        {
            // n % 6 goes through the kinds in turn: 200 is 33 * 6 + 2, so kinds 0 and 1 come 34
            // times and the others 33.
            var (kind, bytes) = Damage(good, rng, n % 6);
            kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
            ReplayRecord? read = null;
            string? fault = null;
            var thrown = Record.Exception(() => read = ReplayCodec.Parse(bytes, out fault));
            Assert.Null(thrown);
            Assert.True(read == null, $"copy {n} ({kind}) was read as a replay");
            // Returning null is not enough: the reader must also say why, in one line that is not
            // blank.
            Assert.False(string.IsNullOrWhiteSpace(fault));
            Assert.DoesNotContain('\n', fault!);
        }
        // Fails if a change to the modulo or to the cases drops a kind without notice.
        Assert.Equal(6, kinds.Count);
    }

    /// <summary>
    /// Must leave good untouched, since the same array is the source for every copy: slices and
    /// spreads make new arrays, and the bit flips work on a clone.
    /// </summary>
    static (string kind, byte[] bytes) Damage(byte[] good, Random rng, int kind)
    {
        switch (kind)
        {
            // The upper bound is exclusive, so at least one byte is missing; the copy may also be
            // empty.
            case 0: return ("cut short", good[..rng.Next(0, good.Length)]);
            case 1:
                {
                    var b = (byte[])good.Clone();
                    int flips = rng.Next(1, 4);
                    for (int i = 0; i < flips; i++) b[rng.Next(0, b.Length)] ^= (byte)(1 << rng.Next(0, 8));
                    return ("flipped bits", b);
                }
            case 2:
                {
                    var b = new byte[rng.Next(0, 4096)];
                    rng.NextBytes(b);
                    return ("garbage", b);
                }
            case 3:
                {
                    // At least 11 bytes, so that the mark and the format byte at index 10 both
                    // fit.
                    var b = new byte[rng.Next(11, 400)];
                    rng.NextBytes(b);
                    "KARTREPLAY"u8.CopyTo(b);
                    // About half the copies get the right format, to take the reader past that
                    // check and on to a garbage length and checksum.
                    if (rng.Next(0, 2) == 0) b[10] = ReplayCodec.FormatVersion;
                    return ("our mark on garbage", b);
                }
            case 4:
                {
                    // From 1 to 63 bytes; with none added the copy would be a good replay and be
                    // read.
                    var tail = new byte[rng.Next(1, 64)];
                    rng.NextBytes(tail);
                    return ("bytes added", [.. good, .. tail]);
                }
            default:
                {
                    // A body cut inside, packed again with its length and check made right: only the body's own reading can tell.
                    var body = Unpack(good);
                    // Cuts the unpacked bytes, leaving anything from an empty body to one that
                    // lacks its last byte.
                    var cut = body[..rng.Next(0, body.Length)];
                    return ("cut inside a well-made file", Pack(cut));
                }
        }
    }

    /// <summary>
    /// Skips the 19 header bytes (10 + 1 + 4 + 4) without checking them, so it needs a whole,
    /// well-made file.
    /// </summary>
    static byte[] Unpack(byte[] file)
    {
        using var z = new System.IO.Compression.DeflateStream(new MemoryStream(file, 19, file.Length - 19), System.IO.Compression.CompressionMode.Decompress);
        var o = new MemoryStream();
        z.CopyTo(o);
        return o.ToArray();
    }

    /// <summary>
    /// The reverse of Unpack: deflates the body and puts a matching header before it.
    /// </summary>
    static byte[] Pack(byte[] body)
    {
        var packed = new MemoryStream();
        // The stream is disposed before ToArray, because the deflater writes its last bytes only
        // then.
        using (var z = new System.IO.Compression.DeflateStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(body);
        var p = packed.ToArray();
        var file = new byte[19 + p.Length];
        "KARTREPLAY"u8.CopyTo(file);
        file[10] = ReplayCodec.FormatVersion;
        // Length and checksum are both taken over the packed bytes, not the body. With 300 packed
        // bytes the file has 319, and bytes 11 to 14 are 2C 01 00 00.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(11), p.Length);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(15), Crc32.Of(p));
        p.CopyTo(file, 19);
        return file;
    }

    /// <summary>
    /// The sample is version 1.2.3 with the first row's content, so that row gives null, meaning it
    /// may be played. Each other row differs in one thing; the content message shows the first
    /// twelve digits of both fingerprints.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "00112233445566778899aabbccddeeff", null)]
    [InlineData("1.2.4", "00112233445566778899aabbccddeeff", "it was made by version 1.2.3 of the game, this is version 1.2.4")]
    [InlineData("1.2.3", "ffeeddccbbaa99887766554433221100", "it was made with other game content (001122334455, this game has ffeeddccbbaa)")]
    public void AReplay_IsPlayedOnlyByTheVersionAndContentThatMadeIt(string version, string content, string? refused)
    {
        Assert.Equal(refused, ReplayCodec.Mismatch(Sample(), version, content));
    }

    [Fact]
    public void TheContentFingerprint_TellsOtherContentApart()
    {
        var shipped = ContentSet.Load();
        var same = ContentSet.Load();
        // Shares every part with the shipped set except the shop, whose coin amount is one higher,
        // so a fingerprint that left the shop out would fail the last assert.
        var other = new ContentSet
        {
            game = shipped.game,
            match = shipped.match,
            missions = shipped.missions,
            rewards = shipped.rewards,
            ads = shipped.ads,
            shop = new ShopContent { watchAdCoinAmount = shipped.shop.watchAdCoinAmount + 1 },
        };
        Assert.Equal(ContentFingerprint.Of(shipped), ContentFingerprint.Of(same));
        Assert.NotEqual(ContentFingerprint.Of(shipped), ContentFingerprint.Of(other));
    }
}
