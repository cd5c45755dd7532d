using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class CoinButtonTests
{
    [Fact]
    public void TheCoinButton_TakesABorrowedPicture_AndPopsOnlyWhileItsAnimationIsOn()
    {
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        // The button alone: the coin page it opens switches its animation off itself (see CoinPageTests).
        gm.screens.Register(new RecordingScreen(GameManager.COINSHOP, new List<string>()));
        var anim = gm.getCoinButton!.GetComponent<Animator>()!;
        var own = gm.coinButtonSprite;
        Assert.NotNull(own);
        Assert.Same(own, gm.getCoinButtonImage!.sprite);

        var borrowed = Icons.Paw(Color.white);
        gm.ChangeCoinButtonSprite(borrowed);
        gm.ToggleCoinButtonAnim(false);
        Assert.Same(borrowed, gm.getCoinButtonImage.sprite);
        host.Tap(gm.getCoinButton);
        // Released, it rests; no pop while a screen has the button.
        Assert.Equal("ButtonPopper_Default", anim.currentState);

        gm.ChangeCoinButtonSprite(null);
        gm.ToggleCoinButtonAnim(true);
        Assert.Same(own, gm.getCoinButtonImage.sprite);
        host.Tap(gm.getCoinButton);
        Assert.Equal("ButtonPopper_Pop", anim.currentState);
    }
}
