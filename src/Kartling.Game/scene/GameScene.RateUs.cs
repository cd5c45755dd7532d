/*
 * Builds the rating dialog under the overlay root: a title, a row of five stars that pop in, and
 * the two answers, which both go back to gm. BuildOverlayUi calls it, and RateUsScreen must be
 * registered in gm.screens by then, since it supplies the animation names and receives the panel
 * and animator.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The rate-us dialog of the main menu.
public static partial class GameScene
{
    static void BuildRateUsDialog(GameManager gm, Transform root)
    {
        var screen = gm.screens.Get<RateUsScreen>()!;
        var (rate, card, anim) = UiKit.Dialog(root, "RateUs", new Vector2(860, 880), screen.animNames[0], screen.animNames[1]);
        UiKit.Label(card, "Title", "HAVING FUN?", 96, UiKit.Sun, Top, new Vector2(0, -80), new Vector2(800, 140), TextAnchor.MiddleCenter, 8f);
        var stars = UiKit.Rect(card, "Stars", Middle, new Vector2(0, 130), new Vector2(760, 150));
        for (int i = 0; i < 5; i++)
        {
            // Centres lie 145 apart from -290 to 290, so the 130 wide stars have gaps of 15 and
            // fill 710 of the row's 760.
            var star = UiKit.Rect(stars, "Star" + i, Middle, new Vector2((i - 2) * 145, 0), new Vector2(130, 130));
            UiKit.Picture(star, DialogArt.RateStar());
            var pop = star.gameObject.AddComponent<Animator>();
            pop.useUnscaledTime = true;
            // The stars pop in one after another as the dialog opens.
            float at = 0.15f + i * 0.08f;
            // The second key holds the star at zero until its turn; without it the star would
            // start growing at once. Star 0 grows from 0.15 to 0.45 s, star 4 from 0.47 to 0.77 s.
            pop.AddState("Pop", new AnimationClip(at + 0.3f).Scale(0f, 0f).Scale(at, 0f).Scale(at + 0.3f, 1f, Ease.Back));
            star.gameObject.AddComponent<PlayOnEnable>().Set(pop, "Pop");
        }
        UiKit.Label(card, "Text", "Give the arena a rating\nand help other cats find it!", 54, UiKit.Ink, Middle, new Vector2(0, -70), new Vector2(780, 180), TextAnchor.MiddleCenter, 0f);
        UiKit.Button(card, "Later", "LATER", UiKit.Berry, Bottom, new Vector2(-190, 70), new Vector2(330, 160), () => gm.ToggleRateUsUi(false), 64);
        UiKit.Button(card, "Rate", "RATE", UiKit.Grass, Bottom, new Vector2(190, 70), new Vector2(330, 160), gm.ConfirmRate, 68);
        screen.panel = rate;
        screen.anim = anim;
    }
}
