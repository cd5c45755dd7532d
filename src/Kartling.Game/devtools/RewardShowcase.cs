using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The main menu with its rewards on a fixed timetable, for looking at them: a cat and a map notice
/// together at 0.5 s after loading, a coin and an experience batch in flight at 3 s, the no-video warning at 5 s.
/// </summary>
public static class RewardShowcase
{
    public const string SceneName = "RewardShowcase";

    public static string Register(bool headless)
    {
        SceneManager.Register(SceneName, () =>
        {
            GameScene.Build(headless);
            new GameObject("RewardShowcase").AddComponent<RewardShowcaseDriver>();
        });
        return SceneName;
    }
}

public sealed class RewardShowcaseDriver : Component
{
    protected override void Start() => StartCoroutine(Play());

    IEnumerator Play()
    {
        var gm = GameManager.instance;
        yield return Wait.Until(() => gm.gameLoaded);
        yield return Wait.Seconds(0.5f);
        var cat = CatManager.instance?.allKartlingsDummy.LastOrDefault();
        if (cat != null) gm.AddNotification(true, cat.catName, "UNLOCKED", cat.catSprite);
        var map = gm.mapsAvailable.Count > 1 ? gm.mapsAvailable[1] : gm.mapsAvailable.FirstOrDefault();
        if (map != null) gm.AddNotification(true, "New Map Unlocked!", map.name, map.notiSprite);
        yield return Wait.Seconds(2.5f);
        gm.SpawnRewardUi(GameManager.RewardCoin, 3, null, null);
        gm.SpawnRewardUi(GameManager.RewardExp, 3, null, null);
        yield return Wait.Seconds(2f);
        gm.ToggleNoAdsWarning(true);
    }
}
