namespace Kartling.Game;

/// <summary>The coin page, over the menu or over the cat page.</summary>
public sealed class CoinPageScreen : GameScreen
{
    readonly ShopManager shop;

    public CoinPageScreen(ShopManager shop) : base(GameManager.COINSHOP) => this.shop = shop;

    public override void Open() => shop.OpenShopMenu(1);

    public override void Close() => shop.CloseSelectedShopMenu(1);
}
