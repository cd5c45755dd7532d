/*
 * Carries one rank's values just as the constructor receives them; being a mutable class, a
 * changed row changes for every holder.
 */
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>One row of the rank table.</summary>
public sealed class PlayerRank
{
    public string id;
    public string name;
    public int expReq;
    /// <summary>
    /// The constructor overwrites this -1, so a row has it only when -1 is passed.
    /// </summary>
    public int specialAmount = -1;
    public Sprite? rankSprite;

    public PlayerRank(string id, string name, int expReq, int specialAmount, Sprite? rankSprite)
    {
        this.id = id;
        this.name = name;
        this.expReq = expReq;
        this.specialAmount = specialAmount;
        this.rankSprite = rankSprite;
    }
}
