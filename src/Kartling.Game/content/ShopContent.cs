namespace Kartling.Game;

/// <summary>Cat shop tuning from content/shop.json: the coin page's reward per ad, the spin after a purchase and the equip button's two labels.</summary>
public sealed class ShopContent
{
    public int watchAdCoinAmount { get; init; } = 25;
    public float rotateDuration { get; init; } = 2f;
    /// <summary>The equip button on an owned cat, and on the cat already in use.</summary>
    public string chooseLabel { get; init; } = "CHOOSE";
    public string inUseLabel { get; init; } = "IN USE";

    public static ShopContent Load(string? folder = null)
    {
        var c = ContentFile.Read<ShopContent>(folder ?? GameContent.DefaultFolder, "shop.json");
        c.Validate();
        return c;
    }

    public void Validate()
    {
        const string file = "shop.json";
        if (watchAdCoinAmount <= 0 || watchAdCoinAmount > 100000) throw new ContentException(file, "watchAdCoinAmount", "must be within 1..100000");
        if (!(rotateDuration >= 0.75f && rotateDuration <= 10f)) throw new ContentException(file, "rotateDuration", "must be within 0.75..10 seconds");
        if (string.IsNullOrWhiteSpace(chooseLabel)) throw new ContentException(file, "chooseLabel", "must be set");
        if (string.IsNullOrWhiteSpace(inUseLabel)) throw new ContentException(file, "inUseLabel", "must be set");
    }
}

/// <summary>The house ads' timing from content/ads.json: how long a card runs, when it can be skipped, and each placement's cool-down.</summary>
public sealed class AdContent
{
    public float showSeconds { get; init; } = 5f;
    public float skipAfterSeconds { get; init; } = 2f;
    public IReadOnlyDictionary<string, float> cooldownSeconds { get; init; } = new Dictionary<string, float>();

    public static AdContent Load(string? folder = null)
    {
        var c = ContentFile.Read<AdContent>(folder ?? GameContent.DefaultFolder, "ads.json");
        c.Validate();
        return c;
    }

    public void Validate()
    {
        const string file = "ads.json";
        if (!(showSeconds >= 1f && showSeconds <= 30f)) throw new ContentException(file, "showSeconds", "must be within 1..30 seconds");
        // Relies on showSeconds having passed its own check just above. With showSeconds at 5, a
        // skip time of 5 is accepted and 5.5 throws.
        if (!(skipAfterSeconds >= 0f && skipAfterSeconds <= showSeconds)) throw new ContentException(file, "skipAfterSeconds", "must be within 0 and showSeconds");
        if (!cooldownSeconds.ContainsKey(AdsManager.RewardedPlacement))
            throw new ContentException(file, "cooldownSeconds", $"needs the placement '{AdsManager.RewardedPlacement}'");
        // Further placements are optional but held to the same range; 0 is allowed, and the error
        // names the offending key.
        foreach (var (placement, seconds) in cooldownSeconds)
            if (!(seconds >= 0f && seconds <= 3600f)) throw new ContentException(file, $"cooldownSeconds.{placement}", "must be within 0..3600 seconds");
    }
}
