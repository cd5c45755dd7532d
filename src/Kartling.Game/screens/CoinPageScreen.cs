using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The coin page, over the menu or over the cat page: coins for a rewarded ad. It borrows the menu's coin
/// button while open, and closing goes back to the cat page when it lay over one.
/// </summary>
public sealed class CoinPageScreen : GameScreen
{
    readonly ShopManager shop;

    public GameObject? panel;
    public GameObject? watchAdContainer;
    /// <summary>What the menu's coin button shows while the coin page borrows it.</summary>
    public Sprite? coinButtonSprite;

    public CoinPageScreen(ShopManager shop) : base(GameManager.COINSHOP) => this.shop = shop;

    public bool IsOpen => panel?.ActiveSelf ?? false;

    static GameManager? Game => GameManager.HasInstance ? GameManager.instance : null;

    public override void Open()
    {
        shop.shopCanvas?.SetActive(true);
        if (IsOpen) return;
        var gm = Game;
        gm?.mainMenu.LendCoinButton(coinButtonSprite);
        panel?.SetActive(true);
        watchAdContainer?.SetActive(true);
        AudioManager.instance?.PlayUIPopSFX();
        gm?.SetCurrentScene(GameManager.COINSHOP);
    }

    /// <summary>The page goes at once, with the cat page under it: the cat page gives the menu back.</summary>
    public void Shut() => panel?.SetActive(false);

    public override void Close()
    {
        var gm = Game;
        watchAdContainer?.SetActive(false);
        gm?.mainMenu.TakeBackCoinButton();
        gm?.mainMenu.StepBack();
        panel?.SetActive(false);
        bool catPage = shop.catPage.IsOpen;
        gm?.SetCurrentScene(catPage ? GameManager.SKINSHOP : GameManager.MAINMENU);
        // Back on the cat page, which keeps the menu and its camera out of the way.
        if (catPage) gm?.mainMenu.StepAside();
    }
}
