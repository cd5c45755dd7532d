using System.Globalization;

namespace Kartling.Engine;

/// <summary>Length limits counted in text elements (what a player sees as one character), so a cut never splits
/// an emoji's surrogate pair or a letter from its accent.</summary>
public static class TextLimit
{
    public static int Length(string s) => new StringInfo(s).LengthInTextElements;

    /// <summary>The first <paramref name="limit"/> text elements of <paramref name="s"/> (all of it when shorter).</summary>
    public static string Cut(string s, int limit)
    {
        if (limit <= 0 || s.Length <= limit) return s;
        var e = StringInfo.GetTextElementEnumerator(s);
        int n = 0;
        while (e.MoveNext())
            if (++n > limit) return s[..e.ElementIndex];
        return s;
    }
}
