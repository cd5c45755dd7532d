namespace Kartling.Game;

/// <summary>The cat page of the shop.</summary>
public sealed class CatPageScreen : GameScreen
{
    readonly ShopManager shop;

    public CatPageScreen(ShopManager shop) : base(GameManager.SKINSHOP) => this.shop = shop;

    public override void Open() => shop.OpenShopMenu(0);

    public override void Close() => shop.OnCloseShopMenuButton();
}
