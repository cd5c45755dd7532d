using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// A one-line text entry. A press focuses it (and places the caret); typed characters come from
/// Input.inputString; Backspace, Delete, Left, Right, Home and End edit and move the caret; Enter, or a
/// press anywhere else, ends the edit and fires <see cref="onEndEdit"/>; Escape leaves the field the same way
/// and is kept from the screens, so it does not also go back. Control characters are never
/// inserted; <see cref="onValidateInput"/> can refuse others, and <see cref="characterLimit"/> caps the length.
/// </summary>
public sealed class InputField : Selectable
{
    [SerializeField] string value = "";
    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>Most characters allowed; 0 means no limit.</summary>
    public int characterLimit;
    /// <summary>(current text, insert index, character) → whether the character may go in.</summary>
    public Func<string, int, char, bool>? onValidateInput;
    public GameEvent<string> onValueChanged = new();
    public GameEvent<string> onEndEdit = new();
    public Color caretColor = new(0.15f, 0.15f, 0.2f);
    /// <summary>Caret width in rect units of the text.</summary>
    public float caretWidth = 4f;
    /// <summary>On-off blinks per second.</summary>
    public float caretBlinkRate = 1.1f;

    bool focused;
    /// <summary>
    /// When it holds for the text at the moment the field is focused (a default name), the first typed character
    /// replaces the whole text, and Backspace or Delete clear it.
    /// </summary>
    public Predicate<string>? replaceOnFirstKey;
    /// <summary>True from focusing a field whose text is to be replaced until the first key or caret move.</summary>
    public bool replacePending { get; private set; }
    int focusedOnFrame = -1;
    int caret;
    float blinkStart;
    Key repeatKey;
    float repeatAt;
    const float RepeatDelay = 0.45f, RepeatInterval = 0.04f;

    public bool isFocused => focused;
    public int caretPosition { get => caret; set => caret = Math.Clamp(value, 0, this.value.Length); }

    public string text
    {
        get => value;
        set { var v = Limit(value ?? ""); if (v == this.value) return; replacePending = false; this.value = v; caret = Math.Min(caret, v.Length); Refresh(); onValueChanged.Invoke(v); }
    }

    public void SetTextWithoutNotify(string v) { value = Limit(v ?? ""); caret = Math.Min(caret, value.Length); Refresh(); }

    string Limit(string v) => characterLimit > 0 ? TextLimit.Cut(v, characterLimit) : v;

    /// <summary>Whether the caret is drawn this frame.</summary>
    public bool caretVisible => focused && ((int)((Time.unscaledTime - blinkStart) * caretBlinkRate * 2f) & 1) == 0;

    protected internal override void Start() => Refresh();

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        var es = EventSystem.Ensure();
        if (es.currentSelectedGameObject != gameObject) { es.SetSelectedGameObject(gameObject); if (focused) return; }
        if (focused) return;
        focused = true;
        caret = value.Length;
        replacePending = replaceOnFirstKey?.Invoke(value) ?? false;
        focusedOnFrame = Time.frameCount;
        blinkStart = Time.unscaledTime;
        repeatKey = Key.None;
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        var es = EventSystem.current;
        if (es != null && es.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null);
        onEndEdit.Invoke(value);
    }

    protected override void OnSelect() => ActivateInputField();
    protected override void OnDeselect() => DeactivateInputField();

    protected internal override void OnDisable() { base.OnDisable(); DeactivateInputField(); }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The press that focuses the field leaves the caret at the end; a press while typing moves it.
        base.OnPointerDown(eventData);
        if (focused && focusedOnFrame != Time.frameCount) { caret = CaretFromScreen(eventData.position); replacePending = false; blinkStart = Time.unscaledTime; }
    }

    protected internal override void Update()
    {
        UpdateTint();
        if (!focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var typed = Input.inputString;
        for (int i = 0; i < typed.Length && focused; i++)
        {
            char c = typed[i];
            if (c == '\n' || c == '\r') { DeactivateInputField(); return; }
            if (c == '\b') { Backspace(); continue; }
            Insert(c);
        }
        if (Input.GetKeyDown(Key.Enter)) { DeactivateInputField(); return; }
        if (Input.GetKeyDown(Key.Escape))
        {
            Input.SwallowKey(Key.Escape);
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(Key.Home)) MoveCaret(0);
        if (Input.GetKeyDown(Key.End)) MoveCaret(value.Length);
        Repeatable(Key.Backspace, Backspace);
        Repeatable(Key.Delete, Delete);
        Repeatable(Key.Left, () => MoveCaret(caret - 1));
        Repeatable(Key.Right, () => MoveCaret(caret + 1));
    }

    void Repeatable(Key k, Action act)
    {
        int presses = Input.GetKeyPresses(k);
        if (presses > 0)
        {
            // Quick taps between two frames each count.
            for (int i = 0; i < presses; i++) act();
            repeatKey = k;
            repeatAt = Time.unscaledTime + RepeatDelay;
            return;
        }
        if (repeatKey != k) return;
        if (!Input.GetKey(k)) { repeatKey = Key.None; return; }
        if (Time.unscaledTime >= repeatAt) { act(); repeatAt = Time.unscaledTime + RepeatInterval; }
    }

    void Insert(char c)
    {
        if (char.IsControl(c) || char.IsSurrogate(c)) return;
        if (replacePending && (onValidateInput == null || onValidateInput("", 0, c))) { replacePending = false; value = ""; caret = 0; }
        if (characterLimit > 0 && TextLimit.Length(value) >= characterLimit) return;
        if (onValidateInput != null && !onValidateInput(value, caret, c)) return;
        var v = value.Insert(caret, c.ToString());
        caret++;
        SetValue(v);
    }

    void Backspace()
    {
        if (replacePending) { replacePending = false; caret = 0; SetValue(""); return; }
        if (caret == 0) return;
        caret--;
        SetValue(value.Remove(caret, 1));
    }

    void Delete()
    {
        if (replacePending) { replacePending = false; caret = 0; SetValue(""); return; }
        if (caret >= value.Length) return;
        SetValue(value.Remove(caret, 1));
    }

    void MoveCaret(int to) { replacePending = false; caret = Math.Clamp(to, 0, value.Length); blinkStart = Time.unscaledTime; }

    void SetValue(string v)
    {
        value = v;
        blinkStart = Time.unscaledTime;
        Refresh();
        onValueChanged.Invoke(v);
    }

    void Refresh()
    {
        if (textComponent != null) { textComponent.richText = false; textComponent.wordWrap = false; textComponent.text = value; }
        if (placeholder != null) placeholder.enabled = value.Length == 0;
    }

    /// <summary>The caret's rect in the text component's local space (y up).</summary>
    internal bool TryGetCaret(out Rect local)
    {
        local = default;
        if (textComponent == null) return false;
        var layout = textComponent.GetLayout();
        var r = textComponent.rectTransform.rect;
        float x = 0, top = 0;
        if (layout.lines.Count > 0)
        {
            var line = layout.lines[0];
            x = line.x + layout.Measure(FontMetrics.Current, 0, Math.Min(caret, layout.plain.Length), layout.fontSize);
            top = line.y;
        }
        else
        {
            x = textComponent.alignment.Horizontal() * r.width;
            top = (1f - textComponent.alignment.Vertical()) * (r.height - layout.lineHeight);
        }
        float h = layout.lineHeight;
        local = new Rect(r.xMin + x - caretWidth * 0.5f, r.yMax - top - h * 0.95f, caretWidth, h * 0.9f);
        return true;
    }

    int CaretFromScreen(Vector2 screen)
    {
        if (textComponent == null) return value.Length;
        var layout = textComponent.GetLayout();
        if (layout.lines.Count == 0) return 0;
        if (!Matrix3x2.Invert(textComponent.rectTransform.LocalToScreen(false), out var inv)) return value.Length;
        var r = textComponent.rectTransform.rect;
        float x = Vector2.Transform(screen, inv).X - r.xMin - layout.lines[0].x;
        int n = Math.Min(value.Length, layout.plain.Length);
        float prev = 0;
        for (int i = 1; i <= n; i++)
        {
            float w = layout.Measure(FontMetrics.Current, 0, i, layout.fontSize);
            if (x < (prev + w) * 0.5f) return i - 1;
            prev = w;
        }
        return n;
    }
}
