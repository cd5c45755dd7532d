using System.Globalization;

namespace Kartling.Game;

/// <summary>
/// The "audio" record: the effect volume and the music volume as invariant decimal text (up to seven significant
/// digits) joined by ",". Reading never throws: a missing or unreadable number takes its default, and a number
/// outside 0..max is clamped, so a damaged record can neither crash the game nor turn the sound up past its maximum.
/// </summary>
public static class AudioRecord
{
    public static string Format(float sfx, float bgm)
    {
        var inv = CultureInfo.InvariantCulture;
        return Clean(sfx).ToString("G7", inv) + GameManager.spliter_coma + Clean(bgm).ToString("G7", inv);
    }

    /// <summary>False when the record is missing or empty (the caller writes the defaults back).</summary>
    public static bool TryParse(string? record, float sfxMax, float bgmMax, out float sfx, out float bgm)
    {
        sfx = sfxMax;
        bgm = bgmMax;
        if (string.IsNullOrEmpty(record)) return false;
        var parts = record.Split(GameManager.spliter_coma, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length > 0) sfx = Volume(parts[0], sfxMax);
        if (parts.Length > 1) bgm = Volume(parts[1], bgmMax);
        return true;
    }

    static float Volume(string text, float max)
    {
        if (!float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) return max;
        return Math.Clamp(v, 0f, Math.Max(0f, max));
    }

    // -0 would write "-0"; NaN and infinities never reach the record.
    static float Clean(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
}
