namespace Kartling.Engine;

/// <summary>The tints a control gives its target graphic in each state.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;
    /// <summary>Seconds to blend from one state's tint to the next.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new(0.96f, 0.96f, 0.96f),
        pressedColor = new(0.78f, 0.78f, 0.78f),
        selectedColor = Color.white,
        disabledColor = new(0.7f, 0.7f, 0.7f, 0.6f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}
