using System.Numerics;

namespace Kartling.Game;

/// <summary>
/// Every unit of the match as it stands, bit for bit: position, rotation, whether it is out, its kills. Two matches
/// with the same fingerprint ended in the same place.
/// </summary>
public static class MatchFingerprint
{
    public static ulong Of(GameManager gm)
    {
        ulong h = 14695981039346656037UL;
        foreach (var k in gm.inMatchKartling)
        {
            var p = k.transform.position;
            var q = k.transform.rotation;
            h = Mix(h, p);
            h = Mix(h, new Vector3(q.X, q.Y, q.Z));
            h = Mix(h, (uint)BitConverter.SingleToInt32Bits(q.W));
            h = Mix(h, (uint)(k.isEliminated ? 1 : 0) | (uint)k.kill << 1);
        }
        return h;
    }

    static ulong Mix(ulong h, Vector3 v)
    {
        h = Mix(h, (uint)BitConverter.SingleToInt32Bits(v.X));
        h = Mix(h, (uint)BitConverter.SingleToInt32Bits(v.Y));
        return Mix(h, (uint)BitConverter.SingleToInt32Bits(v.Z));
    }

    // FNV-1a over the four bytes.
    static ulong Mix(ulong h, uint bits)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (bits >> (i * 8)) & 0xFF;
            h *= 1099511628211UL;
        }
        return h;
    }
}
