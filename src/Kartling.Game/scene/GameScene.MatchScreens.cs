using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The match's own screens: the stick area, the screen wipe, the countdown, the steering hint and the first-match help.
public static partial class GameScene
{
    static void BuildMatchScreens(GameManager gm, Transform matchCanvas, Transform overlay)
    {
        // Stick area: the lower 60% of the screen, under everything else of the match screen.
        var area = UiKit.Fill(matchCanvas, "StickArea", 0, 0, 0, 0);
        area.anchorMin = new Vector2(0, 0);
        area.anchorMax = new Vector2(1, 0.6f);
        area.offsetMin = Vector2.Zero;
        area.offsetMax = Vector2.Zero;
        area.transform.SetAsFirstSibling();
        UiKit.Panel(area, Color.clear).raycastTarget = true;
        var stick = area.gameObject.AddComponent<MovementAnalog>();
        var ring = UiKit.Rect(area, "Ring", Vector2.Zero, Vector2.Zero, new Vector2(260, 260));
        ring.pivot = new Vector2(0.5f, 0.5f);
        UiKit.Panel(ring, Color.white.WithAlpha(0.18f), 130, Color.white.WithAlpha(0.8f), 8f).raycastTarget = false;
        var knob = UiKit.Rect(area, "Knob", Vector2.Zero, Vector2.Zero, new Vector2(120, 120));
        knob.pivot = new Vector2(0.5f, 0.5f);
        UiKit.Panel(knob, Color.white.WithAlpha(0.85f), 60, UiKit.Ink.WithAlpha(0.6f), 5f).raycastTarget = false;
        stick.ring = ring;
        stick.knob = knob;
        ring.gameObject.SetActive(false);
        knob.gameObject.SetActive(false);
        gm.controlRef = stick;

        // Countdown.
        var countdown = UiKit.Fill(matchCanvas, "Countdown");
        var number = UiKit.Label(countdown, "Number", "3", 300, Color.white, new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(800, 400), TextAnchor.MiddleCenter, 12f);
        var view = countdown.gameObject.AddComponent<CountdownView>();
        view.label = number;
        view.pop = number.gameObject.AddComponent<Animator>();
        UiAnims.AddPopState(view.pop, "Pop", 0.3f);
        gm.countdownPanel = countdown.gameObject;
        countdown.gameObject.SetActive(false);

        // Steering hint under the countdown.
        var tutorial = UiKit.Rect(matchCanvas, "Tutorial", new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(900, 300));
        UiKit.Label(tutorial, "Hint", "Drag to steer!", 72, Color.white, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(900, 110));
        var hand = UiKit.Rect(tutorial, "Paw", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(130, 130));
        UiKit.Picture(hand, Icons.Paw(Color.white));
        var handAnim = hand.gameObject.AddComponent<Animator>();
        handAnim.AddState("Swipe", new AnimationClip(1.6f, loop: true)
            .Position(0f, new Vector2(-180, 40), Ease.EaseInOut).Position(0.8f, new Vector2(180, 40), Ease.EaseInOut).Position(1.6f, new Vector2(-180, 40), Ease.EaseInOut));
        hand.gameObject.AddComponent<PlayOnEnable>().Set(handAnim, "Swipe");
        tutorial.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        gm.tutorialAnim = tutorial.gameObject.AddComponent<Animator>();
        gm.tutorialAnim.AddState(gm.tutorialAnimName[0], new AnimationClip(0.3f).Alpha(0f, 0f).Alpha(0.3f, 1f));
        gm.tutorialAnim.AddState(gm.tutorialAnimName[1], new AnimationClip(0.3f).Alpha(0f, 1f).Alpha(0.3f, 0f));
        gm.tutorialPanel = tutorial.gameObject;
        tutorial.gameObject.SetActive(false);

        // The wipe between the menu and the match, over everything but the loading screen.
        var wipe = UiKit.Fill(overlay, "Transition");
        UiKit.Panel(wipe, UiKit.Sky, 0, null, 0, Color.Hex("#7FD3FF"));
        UiKit.Picture(UiKit.Rect(wipe, "Paw", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300)), Icons.Paw(Color.white));
        // A group so the fade takes the paw with it.
        wipe.gameObject.AddComponent<CanvasGroup>();
        gm.transitionAnim = wipe.gameObject.AddComponent<Animator>();
        gm.transitionAnim.AddState(gm.transitionAnimName[0], new AnimationClip(0.4f).Alpha(0f, 0f).Alpha(0.4f, 1f));
        gm.transitionAnim.AddState(gm.transitionAnimName[1], new AnimationClip(0.6f).Alpha(0f, 1f).Alpha(0.6f, 0f));
        wipe.gameObject.AddComponent<PlayOnEnable>().Set(gm.transitionAnim, gm.transitionAnimName[0]);
        gm.transitionPanel = wipe.gameObject;
        wipe.gameObject.SetActive(false);
        wipe.transform.SetAsFirstSibling();

        // First-match help: how to steer, the clip of a steer and a bump from behind, and how to steer by keys.
        var helpDialog = gm.helpDialog;
        var (help, card, helpAnim) = UiKit.Dialog(overlay, "FirstMatchHelp", new Vector2(900, HelpCardBottom * 2), helpDialog.animNames[0], helpDialog.animNames[1]);
        // The card grows upwards only and pops from the same point as ever, so GOT IT! is where it always was,
        // at every moment of the pop as well.
        card.sizeDelta = new Vector2(900, HelpCardHeight);
        card.pivot = new Vector2(0.5f, HelpCardBottom / HelpCardHeight);
        helpDialog.panel = help;
        UiKit.Label(card, "Title", "HOW TO PLAY", 96, UiKit.Sun, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(840, 120), TextAnchor.MiddleCenter, 8f);
        UiKit.Label(card, "Text", "Press and drag to steer,\nor use the arrow keys or WASD.\nYour cat always drives forward.\n\nBump the others off the island!\nThe last cat standing wins.", 46, UiKit.Ink,
            new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(820, 340), TextAnchor.MiddleCenter, 0f);
        UiKit.Label(card, "BackBump", BackBumpLine, 48, UiKit.Plum, new Vector2(0.5f, 1), new Vector2(0, -494), new Vector2(840, 64), TextAnchor.MiddleCenter, 0f);
        BuildHelpClip(gm, card, new Vector2(0, 480), new Vector2(820, 400));
        BuildSteeringDemo(card);
        UiKit.Button(card, "Ok", "GOT IT!", UiKit.Grass, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(520, 170), gm.OnNewbieOkButton, 76);
        helpDialog.anim = helpAnim;
    }

    /// <summary>The help card's height, and how far its bottom lies below the screen's middle.</summary>
    const float HelpCardHeight = 1450f, HelpCardBottom = 550f;

    /// <summary>The help's line on the weak spot, under the rules.</summary>
    public const string BackBumpLine = "A bump from behind hits hardest!";

    // The demonstration of the first-match help: the stick's knob goes right, up, left and down, and the
    // key for each way lights up while it does.
    const float DemoStep = 0.5f;

    /// <summary>
    /// Knob and keys are separate animators that stay in step only because their clips have the
    /// same length and start together when the card is enabled. A change to the timing of one must
    /// be made to the other.
    /// </summary>
    static void BuildSteeringDemo(RectTransform card)
    {
        var demoRing = UiKit.Rect(card, "StickRing", new Vector2(0.5f, 0), new Vector2(-180, 270), new Vector2(200, 200));
        UiKit.Panel(demoRing, UiKit.Sky.WithAlpha(0.25f), 100, UiKit.Sky, 6f).raycastTarget = false;
        var demoKnob = UiKit.Rect(demoRing, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));
        UiKit.Panel(demoKnob, UiKit.Sky, 45, UiKit.Ink, 4f).raycastTarget = false;
        var knobAnim = demoKnob.gameObject.AddComponent<Animator>();
        // The order right, up, left, down must match the order of the keys in caps below, since
        // both loops take their times from the index.
        var ways = new[] { new Vector2(55, 0), new Vector2(0, 55), new Vector2(-55, 0), new Vector2(0, -55) };
        // One step for each way and one more for the return to the centre: 0.5 * (4 + 1) = 2.5
        // seconds.
        float cycle = DemoStep * (ways.Length + 1);
        var steer = new AnimationClip(cycle, loop: true).Position(0f, Vector2.Zero);
        // Each way takes 0.6 of a step to reach and is held for the rest. For i = 1 the knob
        // arrives at the top at 0.8 s and stays until 1.0 s. The result is dropped, so this relies
        // on Position changing the clip it is called on.
        for (int i = 0; i < ways.Length; i++) steer.Position(DemoStep * (i + 0.6f), ways[i], Ease.EaseOut).Position(DemoStep * (i + 1), ways[i]);
        // From the last hold at 2.0 s the knob glides home by 2.5 s, where the clip began, so the
        // loop closes smoothly.
        steer.Position(cycle, Vector2.Zero, Ease.EaseIn);
        knobAnim.AddState("Steer", steer);
        demoKnob.gameObject.AddComponent<PlayOnEnable>().Set(knobAnim, "Steer");

        UiKit.Label(card, "Or", "or", 44, UiKit.Ink, new Vector2(0.5f, 0), new Vector2(0, 340), new Vector2(80, 60), TextAnchor.MiddleCenter, 0f);
        // Keys in the usual cluster, each lit while the knob shows its way.
        var keys = UiKit.Rect(card, "Keys", new Vector2(0.5f, 0), new Vector2(190, 270), new Vector2(230, 200));
        // Offsets are from the middle of the cluster. Caps are 66 wide and stand 74 apart, which
        // leaves 8 between neighbours in the lower row.
        var caps = new[] { ("D", new Vector2(74, -38)), ("W", new Vector2(0, 38)), ("A", new Vector2(-74, -38)), ("S", new Vector2(0, -38)) };
        for (int i = 0; i < caps.Length; i++)
        {
            var (letter, at) = caps[i];
            var cap = UiKit.Rect(keys, "Key" + letter, new Vector2(0.5f, 0.5f), at, new Vector2(66, 66));
            UiKit.Panel(cap, UiKit.Cream, 14, UiKit.Ink, 4f).raycastTarget = false;
            UiKit.Label(UiKit.Fill(cap, "Letter"), letter, 40, UiKit.Ink, TextAnchor.MiddleCenter, 0f);
            // Key i lights just after its step begins and goes dark just after it ends. For W, i =
            // 1, that is cream until 0.55 s, yellow from 0.6 to 1.0 s and cream again at 1.05 s.
            // The repeated keys hold a colour steady, as a single one would let it drift towards
            // the next.
            var lit = new AnimationClip(cycle, loop: true).Color(0f, UiKit.Cream)
                .Color(DemoStep * i + 0.05f, UiKit.Cream).Color(DemoStep * i + 0.1f, UiKit.Sun)
                .Color(DemoStep * (i + 1), UiKit.Sun).Color(DemoStep * (i + 1) + 0.05f, UiKit.Cream).Color(cycle, UiKit.Cream);
            var capAnim = cap.gameObject.AddComponent<Animator>();
            capAnim.AddState("Lit", lit);
            cap.gameObject.AddComponent<PlayOnEnable>().Set(capAnim, "Lit");
        }
    }
}
