using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The main menu with its small dialogs on a fixed timetable, for looking at them: the rate-us dialog at 0.5 s
/// after loading, closed at 3 s; the first-match help from 3.5 s, closed at 6.5 s; the settings panel with its
/// analytics switch from 7.1 s on. The store page is never opened from here.
/// </summary>
public static class DialogShowcase
{
    public const string SceneName = "DialogShowcase";

    public static string Register(bool headless)
    {
        SceneManager.Register(SceneName, () =>
        {
            GameScene.Build(headless);
            new GameObject("DialogShowcase").AddComponent<DialogShowcaseDriver>();
        });
        return SceneName;
    }
}

public sealed class DialogShowcaseDriver : Component
{
    protected override void Start() => StartCoroutine(Play());

    IEnumerator Play()
    {
        var gm = GameManager.instance;
        yield return Wait.Until(() => gm.gameLoaded);
        yield return Wait.Seconds(0.5f);
        gm.ToggleRateUsUi(true);
        yield return Wait.Seconds(2.5f);
        gm.ToggleRateUsUi(false);
        yield return Wait.Seconds(0.5f);
        gm.ToggleNewbiePanel(true);
        yield return Wait.Seconds(3f);
        gm.ToggleNewbiePanel(false);
        yield return Wait.Seconds(0.6f);
        AudioManager.instance?.ToggleAudioUI(true);
    }
}
