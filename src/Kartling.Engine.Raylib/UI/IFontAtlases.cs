using Raylib_cs;

namespace Kartling.Engine.Raylib;

/// <summary>
/// The part of the UI font that needs the window: glyph atlases copied to the GPU and freed again, and raylib's
/// built-in font. Everything else about the font (finding it, rendering glyphs, packing atlases, metrics) runs without.
/// </summary>
internal interface IFontAtlases
{
    /// <summary>Copies a packed atlas to the GPU; a texture with id 0 when it could not.</summary>
    Raylib_cs.Texture2D Upload(Raylib_cs.Image atlas);
    /// <summary>Frees a font made from uploaded atlases: its glyphs, rectangles and texture.</summary>
    void Unload(Font font);
    /// <summary>The font to use when no TrueType font can be had.</summary>
    Font BuiltIn();
}

/// <summary>The window's GPU.</summary>
internal sealed class RaylibFontAtlases : IFontAtlases
{
    public static readonly RaylibFontAtlases Instance = new();

    public Raylib_cs.Texture2D Upload(Raylib_cs.Image atlas)
    {
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
        // Each size only ever shrinks by up to half: smooth sampling is enough, mipmaps would only cost time.
        if (texture.Id != 0) Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Unload(Font font) => Raylib_cs.Raylib.UnloadFont(font);
    public Font BuiltIn() => Raylib_cs.Raylib.GetFontDefault();
}
