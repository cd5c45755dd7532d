/*
 * Feeds mouse and touch input to a UiFixture canvas and checks which components receive the
 * pointer and drag events. Each test places images or controls at known pixels, moves the pointer
 * through the fixture, then reads what the handlers recorded. Recorder keeps the order of events
 * as words, while ClickOnly just counts clicks. A press, move and release are separate steps,
 * because hover, drag and click depend on how the pointer changed since the step before.
 */
using System.Numerics;

namespace Kartling.Engine.Tests;

public class PointerEventTests
{
    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> log = new();
        public Vector2 dragTotal;
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        /// <summary>
        /// Logs "drag" once however many moves arrive, so the expected log does not depend on their
        /// number; dragTotal still sums every delta.
        /// </summary>
        public void OnDrag(PointerEventData e) { dragTotal += e.delta; if (!log.Contains("drag")) log.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => log.Add("end");
    }

    sealed class ClickOnly : Component, IPointerClickHandler
    {
        public int clicks;
        public void OnPointerClick(PointerEventData e) => clicks++;
    }

    /// <summary>
    /// Middle of the 1080×1920 reference screen, which is where Place(MiddleCenter, 0, 0, ...) puts
    /// a rect's centre.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void TopMostTargetWins_AndEventsBubbleToTheParentHandler()
    {
        var ui = new UiFixture();
        var back = Ui.Panel(ui.Canvas, "Back", Color.gray);
        var backRec = back.gameObject.AddComponent<Recorder>();
        var card = Ui.Image(ui.Canvas, color: Color.white).Place(TextAnchor.MiddleCenter, 0, 0, 400, 400);
        var cardRec = card.gameObject.AddComponent<Recorder>();
        var icon = Ui.Image(card, color: Color.red).Place(TextAnchor.MiddleCenter, 0, 0, 100, 100); // no handler of its own

        // The icon is hit first but has no click handler, so the click goes up to its parent, the
        // card. The backdrop lies under the same point and must stay silent.
        ui.Click(Centre);
        Assert.Contains("click", cardRec.log);
        Assert.DoesNotContain("click", backRec.log);
        Assert.Same(icon, UiRaycast.Raycast(Centre));

        // Later siblings are on top; a canvas with a higher sorting order is above both.
        var top = Ui.Canvas("Top", sortingOrder: 5);
        var modal = Ui.Panel(top, "Modal", new Color(0, 0, 0, 0.5f));
        Assert.Same(modal, UiRaycast.Raycast(Centre));
        // With raycastTarget off the modal is still drawn, but the ray passes through to the
        // canvas below.
        modal.raycastTarget = false;
        Assert.Same(icon, UiRaycast.Raycast(Centre));
        // The group sits on the card and covers its child icon too, so both drop out and the
        // backdrop is next.
        card.Group().blocksRaycasts = false;
        Assert.Same(back, UiRaycast.Raycast(Centre));
        Assert.True(EventSystem.current!.IsPointerOverUI(-1) == (UiRaycast.Raycast(ui.Input.mousePosition) != null));
    }

    [Fact]
    public void Click_OnlyWhenReleasedOnTheSameTarget()
    {
        var ui = new UiFixture();
        var a = Ui.Image(ui.Canvas).Place(TextAnchor.MiddleCenter, -300, 0, 200, 200).gameObject.AddComponent<ClickOnly>();
        var b = Ui.Image(ui.Canvas).Place(TextAnchor.MiddleCenter, 300, 0, 200, 200).gameObject.AddComponent<ClickOnly>();
        // The centres of the two images: 540 - 300 = 240 and 540 + 300 = 840.
        var pa = new Vector2(240, 960); var pb = new Vector2(840, 960);
        // Press on a, slide to b while held, release on b: neither image saw both halves of a
        // click.
        ui.Mouse(pa, true);
        ui.Mouse(pb, true);
        ui.Mouse(pb, false);
        Assert.Equal(0, a.clicks);
        Assert.Equal(0, b.clicks);
        ui.Click(pb);
        Assert.Equal(1, b.clicks);
        // A real finger counts too.
        ui.Input.BeginFrame(); ui.Input.SetTouch(3, pa, true); ui.Engine.Runtime.Frame(1 / 60f);
        // Down and up go in separate frames, so the release is seen as a change from the pressed
        // state of the frame before.
        ui.Input.BeginFrame(); ui.Input.SetTouch(3, pa, false); ui.Engine.Runtime.Frame(1 / 60f);
        Assert.Equal(1, a.clicks);
    }

    [Fact]
    public void Drag_StartsPastThreshold_AndFollowsThePressedHandlerOffIt()
    {
        var ui = new UiFixture();
        var img = Ui.Image(ui.Canvas).Place(TextAnchor.MiddleCenter, 0, 0, 200, 200);
        var rec = img.gameObject.AddComponent<Recorder>();
        ui.Mouse(Centre, true);
        ui.Mouse(Centre + new Vector2(4, 0), true);
        Assert.DoesNotContain("begin", rec.log);
        // 4 px was too little to begin a drag; 40 px is enough and is still inside the image,
        // which reaches 100 px from its centre.
        ui.Mouse(Centre + new Vector2(40, 0), true);
        ui.Mouse(Centre + new Vector2(500, 0), true); // well outside the image
        ui.Mouse(Centre + new Vector2(500, 0), false);
        // "exit" comes before "up" because the pointer left the image while held, yet "up" and
        // "end" still go to the pressed handler.
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "exit", "up", "end" }, rec.log);
        // The two dragged moves add 36 + 460 = 496.
        Assert.Equal(496f, rec.dragTotal.X, 3); // moves after the first 4 px
        Assert.DoesNotContain("click", rec.log);
    }

    [Fact]
    public void Button_ClicksWhenInteractable_AndTintsWhenPressed()
    {
        var ui = new UiFixture();
        int clicks = 0;
        var b = Ui.Button(ui.Canvas, "GO", () => clicks++).Place(TextAnchor.MiddleCenter, 0, 0, 400, 160);
        ui.Mouse(Centre, true);
        ui.Engine.Frames(10);
        // Compares the drawn red with the image's own red, so the check does not depend on the
        // button's base colour.
        Assert.True(b.targetGraphic!.drawColor.r < 0.99f * b.targetGraphic.color.r);
        ui.Mouse(Centre, false);
        Assert.Equal(1, clicks);
        b.interactable = false;
        ui.Click(Centre);
        Assert.Equal(1, clicks);
        // The button is switched back on so that only the canvas group can be what stops the last
        // click.
        b.interactable = true;
        ui.Canvas.Group().interactable = false;
        ui.Click(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggle_FlipsOnClick_AndShowsItsCheck()
    {
        var ui = new UiFixture();
        bool? last = null;
        var t = Ui.Toggle(ui.Canvas, "Music", true, v => last = v).Place(TextAnchor.MiddleCenter, 0, 0, 480, 100);
        ui.Engine.Frames(1);
        // The centre lies right of the check box, which spans x 300 to 396, so the click lands on
        // the toggle's clear root image.
        ui.Click(Centre);
        Assert.False(t.isOn);
        // Also fails on null, so it proves the listener ran; building the toggle sets the initial
        // state without notifying.
        Assert.False(last);
        Assert.False(t.graphic!.enabled);
    }
}
