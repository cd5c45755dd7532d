using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text.Json;

namespace Kartling.Game;

/// <summary>What the game plays by, as one short hash: the same content read from the same files gives the same text.</summary>
public static class ContentFingerprint
{
    static readonly ConditionalWeakTable<ContentSet, string> Known = new();

    public static string Of(ContentSet set) => Known.GetValue(set, Compute);

    static string Compute(ContentSet set)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Add(sha, new RanksFile { ranks = set.game.ranks });
        Add(sha, new CatsFile { cats = set.game.cats });
        Add(sha, set.game.maps);
        Add(sha, set.match);
        Add(sha, set.missions);
        Add(sha, set.rewards);
        Add(sha, set.shop);
        Add(sha, set.ads);
        return Convert.ToHexStringLower(sha.GetHashAndReset())[..32];
    }

    static void Add<T>(IncrementalHash sha, T record) where T : class =>
        sha.AppendData(JsonSerializer.SerializeToUtf8Bytes(record, ContentFile.TypeInfo<T>()));
}
