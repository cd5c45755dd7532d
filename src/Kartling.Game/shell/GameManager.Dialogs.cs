using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

// The rate-us dialog: the names other code knows, handed to the dialog's screen and the offer's rule.
public sealed partial class GameManager
{
    public const string StorePageUrlKey = StorePage.UrlKey;
    public const string DefaultStorePageUrl = StorePage.DefaultUrl;

    public readonly RateOffer rateOffer = new();
    readonly RateUsScreen rateScreen;

    public GameObject? rateUsPanel { get => rateScreen.panel; set => rateScreen.panel = value; }
    public Animator? rateAnim { get => rateScreen.anim; set => rateScreen.anim = value; }
    public string[] rateAnimName { get => rateScreen.animNames; set => rateScreen.animNames = value; }
    public int[] matchPlayedToShowRateApp { get => rateOffer.matchPlayedToShowRateApp; set => rateOffer.matchPlayedToShowRateApp = value; }

    /// <summary>Whether the rate-us offer is due now; <paramref name="@override"/> forces it for a player who has not rated.</summary>
    public bool CanShowRateApp(bool @override) => rateOffer.Due(profile, @override);

    public void ToggleRateUsUi(bool state)
    {
        if (state) rateScreen.Open();
        else rateScreen.Close();
    }

    public IEnumerator CloseRateUsCorou() => rateScreen.CloseSequence();

    /// <summary>The rate button: opens the store page, and the player counts as rated whether or not it opened.</summary>
    public void ConfirmRate()
    {
        OpenStorePage();
        rated = 1;
        SaveData();
        ToggleRateUsUi(false);
    }

    public bool OpenStorePage() => StorePage.Open(GameRuntime.Current.GetService<IAppPlatform>());

    public static bool IsStorePageUrl(string? url) => StorePage.IsPlainAddress(url);
}
