/*
 * Turns a ReplayRecord into one checked byte array and back. Format sends the fields through
 * Writer into a deflate stream, then puts the header in front; Parse checks the header, unpacks
 * the body with Inflate and lets Read take the fields back through Reader. The body carries no
 * field names, so Format and Read must keep the same fields, order and encodings, and a change to
 * that layout needs a new FormatVersion. Faults inside the body travel as the private exceptions
 * Bad and TooLong, which Parse turns into its one line. Mismatch is a separate question, asked of
 * a record already read.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// A kept match as bytes: a mark, the format, the length and a CRC-32 of the body, then the body compressed.
/// The body's streams are stored as they compress best: frame times as whole tenths of a millisecond where they are,
/// the heading and the time scale as runs of one value. Reading checks everything and never throws: a file that is
/// not a whole, intact replay of this format gives one line saying why.
/// </summary>
public static class ReplayCodec
{
    static readonly byte[] Mark = "KARTREPLAY"u8.ToArray();
    public const byte FormatVersion = 1;
    /// <summary>
    /// Mark at 0, format at 10, body length at 11, CRC at 15, so the body starts at 19. Format and
    /// Parse use these offsets as plain numbers and must change together with this sum.
    /// </summary>
    const int HeadLength = 10 + 1 + 4 + 4;
    /// <summary>Far above any match (an hour at 240 frames a second is under 4 MiB): a bigger file is not one of ours.</summary>
    public const int MaxFileBytes = 8 << 20;
    /// <summary>
    /// Limits the unpacked size, because a small packed body can expand to a very large one.
    /// </summary>
    const int MaxBodyBytes = 64 << 20;
    const int MaxCount = 4_000_000;
    const int MaxText = 256;
    const double FrameUnits = 10000.0;

    public static byte[] Format(ReplayRecord r)
    {
        var body = new MemoryStream();
        using (var z = new DeflateStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var w = new Writer(z);
            w.Text(r.gameVersion); w.Text(r.contentFingerprint); w.Text(r.platform); w.Long(r.playedUtc.Ticks);
            w.Text(r.catId);
            w.Int(r.matchPlayed); w.Int(r.mapProgress); w.Int(r.currentLevel); w.Int(r.chosenMapIndex); w.Int(r.maxEnemyCount);
            w.Byte(r.growthAdWatched ? (byte)1 : (byte)0); w.Float(r.adGrowthSize);
            w.Count(r.poolIds.Length);
            foreach (var id in r.poolIds) w.Text(id);
            var t = r.startTime;
            w.Float(t.time); w.Float(t.unscaledTime); w.Float(t.fixedTime); w.Float(t.accumulator); w.Float(t.timeScale); w.Int(t.frameCount);
            w.Int(r.startTick);
            w.Count(r.frameTimes.Length);
            foreach (var dt in r.frameTimes)
            {
                // A whole number of units is written doubled, so its code is even and the odd code
                // 1 is free to announce a raw float. 0.0167f gives k = 167 and code 334; 1/60f
                // also rounds to 167 but does not come back bit for bit, so it is stored raw.
                double k = Math.Round(dt * FrameUnits);
                if (k >= 0 && k < 1 << 24 && (float)(k / FrameUnits) == dt) w.Count((int)k * 2);
                else { w.Count(1); w.Float(dt); }
            }
            // No count is written here: Read expects one step per frame, so tickSteps must be as
            // long as frameTimes. The two run streams below must also cover exactly that many
            // frames.
            foreach (var step in r.tickSteps) w.Int(step);
            w.Runs(r.timeScales);
            w.Runs(r.headings);
            w.Count(r.draws.Length);
            foreach (var d in r.draws)
            {
                w.Byte(d.fraction ? (byte)1 : (byte)0);
                if (d.fraction) w.Float(d.value);
                else w.Int(d.whole);
            }
            w.Count(r.events.Length);
            foreach (var (frame, what) in r.events) { w.Count(frame); w.Byte((byte)what); }
            w.Count(r.releaseFrame); w.Int(r.place); w.Int(r.kills); w.Byte(r.win ? (byte)1 : (byte)0); w.Float(r.seconds);
            w.Long((long)r.endFingerprint);
        }
        // Only after the using block: disposing the deflate stream writes its last bytes, and
        // leaveOpen keeps the memory stream usable.
        var packed = body.ToArray();
        var file = new byte[HeadLength + packed.Length];
        Mark.CopyTo(file, 0);
        file[10] = FormatVersion;
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(11), packed.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(15), Crc32.Of(packed));
        packed.CopyTo(file, HeadLength);
        return file;
    }

    /// <summary>The replay in the bytes, or null and one line saying why it is refused.</summary>
    public static ReplayRecord? Parse(ReadOnlySpan<byte> file, out string? fault)
    {
        fault = null;
        if (file.Length < Mark.Length || !file[..Mark.Length].SequenceEqual(Mark)) { fault = "it is not a replay file"; return null; }
        if (file.Length < HeadLength) { fault = "it is cut short"; return null; }
        // Tested before the length and the check, since another format may lay out everything
        // after this byte differently.
        if (file[10] != FormatVersion) { fault = $"it is in replay format {file[10]}, this game reads format {FormatVersion}"; return null; }
        int length = BinaryPrimitives.ReadInt32LittleEndian(file[11..]);
        if (length < 0 || length > file.Length - HeadLength) { fault = "it is cut short"; return null; }
        if (length < file.Length - HeadLength) { fault = "it has bytes after its end"; return null; }
        var packed = file.Slice(HeadLength, length);
        // The check covers the packed bytes, so damage is found before anything is unpacked.
        if (Crc32.Of(packed) != BinaryPrimitives.ReadUInt32LittleEndian(file[15..])) { fault = "it is damaged (its check does not match)"; return null; }
        byte[] body;
        try { body = Inflate(packed.ToArray()); }
        catch (InvalidDataException) { fault = "it is damaged (its body does not unpack)"; return null; }
        catch (TooLong) { fault = "it is damaged (its body unpacks too long)"; return null; }
        try { return Read(new Reader(body)); }
        catch (Bad e) { fault = $"it is damaged ({e.Message})"; return null; }
    }

    /// <summary>Why a replay cannot be played by this game and content, or null when it can.</summary>
    public static string? Mismatch(ReplayRecord r, string gameVersion, string contentFingerprint)
    {
        // Both texts must match exactly. The version goes first, so a replay that differs in both
        // is reported by its version.
        if (!string.Equals(r.gameVersion, gameVersion, StringComparison.Ordinal))
            return $"it was made by version {r.gameVersion} of the game, this is version {gameVersion}";
        if (!string.Equals(r.contentFingerprint, contentFingerprint, StringComparison.Ordinal))
            return $"it was made with other game content ({Short(r.contentFingerprint)}, this game has {Short(contentFingerprint)})";
        return null;
    }

    static string Short(string fingerprint) => fingerprint.Length > 12 ? fingerprint[..12] : fingerprint;

    static byte[] Inflate(byte[] packed)
    {
        using var z = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        var output = new MemoryStream();
        var buffer = new byte[64 * 1024];
        int n;
        while ((n = z.Read(buffer, 0, buffer.Length)) > 0)
        {
            output.Write(buffer, 0, n);
            // Tested after each chunk, so the output passes the limit by at most one 64 KiB buffer
            // before reading stops.
            if (output.Length > MaxBodyBytes) throw new TooLong();
        }
        return output.ToArray();
    }

    static ReplayRecord Read(Reader rd)
    {
        // Initialisers run in the order written, so reordering these lines would read the wrong
        // fields.
        var r = new ReplayRecord
        {
            gameVersion = rd.Text(),
            contentFingerprint = rd.Text(),
            platform = rd.Text(),
        };
        long ticks = rd.Long();
        // The DateTime constructor throws its own exception outside this range, and Parse catches
        // only Bad around this method.
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new Bad("its date is out of range");
        r.playedUtc = new DateTime(ticks, DateTimeKind.Utc);
        r.catId = rd.Text();
        r.matchPlayed = rd.Int(); r.mapProgress = rd.Int(); r.currentLevel = rd.Int(); r.chosenMapIndex = rd.Int(); r.maxEnemyCount = rd.Int();
        if (r.matchPlayed < 0 || r.mapProgress < 0 || r.currentLevel < 0 || r.chosenMapIndex < 0 || r.maxEnemyCount < 0 || r.maxEnemyCount > 64)
            throw new Bad("a profile value is out of range");
        r.growthAdWatched = rd.Flag(); r.adGrowthSize = rd.Finite();
        r.poolIds = new string[rd.Count(1024)];
        for (int i = 0; i < r.poolIds.Length; i++) r.poolIds[i] = rd.Text();
        // Arguments are evaluated left to right, which matches the order in which Format wrote the
        // snapshot.
        r.startTime = new TimeSnapshot(rd.Finite(), rd.Finite(), rd.Finite(), rd.Finite(), rd.Finite(), rd.Int());
        if (r.startTime.timeScale < 0f || r.startTime.accumulator < 0f) throw new Bad("its start time is out of range");
        r.startTick = rd.Int();
        int frames = rd.Count(MaxCount);
        // Also keeps frames - 1 from being negative in the event loop, where Count would turn -1
        // into a huge limit.
        if (frames == 0) throw new Bad("it holds no frames");
        r.frameTimes = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            int code = rd.Count(int.MaxValue);
            // Undoes the code from Format: 334 is even and gives 167 units, or 0.0167; 1 means a
            // raw float follows; any other odd code is refused.
            float dt = code == 1 ? rd.Finite() : (code & 1) == 0 ? (float)((code >> 1) / FrameUnits) : throw new Bad("a frame time is malformed");
            if (dt < 0f || dt > 1f) throw new Bad("a frame time is out of range");
            r.frameTimes[i] = dt;
        }
        r.tickSteps = new int[frames];
        for (int i = 0; i < frames; i++) r.tickSteps[i] = rd.Int();
        r.timeScales = rd.Runs(frames, frames);
        foreach (var s in r.timeScales) if (s < 0f) throw new Bad("a time scale is out of range");
        r.headings = rd.Runs(frames, frames);
        r.draws = new ReplayDraw[rd.Count(MaxCount)];
        for (int i = 0; i < r.draws.Length; i++)
        {
            bool fraction = rd.Flag();
            r.draws[i] = fraction ? new ReplayDraw(true, 0, rd.Finite()) : new ReplayDraw(false, rd.Int(), 0f);
            // Exactly 1 is accepted because DrawRecorder narrows a double to a float, and a double
            // just below 1 can round up to 1.
            if (fraction && (r.draws[i].value < 0f || r.draws[i].value > 1f)) throw new Bad("a random draw is out of range");
        }
        r.events = new (int, ReplayEvent)[rd.Count(MaxCount)];
        for (int i = 0; i < r.events.Length; i++)
        {
            int frame = rd.Count(frames - 1);
            byte what = rd.Byte();
            // Compared as bytes before the cast, because casting to an enum accepts undefined
            // values too.
            if (what != (byte)ReplayEvent.HELP_CLOSED && what != (byte)ReplayEvent.LEFT_MATCH) throw new Bad("an event is unknown");
            r.events[i] = (frame, (ReplayEvent)what);
        }
        // The release frame may equal frames, one past the last index, while an event's frame must
        // be a real index.
        r.releaseFrame = rd.Count(frames); r.place = rd.Int(); r.kills = rd.Int(); r.win = rd.Flag(); r.seconds = rd.Finite();
        // The place counts the player as well: with 7 enemies it runs from 1 to 8.
        if (r.place < 1 || r.place > r.maxEnemyCount + 1 || r.kills < 0 || r.seconds < 0f) throw new Bad("its result is out of range");
        r.endFingerprint = (ulong)rd.Long();
        if (!rd.AtEnd) throw new Bad("its body has bytes after its end");
        return r;
    }

    sealed class TooLong : Exception;

    /// <summary>
    /// The message appears in brackets after "it is damaged", so word it as a short clause.
    /// </summary>
    sealed class Bad(string why) : Exception(why);

    sealed class Writer(Stream s)
    {
        readonly byte[] four = new byte[4];

        public void Byte(byte b) => s.WriteByte(b);

        /// <summary>
        /// Seven bits a byte, lowest first, with the top bit set while more follow: 300 becomes AC
        /// 02. Small numbers take one byte; a negative one goes through uint and takes five.
        /// </summary>
        public void Count(int n)
        {
            uint v = (uint)n;
            while (v >= 0x80) { s.WriteByte((byte)(v | 0x80)); v >>= 7; }
            s.WriteByte((byte)v);
        }

        /// <summary>
        /// Folds the sign into the lowest bit so small negatives stay short: 0, -1, 1, -2 become 0,
        /// 1, 2, 3.
        /// </summary>
        public void Int(int n) => Count((int)((uint)(n << 1) ^ (uint)(n >> 31)));

        /// <summary>
        /// The sign is not folded here, so a negative value, such as a fingerprint with its top bit
        /// set, takes ten bytes.
        /// </summary>
        public void Long(long n)
        {
            ulong v = (ulong)n;
            while (v >= 0x80) { s.WriteByte((byte)(v | 0x80)); v >>= 7; }
            s.WriteByte((byte)v);
        }

        public void Float(float f)
        {
            BinaryPrimitives.WriteSingleLittleEndian(four, f);
            s.Write(four);
        }

        public void Text(string text)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            Count(bytes.Length);
            s.Write(bytes);
        }

        /// <summary>Runs of one value: how many runs, then each value and its length.</summary>
        public void Runs(float[] values)
        {
            // The runs are counted in a first pass because their number must precede them. 0, 0,
            // 0, 1.5 is written as 2, then 0 with length 3, then 1.5 with length 1.
            int runs = 0;
            for (int i = 0; i < values.Length; i++) if (i == 0 || !Same(values[i], values[i - 1])) runs++;
            Count(runs);
            for (int i = 0; i < values.Length;)
            {
                int j = i + 1;
                while (j < values.Length && Same(values[j], values[i])) j++;
                Float(values[i]);
                Count(j - i);
                i = j;
            }
        }
    }

    /// <summary>
    /// Compares bits, not values: == would merge 0 and -0 into one run and lose the sign.
    /// </summary>
    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    sealed class Reader(byte[] b)
    {
        int at;

        public bool AtEnd => at == b.Length;

        public byte Byte() => at < b.Length ? b[at++] : throw new Bad("it ends early");

        public bool Flag() => Byte() switch { 0 => false, 1 => true, _ => throw new Bad("a flag is malformed") };

        /// <summary>
        /// The caller's limit is five bytes for 32-bit values and ten for 64-bit ones, so a chain
        /// of continuation bytes cannot run on.
        /// </summary>
        ulong Varint(int maxBytes)
        {
            ulong v = 0;
            for (int shift = 0, n = 0; ; shift += 7, n++)
            {
                if (n >= maxBytes) throw new Bad("a number is malformed");
                byte x = Byte();
                v |= (ulong)(x & 0x7F) << shift;
                if ((x & 0x80) == 0) return v;
            }
        }

        /// <summary>A count or index from 0 to <paramref name="max"/>.</summary>
        public int Count(int max)
        {
            // Five bytes can carry 35 bits, so the range is tested on the ulong before the cast
            // could drop any. max must not be negative.
            ulong v = Varint(5);
            if (v > (ulong)max) throw new Bad("a count is out of range");
            return (int)v;
        }

        public int Int()
        {
            ulong v = Varint(5);
            if (v > uint.MaxValue) throw new Bad("a number is malformed");
            uint u = (uint)v;
            // Reverses Writer.Int: 3 gives 1 ^ -1, which is -2.
            return (int)(u >> 1) ^ -(int)(u & 1);
        }

        public long Long() => (long)Varint(10);

        public float Finite()
        {
            if (b.Length - at < 4) throw new Bad("it ends early");
            float f = BinaryPrimitives.ReadSingleLittleEndian(b.AsSpan(at));
            at += 4;
            // Refusing NaN here lets the callers' range tests work, since every < or > comparison
            // with NaN is false.
            return float.IsFinite(f) ? f : throw new Bad("a number is not finite");
        }

        public string Text()
        {
            int n = Count(MaxText * 4);
            if (b.Length - at < n) throw new Bad("it ends early");
            string s;
            // The strict decoder throws on bad bytes, where Encoding.UTF8 would quietly put
            // replacement characters in the text.
            try { s = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(b, at, n); }
            catch (ArgumentException) { throw new Bad("a text is not UTF-8"); }
            at += n;
            return s;
        }

        /// <summary>Values stored as runs; <paramref name="expected"/> is how many there must be (-1: any up to the cap).</summary>
        public float[] Runs(int expected, int cap)
        {
            int runs = Count(cap);
            var list = new List<float>();
            for (int i = 0; i < runs; i++)
            {
                float v = Finite();
                // The limit is the room left, so a run is refused before its values are added.
                // Once the list is full only 0 passes, and the next line refuses that.
                int n = Count(cap - list.Count);
                if (n == 0) throw new Bad("a run is empty");
                for (int k = 0; k < n; k++) list.Add(v);
            }
            if (expected >= 0 && list.Count != expected) throw new Bad("a stream has the wrong length");
            return list.ToArray();
        }
    }
}
