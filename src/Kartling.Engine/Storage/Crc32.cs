namespace Kartling.Engine;

/// <summary>The CRC-32 of IEEE 802.3 (the zip file's check), over bytes or fed a byte at a time.</summary>
public static class Crc32
{
    public const uint Start = 0xFFFFFFFFu;

    static readonly uint[] Table = MakeTable();

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>Feeds one byte to a running check that began at <see cref="Start"/>; the check is its complement.</summary>
    public static uint Step(uint c, byte b) => Table[(c ^ b) & 0xFF] ^ (c >> 8);

    public static uint Of(ReadOnlySpan<byte> bytes)
    {
        uint c = Start;
        foreach (var b in bytes) c = Step(c, b);
        return ~c;
    }
}
