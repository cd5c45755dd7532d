using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// Moves a focus between the controls of whatever screen is on top, for players without a mouse:
/// arrows, the d-pad or a stick move it to the nearest control that way; Tab and Shift+Tab walk the reading
/// order (top to bottom, left to right); Enter, Space or a pad's A press the focused control. A control counts
/// when it is active, interactable, on screen and not covered (a pointer at its centre would reach it), so a
/// dialog's backdrop hides the screen under it. The ring shows from the first key or button until the mouse is used.
/// Escape and a pad's B are left to the screens (the back key). Run by the event system after the pointers.
/// </summary>
public sealed class FocusNavigator
{
    readonly List<Selectable> reachable = new();
    Selectable? focused;
    Vector2 lastStickDir;

    /// <summary>Stick travel that counts as one step in a menu.</summary>
    public float stickStep = 0.6f;

    public Selectable? Focused => focused != null && !focused.IsDestroyed && focused.isActiveAndEnabled ? focused : null;

    /// <summary>True while the ring should be drawn around <see cref="Focused"/>.</summary>
    public bool RingVisible => keyboardMode && Focused != null;

    // From the first focus key until the mouse is used: new screens get the ring on their first control.
    bool keyboardMode;
    int recheckIn;

    readonly List<(Component owner, Func<bool> holds, bool vertical)> claims = new();

    /// <summary>
    /// Gives the direction keys, the d-pad and the stick (or only their left and right) to something that reads
    /// them itself, such as a match's steering or a row that steps with them, while its owner is live and the claim
    /// holds: they then neither show the ring nor move it. Tab, Enter and Space still do.
    /// </summary>
    public void ClaimDirections(Component owner, Func<bool> holds, bool verticalToo = true) => claims.Add((owner, holds, verticalToo));

    /// <summary>Which of the two axes a live claim holds now.</summary>
    (bool horizontal, bool vertical) Claimed()
    {
        bool h = false, v = false;
        for (int i = claims.Count - 1; i >= 0; i--)
        {
            var (owner, holds, vertical) = claims[i];
            if (owner.IsDestroyed) { claims.RemoveAt(i); continue; }
            if (!owner.isActiveAndEnabled || !holds()) continue;
            h = true;
            v |= vertical;
        }
        return (h, v);
    }

    /// <summary>Focuses a control (a screen can point at its first choice when it opens).</summary>
    public void Focus(Selectable? control) { focused = control; }

    /// <summary>The controls a player can reach now, in reading order.</summary>
    public IReadOnlyList<Selectable> Reachable()
    {
        Collect();
        return reachable;
    }

    internal void Step(InputState input)
    {
        if (input.MouseDown || input.MouseDelta.LengthSquared() > 4f) keyboardMode = false;
        var es = EventSystem.current;
        // A field being typed in owns the arrows, Enter and Space.
        if (es?.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true }) return;

        // When the focused control's screen closes or is covered, the focus moves to the screen now on top.
        // While nothing can be focused (a match, a wipe) look again only now and then.
        if (keyboardMode && !IsReachable(Focused) && --recheckIn <= 0)
        {
            Collect();
            focused = reachable.Count > 0 ? reachable[0] : null;
            recheckIn = focused == null ? 10 : 0;
            if (focused != null) return;
        }

        // Every press counts, even several of one key between two frames.
        moves.Clear();
        int tabs = input.GetKeyPresses(Key.Tab);
        bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        for (int i = 0; i < tabs; i++) moves.Add((Vector2.Zero, back ? -1 : 1));
        var (claimedX, claimedY) = Claimed();
        bool Free(Vector2 d) => d.X != 0f ? !claimedX : !claimedY;
        foreach (var (key, d) in DirectionKeys)
            if (Free(d))
                for (int i = 0, n = input.GetKeyPresses(key); i < n; i++) moves.Add((d, 0));
        var stick = StickStep(input);
        if (stick != Vector2.Zero && Free(stick)) moves.Add((stick, 0));
        bool submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.PadA);
        if (moves.Count == 0 && !submit) return;

        Collect();
        var current = Focused;
        if (current != null && !reachable.Contains(current)) current = null;
        int first = 0;
        if (current == null || !RingVisible)
        {
            // The first key only shows where the focus is.
            focused = current = current ?? (reachable.Count > 0 ? reachable[0] : null);
            keyboardMode = true;
            if (current == null) return;
            if (moves.Count == 0) return;
            first = 1;
        }
        for (int m = first; m < moves.Count; m++)
        {
            var (dir, tab) = moves[m];
            if (current is Slider slider && dir.X != 0)
            {
                float step = slider.wholeNumbers ? 1f : (slider.maxValue - slider.minValue) / 10f;
                slider.value += MathF.Sign(dir.X) * step;
            }
            else if (tab != 0)
            {
                int i = reachable.IndexOf(current!);
                current = reachable[((i + tab) % reachable.Count + reachable.Count) % reachable.Count];
            }
            else current = Nearest(current!, dir) ?? current;
        }
        focused = current;
        if (submit)
        {
            // The press is the control's now: a field it opens must not see the same Enter as its end.
            input.ConsumeKey(Key.Enter);
            input.ConsumeKey(Key.Space);
            input.ConsumeKey(Key.PadA);
            Submit(current!);
        }
    }

    readonly List<(Vector2 dir, int tab)> moves = new();

    static readonly (Key key, Vector2 dir)[] DirectionKeys =
    {
        (Key.Up, Vector2.UnitY), (Key.PadUp, Vector2.UnitY), (Key.Down, -Vector2.UnitY), (Key.PadDown, -Vector2.UnitY),
        (Key.Left, -Vector2.UnitX), (Key.PadLeft, -Vector2.UnitX), (Key.Right, Vector2.UnitX), (Key.PadRight, Vector2.UnitX),
    };

    static void Submit(Selectable s)
    {
        switch (s)
        {
            case InputField field: field.ActivateInputField(); break;
            case IPointerClickHandler click:
                var rt = s.GetComponent<RectTransform>();
                var at = rt != null ? rt.GetScreenRect().center : Vector2.Zero;
                click.OnPointerClick(new PointerEventData { pointerId = -2, position = at, pressPosition = at });
                break;
        }
    }

    Vector2 StickStep(InputState input)
    {
        // The stick steps once each time it is pushed past the step, like a d-pad.
        var s = input.gamepadLeftStick;
        Vector2 d = Vector2.Zero;
        if (s.Length() >= stickStep)
            d = MathF.Abs(s.X) > MathF.Abs(s.Y) ? new Vector2(MathF.Sign(s.X), 0) : new Vector2(0, MathF.Sign(s.Y));
        else if (s.Length() > stickStep * 0.5f) return Vector2.Zero; // between: keep the last until it comes back
        var step = d != lastStickDir ? d : Vector2.Zero;
        lastStickDir = d;
        return step;
    }

    Selectable? Nearest(Selectable from, Vector2 dir)
    {
        var f = Center(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in reachable)
        {
            if (s == from) continue;
            var v = Center(s) - f;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            // Straight ahead wins over nearer but far to the side.
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    static Vector2 Center(Selectable s) => s.GetComponent<RectTransform>()?.GetScreenRect().center ?? Vector2.Zero;

    void Collect()
    {
        reachable.Clear();
        var rt = GameRuntime.Current;
        var screen = new Rect(0, 0, rt.screenWidth, rt.screenHeight);
        foreach (var go in rt.Objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Selectable s || !s.focusable || !s.IsInteractable()) continue;
                var r = s.GetComponent<RectTransform>();
                if (r == null) continue;
                var c = r.GetScreenRect().center;
                if (!screen.Contains(c) || !Reaches(UiRaycast.Raycast(c)?.gameObject, go)) continue;
                reachable.Add(s);
                break;
            }
        }
        // Reading order: rows from the top (centres within a small band share a row), then left to right.
        reachable.Sort((a, b) =>
        {
            Vector2 ca = Center(a), cb = Center(b);
            float band = Math.Max(8f, rt.screenHeight * 0.02f);
            if (MathF.Abs(ca.Y - cb.Y) > band) return cb.Y.CompareTo(ca.Y);
            return ca.X.CompareTo(cb.X);
        });
    }

    static bool IsReachable(Selectable? s)
    {
        if (s == null || !s.focusable || !s.IsInteractable() || s.GetComponent<RectTransform>() is not { } r) return false;
        var rt = GameRuntime.Current;
        var c = r.GetScreenRect().center;
        return new Rect(0, 0, rt.screenWidth, rt.screenHeight).Contains(c) && Reaches(UiRaycast.Raycast(c)?.gameObject, s.gameObject);
    }

    static bool Reaches(GameObject? hit, GameObject control)
    {
        for (var t = hit?.transform; t != null; t = t.parent) if (t.gameObject == control) return true;
        return false;
    }
}
