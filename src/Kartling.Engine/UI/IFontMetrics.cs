namespace Kartling.Engine;

/// <summary>Text measuring for layout and the caret; the window backend registers its font's, as a runtime service.</summary>
public interface IFontMetrics
{
    /// <summary>Width in rect units of a run of characters at a font size (no kerning across the run).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);
    /// <summary>Distance between the tops of two lines at a font size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A fixed-ratio approximation for headless runs and tests.</summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public static readonly HeadlessFontMetrics Instance = new();
    public const float CharWidth = 0.5f, LineHeightRatio = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * CharWidth * fontSize;
    public float LineHeight(float fontSize) => LineHeightRatio * fontSize;
}

public static class FontMetrics
{
    /// <summary>The registered metrics, else the headless approximation.</summary>
    public static IFontMetrics Current => (GameRuntime.HasCurrent ? GameRuntime.Current.GetService<IFontMetrics>() : null) ?? HeadlessFontMetrics.Instance;
}
