using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Press-and-pop feedback for a button: squeezes while pressed, pops on a click, rests on release. With
/// <see cref="outsideForce"/> it follows the coin button's animation flag, which screens that borrow the
/// button switch off while they are open. Pointer events go to the button itself, so this watches it.
/// </summary>
public sealed class ButtonPopper : Component
{
    public Animator? popperAnim;
    public Button? button;
    public bool outsideForce;
    public string defaultAnimName = "ButtonPopper_Default";
    public string popAnimName = "ButtonPopper_Pop";
    public string pressAnimName = "ButtonPopper_Press";

    static bool AnimAllowed => !GameManager.HasInstance || GameManager.instance.coinButtonAnimState;

    bool wasPressed, popped;

    protected override void Start()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(OnPointerClick);
    }

    protected override void Update()
    {
        if (button == null) return;
        bool pressed = button.isPressed;
        if (pressed && !wasPressed) OnPointerDown();
        // A release that popped keeps its pop: the rest state would come first and the pop over it.
        else if (!pressed && wasPressed && !popped) OnPointerUp();
        wasPressed = pressed;
        popped = false;
    }

    public void OnPointerDown()
    {
        if (outsideForce && !AnimAllowed) return;
        // A press during the pop does not cut it short. A pop that has finished stays the animator's state,
        // so ask whether it still runs, or no press after the first click would ever show.
        if (popperAnim != null && !popperAnim.IsPlayingState(popAnimName)) PressButton();
    }

    public void OnPointerUp() => DefaultButton();

    public void OnPointerClick()
    {
        if (outsideForce && !AnimAllowed) return;
        PopButton();
        popped = true;
    }

    public void PressButton() => popperAnim?.Play(pressAnimName);
    public void PopButton() => popperAnim?.Play(popAnimName);
    public void DefaultButton() => popperAnim?.Play(defaultAnimName);

    /// <summary>Kept for controls that report a selection; a button's look does not change with it.</summary>
    public void SetSelectedButton() { }

    /// <summary>Gives a button its popper, with an animator of its own holding the three states.</summary>
    public static ButtonPopper AttachTo(Button button, bool outsideForce = false)
    {
        var go = button.gameObject;
        var anim = go.GetComponent<Animator>() ?? go.AddComponent<Animator>();
        // On the clock of the screen, not of the match: a press on a paused match's overlay still pops back to size.
        anim.useUnscaledTime = true;
        var popper = go.AddComponent<ButtonPopper>();
        popper.popperAnim = anim;
        popper.button = button;
        popper.outsideForce = outsideForce;
        // The popper's press state is the squeeze; the button's own would shrink it twice.
        button.pressScale = 1f;
        AddStates(anim, popper);
        return popper;
    }

    /// <summary>The three states on an animator of the button's own object.</summary>
    public static void AddStates(Animator a, ButtonPopper p)
    {
        a.AddState(p.defaultAnimName, new AnimationClip(0.12f).Scale(0f, 0.9f).Scale(0.12f, 1f, Ease.EaseOut));
        a.AddState(p.pressAnimName, new AnimationClip(0.08f).Scale(0f, 1f).Scale(0.08f, 0.9f, Ease.EaseOut));
        a.AddState(p.popAnimName, new AnimationClip(0.35f).Scale(0f, 0.9f).Scale(0.12f, 1.15f, Ease.EaseOut).Scale(0.35f, 1f, Ease.Back));
    }
}
