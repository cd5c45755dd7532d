/*
 * Builds the result screen inside the match canvas, stores each piece on gm and leaves all of it
 * hidden, so that gm can reveal the pieces one at a time. Most pieces carry a pop animation that
 * starts when their object is activated, which makes SetActive(true) the only call needed to bring
 * them in. The helpers below supply the boxes, the pops, the reward text animation, the ray
 * picture and the confetti. ContentSet.Current and gm's enemy count and animation settings must be
 * in place before BuildResults runs.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The result screen: header, place badge, kills, rewards, the double-reward offer and the way out.
public static partial class GameScene
{
    static void BuildResults(GameManager gm, Transform matchCanvas)
    {
        var rewards = ContentSet.Current.rewards;
        gm.matchRewardRank = rewards.matchRewardRank.Select(r => new MatchReward(r.coinAmount, r.expAmount)).ToArray();
        gm.resultRankingNameString = rewards.resultRankingNameString.ToArray();
        // One badge for each possible place, the player included: with 7 enemies there are 8
        // places.
        gm.resultRankingSprite = PlaceBadges.All(gm.maxEnemyCount + 1);

        var panel = UiKit.Fill(matchCanvas, "Results");
        gm.resultPanel = panel.gameObject;
        var black = UiKit.Fill(panel, "BlackBG");
        UiKit.Panel(black, UiKit.Ink.WithAlpha(0.62f));
        gm.resultPanelBlackBG = black.gameObject;

        // Victory rays and confetti behind the header.
        var rays = UiKit.Rect(panel, "VictoryBG", new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(1300, 1300));
        UiKit.Picture(rays, VictoryRays(), Color.white.WithAlpha(0.55f));
        var spin = rays.gameObject.AddComponent<Animator>();
        // A full turn ends at the angle it began with, so the loop has no visible jump. It turns
        // 30 degrees a second.
        spin.AddState("Spin", new AnimationClip(12f, loop: true).Rotation(0f, 0f).Rotation(12f, 360f));
        rays.gameObject.AddComponent<PlayOnEnable>().Set(spin, "Spin");
        gm.victoryBG = rays.gameObject;
        // Created after the rays and before the headers, so the confetti falls in front of the
        // rays and behind the text.
        gm.victoryFX = Confetti(panel);

        var win = UiKit.Label(panel, "WinHeader", "VICTORY!", 150, UiKit.Sun, new Vector2(0.5f, 1), new Vector2(0, -280), new Vector2(1040, 230), TextAnchor.MiddleCenter, 11f);
        Pop(win.gameObject);
        gm.winHeader = win.gameObject;
        // Starts empty, since its text depends on how the match ended.
        gm.loseHeader = UiKit.Label(panel, "LoseHeader", "", 100, Color.white, new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(1040, 300), TextAnchor.MiddleCenter, 8f);
        // A name with "already out" after it shrinks to fit rather than run off the screen.
        gm.loseHeader.bestFit = true;
        gm.loseHeader.minFontSize = 56;
        Pop(gm.loseHeader.gameObject);

        // Place, kills, experience and coins: four boxes down the middle.
        var ranking = Box(panel, "RankingBG", new Vector2(0, 230), new Vector2(560, 250));
        gm.rankingImage = UiKit.Picture(UiKit.Rect(ranking, "Badge", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(220, 220)), null);
        gm.rankingText = UiKit.Label(ranking, "Place", "1st", 120, Color.white, new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(300, 200), TextAnchor.MiddleRight, 8f);
        gm.rankingBG = ranking.gameObject;

        var kills = Box(panel, "TotalKilledBG", new Vector2(0, 20), new Vector2(560, 150));
        UiKit.Picture(UiKit.Rect(kills, "Icon", new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(110, 110)), Icons.Paw(UiKit.Berry));
        var caption = UiKit.Label(kills, "Caption", "Bumped off", 48, UiKit.Cream, new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(270, 100), TextAnchor.MiddleLeft, 4f);
        // One line, whatever the font: the caption shrinks rather than wrap.
        caption.wordWrap = false;
        caption.bestFit = true;
        caption.minFontSize = 30;
        gm.totalKillText = UiKit.Label(kills, "Count", "0", 80, Color.white, new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(160, 120), TextAnchor.MiddleRight, 6f);
        gm.totalKilledBG = kills.gameObject;

        // Experience spans -280 to -10 and coins 10 to 280, so the pair is exactly as wide as the
        // 560 boxes above, with a gap of 20.
        var exp = Box(panel, "ExpGetBG", new Vector2(-145, -160), new Vector2(270, 150));
        UiKit.Picture(UiKit.Rect(exp, "Icon", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(100, 100)), Icons.Experience());
        gm.expGetText = UiKit.Label(exp, "Amount", "+0", 64, Color.white, new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(150, 110), TextAnchor.MiddleRight, 5f);
        gm.expGetTextAnim = RewardAnim(gm, gm.expGetText.gameObject);
        gm.expGetBG = exp.gameObject;

        var coins = Box(panel, "CoinGetBG", new Vector2(145, -160), new Vector2(270, 150));
        UiKit.Picture(UiKit.Rect(coins, "Icon", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(100, 100)), Icons.Coin());
        gm.coinGetText = UiKit.Label(coins, "Amount", "+0", 64, Color.white, new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(150, 110), TextAnchor.MiddleRight, 5f);
        gm.coinGetTextAnim = RewardAnim(gm, gm.coinGetText.gameObject);
        gm.coinGetBG = coins.gameObject;

        var doubleBox = UiKit.Rect(panel, "DoubleReward", new Vector2(0.5f, 0.5f), new Vector2(0, -350), new Vector2(560, 160));
        gm.doubleRewardButton = UiKit.Button(doubleBox, "DoubleButton", "x2 REWARD", UiKit.Plum, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 160), gm.WatchAdDoubleReward, 70);
        gm.doubleRewardContainer = doubleBox.gameObject;
        // The pop scales the holder and leaves the button's own scale alone.
        Pop(doubleBox.gameObject);

        var end = UiKit.Rect(panel, "End", new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(640, 200));
        gm.quitMatchButton = UiKit.Button(end, "QuitButton", "CONTINUE", UiKit.Grass, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 190), gm.OnQuitMatchButton, 84);
        gm.resultEndContainer = end.gameObject;
        Pop(end.gameObject);
        BuildKnockoutReplay(gm, panel, end);

        // Comes after every piece has been made, because the array takes the references as they
        // are now. The continue button is listed besides its container, so both have to be
        // activated before it can be seen.
        gm.resultScreenParts = new[]
        {
            gm.resultPanel, gm.resultPanelBlackBG, gm.rankingBG, gm.totalKilledBG, gm.expGetBG, gm.coinGetBG,
            gm.doubleRewardContainer, gm.resultEndContainer, gm.quitMatchButton.gameObject,
        };
        foreach (var part in gm.resultScreenParts) part.SetActive(false);
        // The headers, rays and confetti stay out of the array because they depend on the outcome;
        // activating all the parts must not show victory and defeat together.
        gm.winHeader.SetActive(false);
        gm.loseHeader.gameObject.SetActive(false);
        gm.victoryBG.SetActive(false);
        gm.victoryFX.SetActive(false);
    }

    static RectTransform Box(RectTransform panel, string name, Vector2 at, Vector2 size)
    {
        var box = UiKit.Rect(panel, name, new Vector2(0.5f, 0.5f), at, size);
        // The pop goes on the box, so the icon and text placed inside it later scale along with
        // it.
        UiKit.Panel(box, UiKit.Plum.WithAlpha(0.92f), 46, UiKit.Ink, 6f, Color.Hex("#8F6FE0"));
        Pop(box.gameObject);
        return box;
    }

    /// <summary>Each piece of the result screen pops in when it is shown.</summary>
    static void Pop(GameObject go)
    {
        var anim = go.AddComponent<Animator>();
        UiAnims.AddPopState(anim, "Pop", 0.3f);
        // Plays on each activation, so a piece that is hidden and shown again pops again.
        go.AddComponent<PlayOnEnable>().Set(anim, "Pop");
    }

    /// <summary>
    /// Gives a reward amount its two states, one at rest and one that swells and flashes. It sits
    /// on the label while the pop sits on the surrounding box, so the two scale animations multiply
    /// and do not fight over one object.
    /// </summary>
    static Animator RewardAnim(GameManager gm, GameObject label)
    {
        var a = label.AddComponent<Animator>();
        a.AddState(gm.expAndCoinTextAnimName[0], new AnimationClip(gm.expAndCoinAnimClip[0]).Scale(0f, 1f));
        // The keys run to 0.8 s, so the clip length from gm must be at least that for the text to
        // settle back to white at normal size.
        a.AddState(gm.expAndCoinTextAnimName[1], new AnimationClip(gm.expAndCoinAnimClip[1])
            .Scale(0f, 1f).Scale(0.3f, 1.6f, Ease.EaseOut).Scale(0.8f, 1f, Ease.Bounce)
            .Color(0f, Color.white).Color(0.4f, UiKit.Sun).Color(0.8f, Color.white));
        return a;
    }

    // Painted once per process: every game scene shows the same picture.
    static Sprite VictoryRays() => ArtCache.Get("VictoryRays", MakeVictoryRays);

    static Sprite MakeVictoryRays()
    {
        // The centre 128 and the radii below are written out for this size, so they must change
        // along with it.
        const int s = 256;
        var p = new Paint(s, s, "rays");
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays start 30 degrees apart and each is about 13 degrees wide, leaving gaps
            // of about 17.
            float a0 = i * MathF.PI / 6f, a1 = a0 + MathF.PI / 14f;
            // The outer corners lie 180 from the centre while the picture's sides are only 128
            // away, so the rays run out over the edge and show no blunt ends.
            p.Polygon(new[] { new Vector2(128, 128), new Vector2(128 + MathF.Cos(a0) * 180, 128 + MathF.Sin(a0) * 180), new Vector2(128 + MathF.Cos(a1) * 180, 128 + MathF.Sin(a1) * 180) }, UiKit.Sun.WithAlpha(0.5f));
        }
        // Painted last, to cover the point where all the rays meet.
        p.Glow(128, 128, 120, Color.white.WithAlpha(0.6f));
        return p.ToSprite();
    }

    static GameObject Confetti(RectTransform panel)
    {
        var root = UiKit.Fill(panel, "VictoryFX");
        var colours = new[] { UiKit.Sun, UiKit.Berry, UiKit.Sky, UiKit.Grass, Color.white };
        // The fixed seed gives the same confetti each time. Each bit draws four numbers in turn:
        // place, fall, delay and drift. An extra draw would change every bit after it.
        var rng = new System.Random(11);
        for (int i = 0; i < 28; i++)
        {
            // Anchored at a random point along the top edge; the clip's positions then count from
            // there.
            var bit = UiKit.Rect(root, "Bit" + i, new Vector2((float)rng.NextDouble(), 1f), new Vector2(0, 60), new Vector2(26, 40));
            UiKit.Panel(bit, colours[i % colours.Length], 6).raycastTarget = false;
            // Falls last 2.5 to 4.5 s, delays 0 to 2 s, and the sideways drift lies between -120
            // and 120.
            float fall = 2.5f + (float)rng.NextDouble() * 2f, delay = (float)rng.NextDouble() * 2f, drift = ((float)rng.NextDouble() - 0.5f) * 240f;
            var anim = bit.gameObject.AddComponent<Animator>();
            // The delay is part of the loop, so the bit waits above the edge before every fall.
            // With a delay of 1 and a fall of 3, it stays at 80 until 1 s and reaches -2100 at 4
            // s. Even bits turn one way and odd ones the other, two full turns each.
            anim.AddState("Fall", new AnimationClip(fall + delay, loop: true)
                .Position(0f, new Vector2(0, 80)).Position(delay, new Vector2(0, 80))
                .Position(delay + fall, new Vector2(drift, -2100), Ease.EaseIn)
                .Rotation(0f, 0f).Rotation(delay + fall, 720f * (i % 2 == 0 ? 1 : -1)));
            bit.gameObject.AddComponent<PlayOnEnable>().Set(anim, "Fall");
        }
        return root.gameObject;
    }
}
