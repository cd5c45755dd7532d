using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Every content file a runtime plays by, read and checked once where the runtime is built and handed to it; the
/// scene builders reach it through the runtime. Nothing in it changes after reading, so hosts side by side may share one.
/// </summary>
public sealed class ContentSet
{
    public required GameContent game { get; init; }
    public required MatchContent match { get; init; }
    public required MissionContent missions { get; init; }
    public required RewardContent rewards { get; init; }
    public required ShopContent shop { get; init; }
    public required AdContent ads { get; init; }

    /// <summary>Units in a match: the player and the most enemies a map may hold.</summary>
    public int UnitsPerMatch => game.maps.maxEnemyCount + 1;

    /// <summary>Reads and checks every content file (the shipped ones when no folder is given); the first fault throws.</summary>
    public static ContentSet Load(string? folder = null)
    {
        var game = GameContent.Load(folder);
        int units = game.maps.maxEnemyCount + 1;
        return new ContentSet
        {
            game = game,
            match = MatchContent.Load(units, folder),
            missions = MissionContent.Load(folder),
            rewards = RewardContent.Load(units, folder),
            shop = ShopContent.Load(folder),
            ads = AdContent.Load(folder),
        };
    }

    /// <summary>The current runtime's content.</summary>
    public static ContentSet Current => GameRuntime.Current.GetService<ContentSet>()
        ?? throw new InvalidOperationException("This runtime was built without content.");
}
