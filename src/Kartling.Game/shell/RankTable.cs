using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The ranks in rising order of the experience they need, and the rank a sum of experience reaches.</summary>
public sealed class RankTable
{
    public PlayerRank[] ranks = Array.Empty<PlayerRank>();

    public int Count => ranks.Length;

    public float ExpReq(int level) => level >= 0 && level < ranks.Length ? ranks[level].expReq : 0f;

    public string Name(int level) => level >= 0 && level < ranks.Length ? ranks[level].name : "";

    public Sprite? Sprite(int level) => ranks[level].rankSprite;

    /// <summary>The rank index reached with experience x; relies on rising thresholds.</summary>
    public int Reached(float x)
    {
        int level = ranks.Length - 1;
        for (int i = 0; i < ranks.Length; i++)
        {
            if (x >= ranks[i].expReq) continue;
            level = Math.Max(0, i - 1);
            break;
        }
        return Math.Max(0, level);
    }

    /// <summary>The rank after <paramref name="level"/>, or the last one.</summary>
    public int Next(int level) => Math.Min(level + 1, ranks.Length - 1);
}
