/*
 * Runs the cat shop page inside a started game and checks where the row of cats comes to rest and
 * what the page then shows. A test starts a host from saved records, enters its scope, opens the
 * page through the menu button and then steps the row by touch, mouse, key, wheel, stick or a
 * direct call. Two values must agree whenever the row rests: currentCatIndex and the row's x,
 * which is -400 times that index. While a touch or a glide is under way isScreenTouched is true,
 * so tests wait for it to fall before they read the result. The scope is declared inside the try
 * block, so it ends before the finally block removes the host.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;
using static Kartling.Game.Tests.CatFixture;
using static Kartling.Game.Tests.ShopFlow;

namespace Kartling.Game.Tests;

public class CatPageTests
{
    /// <summary>
    /// Adds the "lastcat" record after the caller's own records, so the game starts with that cat
    /// on the menu. The cat page opens on the menu cat, which makes this the way to choose the
    /// row's starting index.
    /// </summary>
    static GameHost StartedOn(string menuCat, params (string key, string value)[] records)
    {
        var all = records.Append(("lastcat", menuCat)).ToArray();
        return Started(all);
    }

    /// <summary>
    /// Each entry is id, progress and owned flag, closed by a bar. All three cats here are owned
    /// with no progress; "WIN_0,3,0|" further down is a cat with progress 3 that is not owned.
    /// </summary>
    const string OwnsBoxAndTank = "NONE_0,0,1|BOX_0,0,1|TAN_0,0,1|";

    [Fact]
    public void Opening_PutsTheMenuCatInTheSpotlight_WithItsInfo()
    {
        // TAN_0 is cat 2, so the row must open at -2 * 400 = -800 without any step.
        var host = StartedOn("TAN_0", ("cats", OwnsBoxAndTank));
        try
        {
            using var scope = host.Enter();
            OpenCatPage(host);
            var shop = Shop;
            Assert.Equal(2, shop.currentCatIndex);
            Assert.Equal(-800f, RowX);
            // Just one cat may carry the spotlight scale. Checking the whole array also catches a
            // neighbour that was left enlarged.
            for (int i = 0; i < shop.totalCats; i++)
                Assert.Equal(i == 2 ? shop.spotlightScale : shop.defaultScale, shop.selectableCatArray[i].localScale);
            Assert.Equal("Tank", shop.kartlingNameText!.text);
            Assert.True(shop.equipThisButton!.gameObject.ActiveSelf);
            Assert.False(shop.unlockWithCoinButton!.gameObject.ActiveSelf);
            Assert.False(shop.shopCanvas is null || !shop.shopCanvas.ActiveSelf);
            Assert.False(host.Game.mainMenuCanvas!.ActiveSelf);
        }
        finally { Remove(host); }
    }

    // The row starts on cat 1 (x = -400); each case drags it to x and lets go after a swipe of the given signed
    // fraction of the screen (negative: the finger went left).
    [Theory]
    [InlineData(-530f, -0.3f, 2, -800f)]  // past the threshold to the left: on to the next cat
    [InlineData(-330f, 0.2f, 0, 0f)]      // past it to the right: back to the first
    [InlineData(-430f, -0.05f, 1, -400f)] // under it: the multiple towards zero
    [InlineData(-370f, 0.05f, 0, 0f)]
    [InlineData(-400f, 0f, 1, -400f)]     // a tap: nothing moves
    public void Release_EndsOnTheCatTheSnappingRuleNames(float releasedAt, float swipe, int cat, float restsAt)
    {
        // BOX_0 is cat 1, which gives the row a neighbour on both sides to settle on.
        var host = StartedOn("BOX_0", ("cats", OwnsBoxAndTank));
        try
        {
            using var scope = host.Enter();
            OpenCatPage(host);
            var shop = Shop;
            Assert.Equal(1, shop.currentCatIndex);
            // The state of a drag is written by hand from here on: the left and right indexes, the
            // row's place, then the touch and its two positions. No mouse button is down, so the
            // frames that follow treat the touch as let go and settle the row.
            shop.InitLeftRightCatIndex();
            shop.lineUpParent!.localPosition = new Vector3(releasedAt, shop.inlineY, shop.inlineZ);
            shop.isScreenTouched = true;
            shop.firstTouchPosition = new Vector2(270, 500);
            shop.lastTouchPosition = new Vector2(270 + swipe * Screen.width, 500);
            if (swipe == 0f) shop.lastTouchPosition = shop.firstTouchPosition;
            host.Run(2f);
            // Under the threshold the row goes to the multiple of 400 nearer zero, not to the
            // nearest one. From -430, -430 / 400 = -1.075 is cut to -1 and the row rests at -400;
            // from -370, -0.925 is cut to 0 and it rests at 0, although -400 is closer.
            Assert.Equal(restsAt, RowX);
            Assert.Equal(cat, shop.currentCatIndex);
            Assert.Same(shop.selectableCatArray[cat].GetComponent<Kartling>(), shop.spotlightCat);
        }
        finally { Remove(host); }
    }

    /// <summary>
    /// Unlike the test above, this one sends real mouse input frame by frame, so the row's path can
    /// be checked as well as its end. Swipes past the first or last cat must come back to the cat
    /// they started from.
    /// </summary>
    [Theory]
    [InlineData(1, -0.3f, 1.3f, 2)]   // dragged left well past the threshold: the next cat
    [InlineData(1, 0.25f, 0.7f, 0)]   // right: the one before
    [InlineData(1, -0.05f, 0.3f, 1)]  // a short left drag falls back
    [InlineData(0, 0.3f, 0.6f, 0)]    // right on the first cat: back to the end at once
    [InlineData(14, -0.3f, 0.6f, 14)] // left on the last cat
    public void MouseDrag_OnTheRow_GlidesAndSettles(int from, float fraction, float seconds, int expected)
    {
        var host = Started();
        try
        {
            using var scope = host.Enter();
            // Every cat owned, so any of them can be the menu cat the page opens on.
            foreach (var k in Cats.allKartlingsDummy) k.owned = 1;
            // This has to come before the page opens, because the page takes its starting index
            // from the menu cat. With from = 14 the page must open on index 14.
            Cats.SetMainMenuCat(Cats.allKartlingsDummy[from].id);
            OpenCatPage(host);
            var shop = Shop;
            Assert.Equal(from, shop.currentCatIndex);
            var xs = new List<float>();
            xs.Add(RowX);
            // The callback records the row's x after each frame of the drag and once more after
            // the release, so a jump at the moment of letting go is recorded too.
            Drag(host, fraction, seconds, () => xs.Add(RowX));
            // Waits for the row to rest by single frames instead of through Settle, because each
            // frame of the glide has to be recorded. The limit of 90 frames ends the loop if the
            // row never rests, and the next check then fails.
            for (int i = 0; i < 90 && shop.isScreenTouched; i++) { host.Frame(); xs.Add(RowX); }
            Assert.False(shop.isScreenTouched);
            Assert.Equal(expected, shop.currentCatIndex);
            Assert.Equal(-expected * shop.adjacentDistance, RowX);
            // No jump: between frames the row never moves more than a third of the way between two cats.
            for (int i = 1; i < xs.Count; i++)
                Assert.True(MathF.Abs(xs[i] - xs[i - 1]) <= shop.adjacentDistance / 3f, $"jump of {xs[i] - xs[i - 1]} at frame {i}");
            // And it did move while the finger did (past either end it comes straight back on release).
            Assert.True(xs.Max() - xs.Min() > 20f);
        }
        finally { Remove(host); }
    }

    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.D, 1)]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.A, -1)]
    public void Keys_StepOneCat_AndTheRowGlides(Key key, int step)
    {
        // Starts on cat 1, so a step either way has a cat to reach: 2 at -800 or 0 at 0.
        var host = StartedOn("BOX_0", ("cats", OwnsBoxAndTank));
        try
        {
            using var scope = host.Enter();
            OpenCatPage(host);
            var shop = Shop;
            host.PressKey(key);
            float mid = RowX;
            Assert.True(shop.isScreenTouched);
            Assert.InRange(mid, -800f, 0f);
            // The targets are -400 - 400 = -800 for a step on and -400 + 400 = 0 for a step back.
            // A row that is already there right after the key press has jumped instead of gliding.
            Assert.NotEqual(-400f - step * 400f, mid);
            Assert.True(Settle(host));
            Assert.Equal(1 + step, shop.currentCatIndex);
            Assert.Equal(-(1 + step) * 400f, RowX);
        }
        finally { Remove(host); }
    }

    [Fact]
    public void Wheel_StepsOn_AndOnTheFirstCatBackDoesNothing()
    {
        var host = Started();
        try
        {
            using var scope = host.Enter();
            OpenCatPage(host);
            var shop = Shop;
            // A positive delta steps back and a negative one steps on. There is nothing before cat
            // 0, so the positive delta must not even start a glide; isScreenTouched staying false
            // shows that.
            host.Input.scrollDelta = 1f;
            host.Frame();
            Assert.False(shop.isScreenTouched);
            host.Input.scrollDelta = -1f;
            host.Frame();
            Assert.True(Settle(host));
            Assert.Equal(1, shop.currentCatIndex);
        }
        finally { Remove(host); }
    }

    // A click on the row that never moves must let the row rest again, so every other way of stepping still works.
    [Theory]
    [InlineData("tap", "right")]
    [InlineData("tap", "d")]
    [InlineData("tap", "wheel")]
    [InlineData("tap", "stick")]
    [InlineData("tap", "shoulder")]
    [InlineData("tap", "step")]
    [InlineData("held", "left")]
    [InlineData("held", "a")]
    [InlineData("held", "step")]
    public void AClickWithoutADrag_LeavesTheRowFreeToStep(string click, string how)
    {
        var host = StartedOn("BOX_0", ("cats", OwnsBoxAndTank));
        try
        {
            using var scope = host.Enter();
            OpenCatPage(host);
            var shop = Shop;
            // Forgets the sounds of opening the page, so the scroll count below covers only the
            // click.
            host.Audio.Clear();
            var at = RowPoint(host);
            host.Input.SetMouse(at, true);
            host.Frame();
            // The press lasts another half second in the "held" cases. The mouse stays on the same
            // point until the release, so neither a short nor a long press counts as a drag.
            if (click == "held") host.Run(0.5f);
            host.Release(at);
            host.Frame();
            Assert.False(shop.isScreenTouched);
            // Index and position are compared together: the row must still rest exactly on cat 1,
            // not a little beside it.
            Assert.Equal((1, -400f), (shop.currentCatIndex, RowX));
            // Nothing scrolled, so no scroll sound.
            Assert.Equal(0, host.Audio.CountPlayed("scroll"));

            // Left and A go back to cat 0 at x = 0. Every other way, "step" included, goes on to
            // cat 2 at x = -800.
            int step = how is "left" or "a" ? -1 : 1;
            switch (how)
            {
                case "right": host.PressKey(Key.Right); break;
                case "d": host.PressKey(Key.D); break;
                case "left": host.PressKey(Key.Left); break;
                case "a": host.PressKey(Key.A); break;
                case "shoulder": host.PressKey(Key.PadRightShoulder); break;
                case "step": shop.StepCarousel(1); break;
                case "wheel":
                    host.Input.scrollDelta = -1f;
                    host.Frame();
                    // Set back after one frame, so the frames that Settle runs see no more
                    // scrolling and the row moves by one cat only.
                    host.Input.scrollDelta = 0f;
                    break;
                case "stick":
                    host.Input.gamepadLeftStick = new Vector2(1f, 0f);
                    host.Frame();
                    // The stick is centred again after one frame for the same reason: a stick
                    // still held over could ask for further steps while the row settles.
                    host.Input.gamepadLeftStick = Vector2.Zero;
                    break;
            }
            Assert.True(Settle(host));
            Assert.Equal(1 + step, shop.currentCatIndex);
            Assert.Equal(-(1 + step) * 400f, RowX);
        }
        finally { Remove(host); }
    }

    [Fact]
    public void ACounterCat_ShowsItsProgress_AndTheLockedButton()
    {
        // WIN_0 has progress 3 and is not owned. That puts it in the state where neither equipping
        // nor buying is offered.
        var host = StartedOn("NONE_0", ("cats", "NONE_0,0,1|WIN_0,3,0|"));
        try
        {
            using var scope = host.Enter();
            OpenCatPage(host);
            var shop = Shop;
            int win = Array.FindIndex(Cats.allKartlingsDummy, k => k.id == "WIN_0");
            // Looks the cat up by id and walks to it one step at a time. The row rests after each
            // step, so the index grows by one per pass and ends on win.
            for (int i = 0; i < win; i++) { shop.StepCarousel(1); Assert.True(Settle(host)); }
            Assert.Equal("Champ", shop.kartlingNameText!.text);
            Assert.True(shop.progressBarGO!.ActiveSelf);
            // Progress 3 of 10 fills the bar to 0.3, compared to four decimals because the fill is
            // a float.
            Assert.Equal(0.3f, shop.unlockProgressBar!.fillAmount, 4);
            Assert.Equal("3 / 10", shop.unlockProgressText!.text);
            Assert.True(shop.lockedButton!.gameObject.ActiveSelf);
            Assert.False(shop.equipThisButton!.gameObject.ActiveSelf);
            Assert.False(shop.unlockWithCoinButton!.gameObject.ActiveSelf);
            // Choosing it anyway changes nothing.
            shop.UseThisCat();
            // A second of frames gives a delayed change time to show before the menu cat is read.
            host.Run(1f);
            Assert.Equal("NONE_0", Cats.GetMainMenuCat()!.id);
        }
        finally { Remove(host); }
    }

    [Fact]
    public void SeenAlerts_AreClearedWhenThePageCloses_AndTheBadgeFollows()
    {
        // Two cats carry an alert, and the menu cat NONE_0 is not one of them. Opening the page
        // alone therefore shows neither of the new cats.
        var host = StartedOn("NONE_0", ("cats", OwnsBoxAndTank), ("alert", "BOX_0|TAN_0|"));
        try
        {
            using var scope = host.Enter();
            var cats = Cats;
            Assert.True(cats.alertGO!.ActiveSelf);
            OpenCatPage(host);
            var shop = Shop;
            Assert.False(cats.alertGO.ActiveSelf);
            shop.StepCarousel(1);
            Assert.True(Settle(host));
            // BOX_0 still shows its "new" mark while the page is open. Its alert goes only with
            // the closing, as the list read after Escape shows.
            Assert.True(shop.newSkinGO!.ActiveSelf);
            host.PressKey(Key.Escape);
            host.Run(0.6f);
            Assert.Equal("MAINMENU", host.Game.currentScene);
            // Only BOX_0 was stepped to, so only its id is dropped. TAN_0 stays in the list, keeps
            // the badge lit and is written back to the record as "TAN_0|".
            Assert.Equal(new[] { "TAN_0" }, cats.alertCatId);
            Assert.True(cats.alertGO.ActiveSelf);
            Assert.Equal("TAN_0|", host.Record("alert"));

            OpenCatPage(host);
            // The menu cat has not changed, so the page opens on cat 0 again and TAN_0, cat 2,
            // takes two steps.
            shop.StepCarousel(1);
            Assert.True(Settle(host));
            shop.StepCarousel(1);
            Assert.True(Settle(host));
            Assert.True(shop.newSkinGO.ActiveSelf);
            // This closing goes through the button's handler where the first used Escape; both
            // ways have to clear the alerts that were seen.
            shop.OnCloseShopMenuButton();
            host.Run(0.6f);
            Assert.Empty(cats.alertCatId);
            Assert.False(cats.alertGO.ActiveSelf);
        }
        finally { Remove(host); }
    }
}

public class CatPageFrameRateTests
{
    // At 10 frames a second the settle's blend reaches the next cat in one frame.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 10f)]
    public void AStep_EndsWithTheInfoOfTheCatInTheCentre_AtAnyFrameRate(float frameTime)
    {
        var host = CatFixture.Started();
        try
        {
            using var scope = host.Enter();
            // Set after the start and before the page opens, so every frame on the page runs at
            // the case's rate.
            host.FrameTime = frameTime;
            ShopFlow.OpenCatPage(host);
            var shop = ShopFlow.Shop;
            for (int i = 1; i <= 3; i++)
            {
                shop.StepCarousel(1);
                Assert.True(ShopFlow.Settle(host), $"step {i} never settled");
                Assert.Equal(-i * 400f, ShopFlow.RowX);
                Assert.Equal(i, shop.currentCatIndex);
                // The name is compared with the catalogue entry for the same index. When the row
                // arrives within a single frame, the step that refreshes the info could be passed
                // over, and the old name would stay on show.
                Assert.Equal(CatFixture.Cats.allKartlingsDummy[i].catName, shop.kartlingNameText!.text);
            }
        }
        finally { CatFixture.Remove(host); }
    }
}
