/*
 * Plays the cat shop and the coin page as a player would: taps, back key and carousel steps on a
 * running game, with time advanced by hand between them. Each test starts a host, works inside
 * host.Enter() where the shared Shop and Cats helpers are used, and cleans up in a finally block.
 * Results are checked in memory, on the page and often in the saved records too. Cat records read
 * id, progress, owned, each closed by a bar, so BOX_0,0,1| is an owned Boxie with no progress.
 */
using Kartling.Engine;
using Kartling.Game;
using static Kartling.Game.Tests.CatFixture;
using static Kartling.Game.Tests.ShopFlow;

namespace Kartling.Game.Tests;

public class BuyAndChooseTests
{
    /// <summary>
    /// Steps one place along the row from the menu cat, so it reaches BOX_0 only when the game
    /// starts with NONE_0 on the menu. The owned flag says which button to expect: an owned cat
    /// shows the equip button and the check ends there, any other must show the coin button with
    /// its price.
    /// </summary>
    static void SpotlightBox(GameHost host, bool owned = false)
    {
        OpenCatPage(host);
        Shop.StepCarousel(1);
        Assert.True(Settle(host));
        Assert.Equal("BOX_0", Shop.spotlightCat!.id);
        Assert.Equal(owned, Shop.equipThisButton!.gameObject.ActiveSelf);
        if (owned) return;
        Assert.True(Shop.unlockWithCoinButton!.gameObject.ActiveSelf);
        Assert.Equal("250", Shop.unlockWithCoinCostText!.text);
    }

    // Boxie costs 250.
    [Theory]
    [InlineData(249)]
    [InlineData(0)]
    [InlineData(-500)] // a broken save: never a purchase on credit
    public void TooFewCoins_BuysNothing_AndOpensTheCoinPage(int coins)
    {
        var host = Started();
        try
        {
            using var scope = host.Enter();
            host.Game.coin = coins;
            // Taken before the tap, so the comparison below shows that a refused purchase leaves
            // the saved cats exactly as they were.
            var cats = host.Record("cats");
            SpotlightBox(host);
            host.Tap(Shop.unlockWithCoinButton!);
            host.Run(0.5f);
            Assert.Equal(coins, host.Game.coin);
            Assert.Equal(0, Cats.GetKartlingWithId("BOX_0").owned);
            // Ownership is read in two places, by id from Cats and from the cat standing in the
            // row, so that neither can change alone.
            Assert.Equal(0, Shop.spotlightCat!.owned);
            Assert.Equal(cats, host.Record("cats"));
            Assert.True(Shop.coinPageUI!.ActiveSelf);
            Assert.Equal("COINSHOP", host.Game.currentScene);
            Assert.Contains(host.Log, l => l.Contains("NOT ENOUGH COINS!", StringComparison.Ordinal));
        }
        finally { Remove(host); }
    }

    [Fact]
    public void ExactCoins_BuyOnce_SpinAndFaceTheRow_AndTheCatStaysOwnedAcrossARestart()
    {
        var host = Started();
        // Kept apart from the host because the folder outlives it: a second game opens it, and the
        // cleanup deletes it.
        var dir = host.DataDir;
        try
        {
            using (host.Enter())
            {
                host.Game.coin = 250;
                SpotlightBox(host);
                host.Tap(Shop.unlockWithCoinButton!);
                // No time has run since the tap: coins, buttons and the start of the spin must all
                // change at once, and only the turning takes time.
                Assert.Equal(0, host.Game.coin);
                Assert.True(Shop.canRotate);
                Assert.True(Shop.equipThisButton!.gameObject.ActiveSelf);
                Assert.False(Shop.unlockWithCoinButton!.gameObject.ActiveSelf);
                // A second press (the button is gone, but a key or a quick double click) spends nothing more.
                Shop.UnlockThisCatWithCoin();
                Assert.Equal(0, host.Game.coin);
                host.Run(Shop.rotateDuration * 0.5f);
                // Halfway through, the cat must be visibly turned away from the row's angle;
                // otherwise the final check would also pass for a cat that never moved.
                Assert.NotEqual(ShopManager.RowEuler.Y, Shop.spotlightCat!.transform.localEulerAngles.Y, 1);
                host.Run(Shop.rotateDuration * 0.5f + 0.1f);
                Assert.False(Shop.canRotate);
                Assert.Equal(ShopManager.RowEuler.Y, Shop.spotlightCat!.transform.localEulerAngles.Y, 2);
                Assert.Contains("BOX_0,0,1|", host.Record("cats"));
            }
            // The first game has to be closed before another opens the same folder. What the
            // second one knows about the purchase can then only come from the saved records.
            host.Dispose();
            using var again = new GameHost(dir, Now);
            again.Run(1f);
            using var scope = again.Enter();
            Assert.Equal(1, Cats.GetKartlingWithId("BOX_0").owned);
            Assert.Equal(0, again.Game.coin);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    // Closed halfway through the spin after buying, by the back key, the close button or by choosing the new cat.
    [Theory]
    [InlineData("escape")]
    [InlineData("close")]
    [InlineData("choose")]
    public void ClosingThePageMidSpin_EndsTheSpin_AndNoOtherCatTurnsLater(string how)
    {
        var host = Started();
        try
        {
            using var scope = host.Enter();
            host.Game.coin = 250;
            SpotlightBox(host);
            // Held here because closing the page may change the spotlight, while the check after
            // closing is about the cat that was spinning.
            var box = Shop.spotlightCat!;
            host.Tap(Shop.unlockWithCoinButton!);
            // Stops at 30 percent of the spin, so the page closes with the cat still partly
            // turned.
            host.Run(Shop.rotateDuration * 0.3f);
            Assert.True(Shop.canRotate);
            if (how == "escape") host.PressKey(Key.Escape);
            else host.Tap(Find(Shop.skinPageUI!, how == "close" ? "Close" : "Choose"));
            host.Run(0.6f);
            Assert.Equal("MAINMENU", host.Game.currentScene);
            Assert.False(Shop.canRotate);
            // Ending the spin early must also set the cat straight, not leave it at the angle it
            // had reached.
            Assert.Equal(ShopManager.RowEuler.Y, box.transform.localEulerAngles.Y, 2);

            // Open again: the page starts on the menu cat, and no leftover spin turns it.
            OpenCatPage(host);
            var other = Shop.spotlightCat!;
            // Choosing made BOX_0 the menu cat, so the page opens there and the last step goes
            // back to NONE_0. Otherwise NONE_0 is still in use and the step goes forward to BOX_0.
            Assert.Equal(how == "choose" ? "BOX_0" : "NONE_0", other.id);
            // Runs a full spin's length, time enough for a spin left over from the first visit to
            // show on some cat in the row.
            host.Run(Shop.rotateDuration);
            Assert.False(Shop.canRotate);
            foreach (var t in Shop.selectableCatArray) Assert.Equal(ShopManager.RowEuler.Y, t.localEulerAngles.Y, 2);
            // And the row still answers.
            Shop.StepCarousel(how == "choose" ? -1 : 1);
            Assert.True(Settle(host));
        }
        finally { Remove(host); }
    }

    /// <summary>
    /// Read anew at each use, so it follows the label as it changes. Single makes the test fail if
    /// it finds no text on the button, or more than one.
    /// </summary>
    static string EquipLabel => Shop.equipThisButton!.GetComponentsInChildren<Text>().Single().text;

    // Every owned cat shows its description and the equip button; the cat already in use says so on that button.
    [Fact]
    public void TheEquipButton_SaysInUse_OnTheMenuCat_AndChoose_OnEveryOtherOwnedCat()
    {
        // Two cats are owned and the second is in use, which gives both labels without a purchase;
        // TAN_0, next in the row, is left to buy.
        var host = Started(("cats", "NONE_0,0,1|BOX_0,0,1|"), ("lastcat", "BOX_0"));
        try
        {
            using var scope = host.Enter();
            host.Game.coin = 500;
            OpenCatPage(host);
            Assert.Equal("BOX_0", Shop.spotlightCat!.id);
            var box = Cats.GetKartlingWithId("BOX_0");
            Assert.Equal(box.unlockDescription, Shop.unlockDescription!.text);
            Assert.True(Shop.equipThisButton!.gameObject.ActiveSelf);
            Assert.Equal("IN USE", EquipLabel);
            Assert.True(Shop.equipInUseLook!.ActiveSelf);

            Shop.StepCarousel(-1);
            Assert.True(Settle(host));
            Assert.Equal("NONE_0", Shop.spotlightCat!.id);
            Assert.True(Shop.equipThisButton.gameObject.ActiveSelf);
            Assert.Equal("CHOOSE", EquipLabel);
            Assert.False(Shop.equipInUseLook.ActiveSelf);

            // Bought just now: another owned cat, so CHOOSE; chosen, it is the one in use next time.
            Shop.StepCarousel(1);
            // The row moves one cat at a time and has to settle in between: NONE_0 to BOX_0, then
            // BOX_0 to TAN_0.
            Assert.True(Settle(host));
            Shop.StepCarousel(1);
            Assert.True(Settle(host));
            Assert.Equal("TAN_0", Shop.spotlightCat!.id);
            host.Tap(Shop.unlockWithCoinButton!);
            // Buying does not equip: the new cat is owned at once, but BOX_0 stays in use until
            // the button is pressed.
            Assert.Equal("CHOOSE", EquipLabel);
            // Lets the spin finish first; choosing in the middle of it is covered by the test
            // above.
            host.Run(Shop.rotateDuration + 0.1f);
            host.Tap(Shop.equipThisButton);
            host.Run(0.6f);
            Assert.Equal("TAN_0", Cats.GetMainMenuCat()!.id);
            OpenCatPage(host);
            Assert.Equal("IN USE", EquipLabel);
            // Still the equip button: pressing it keeps the cat and closes the page.
            host.Tap(Shop.equipThisButton);
            host.Run(0.6f);
            Assert.Equal("MAINMENU", host.Game.currentScene);
            Assert.Equal("TAN_0", Cats.GetMainMenuCat()!.id);
        }
        finally { Remove(host); }
    }

    [Fact]
    public void Choosing_PutsTheCatOnTheMenu_SavesIt_AndItPlaysTheNextMatch()
    {
        var host = MatchFlow.Veteran(FolderWith(("cats", "NONE_0,0,1|BOX_0,0,1|")));
        try
        {
            using var scope = host.Enter();
            SpotlightBox(host, owned: true);
            host.Tap(Shop.equipThisButton!);
            host.Run(0.6f);
            Assert.Equal("MAINMENU", host.Game.currentScene);
            Assert.False(Shop.skinPageUI!.ActiveSelf);
            Assert.Equal("BOX_0", Cats.GetMainMenuCat()!.id);
            // This record is the bare id, without the bars and fields of the cats record.
            Assert.Equal("BOX_0", host.Record("lastcat"));
            MatchFlow.StartMatch(host);
            // The chosen cat is expected in the first slot of the match, so the choice must reach
            // the match and not just the menu.
            Assert.Equal("BOX_0", host.Game.inMatchKartling[0].id);
        }
        finally { Remove(host); }
    }

    /// <summary>
    /// The first three rows name a cat the player can't use and must fall back to NONE_0.
    /// WIN_0,3,0| has progress 3 but an owned flag of 0, so progress alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("GHOST", "", "NONE_0")]                  // no such cat
    [InlineData("BOX_0", "", "NONE_0")]                  // a coin cat never bought
    [InlineData("WIN_0", "NONE_0,0,1|WIN_0,3,0|", "NONE_0")] // a counter cat still locked
    [InlineData("BOX_0", "NONE_0,0,1|BOX_0,0,1|", "BOX_0")]  // owned: kept
    public void ASavedMenuCat_MustBeOwned(string lastcat, string catsRecord, string expected)
    {
        var records = new List<(string, string)> { ("lastcat", lastcat) };
        // An empty string in the row means no cats record is stored at all, which is different
        // from storing an empty one.
        if (catsRecord.Length > 0) records.Add(("cats", catsRecord));
        var host = Started(records.ToArray());
        try
        {
            using var scope = host.Enter();
            Assert.Equal(expected, Cats.GetMainMenuCat()!.id);
            OpenCatPage(host);
            // The shop must open on the same cat as the menu, so the fallback has to reach both.
            Assert.Equal(expected, Shop.spotlightCat!.id);
            Assert.True(Shop.equipThisButton!.gameObject.ActiveSelf);
        }
        finally { Remove(host); }
    }
}

/// <summary>
/// Covers the coin button that the menu lends to the coin page: while the page is open it can't be
/// pressed, stops its animation and wears the shop's sprite, and closing must undo all three.
/// </summary>
public class CoinPageTests
{
    [Fact]
    public void TheCoinPage_TakesTheCoinButton_AndGivesItBackOnClose_AtopTheCatPageToo()
    {
        var host = CatFixture.Started();
        try
        {
            using var scope = host.Enter();
            var gm = host.Game;
            // Remembered before the page opens; the later Assert.Same asks for this very sprite
            // back, not just one that looks like it.
            var own = gm.getCoinButtonImage!.sprite;
            host.Tap(gm.getCoinButton!);
            Assert.Equal("COINSHOP", gm.currentScene);
            Assert.False(gm.getCoinButton!.interactable);
            Assert.False(gm.coinButtonAnimState);
            Assert.Same(ShopFlow.Shop.coinButtonSprite, gm.getCoinButtonImage.sprite);
            host.PressKey(Key.Escape);
            Assert.Equal("MAINMENU", gm.currentScene);
            Assert.True(gm.getCoinButton.interactable);
            Assert.True(gm.coinButtonAnimState);
            Assert.Same(own, gm.getCoinButtonImage.sprite);
            Assert.False(ShopFlow.Shop.coinPageUI!.ActiveSelf);

            // Opened from the cat page (too few coins), closing it returns to the cat page.
            ShopFlow.OpenCatPage(host);
            // Opens the coin page directly over the cat page, without needing a failed purchase.
            ShopFlow.Shop.OpenShopMenu(1);
            Assert.Equal("COINSHOP", gm.currentScene);
            host.PressKey(Key.Escape);
            // Closing returns to the page underneath, not to the menu, so the menu canvas must
            // still be hidden.
            Assert.Equal("SKINSHOP", gm.currentScene);
            Assert.True(ShopFlow.Shop.skinPageUI!.ActiveSelf);
            Assert.False(gm.mainMenuCanvas!.ActiveSelf);
        }
        finally { CatFixture.Remove(host); }
    }
}
