using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The cat page of the shop: its layout and panel, opened with the menu stepped aside and the row on the
/// menu's cat, closed with its animation. The row of cats itself stays with the shop.
/// </summary>
public sealed class CatPageScreen : GameScreen
{
    readonly ShopManager shop;

    public GameObject? layout, panel;
    public Animator? anim;
    public string[] animNames = { "ShopOpen", "ShopClose" };

    public CatPageScreen(ShopManager shop) : base(GameManager.SKINSHOP) => this.shop = shop;

    public bool IsOpen => panel?.ActiveSelf ?? false;

    static GameManager? Game => GameManager.HasInstance ? GameManager.instance : null;

    public override void Open()
    {
        shop.shopCanvas?.SetActive(true);
        layout?.SetActive(true);
        panel?.SetActive(true);
        CatManager.instance?.ToggleAlertGO(false);
        var gm = Game;
        gm?.mainMenu.StepAside();
        shop.ShowRowAtMenuCat();
        gm?.SetCurrentScene(GameManager.SKINSHOP);
    }

    public override void Close() => shop.StartCoroutine(CloseSequence());

    public IEnumerator CloseSequence()
    {
        Game?.mainMenu.StepBack();
        if (anim != null && animNames.Length > 1) anim.Play(animNames[1]);
        yield return Wait.Seconds(0.5f);
        Shut();
    }

    /// <summary>The page goes at once, with the coin page over it; the shop's new-cat marks are brought up to date.</summary>
    public void Shut()
    {
        shop.StopRow();
        panel?.SetActive(false);
        shop.coinPage.Shut();
        shop.shopCanvas?.SetActive(false);
        layout?.SetActive(false);
        var roster = CatManager.instance;
        if (roster != null)
        {
            roster.RemoveStandbyCatAlert();
            roster.ToggleAlertGO(roster.GetCatAlertCount() > 0);
        }
        Game?.SetCurrentScene(GameManager.MAINMENU);
    }
}
