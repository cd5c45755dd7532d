using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kartling.Engine.Raylib;

/// <summary>
/// The smaller picture the world is drawn into when the render scale is below one, stretched over the window with
/// bilinear filtering before the UI is drawn on top at full resolution. Made again when the size it needs changes.
/// </summary>
public sealed class SceneTarget
{
    RenderTexture2D target;

    public int Width => target.Texture.Width;
    public int Height => target.Texture.Height;

    /// <summary>Runs <paramref name="draw"/> into a target of the window's size times <paramref name="scale"/>; false when none can be made.</summary>
    public bool DrawScaled(float scale, int width, int height, Action draw)
    {
        int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
        if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
        {
            Unload();
            target = RL.LoadRenderTexture(w, h);
            if (target.Id == 0) return false;
            RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        RL.BeginTextureMode(target);
        draw();
        RL.EndTextureMode();
        return true;
    }

    /// <summary>Covers the window with the last picture; it replaces what is there, so the window needs no clear.</summary>
    public void Show(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render targets hold their rows bottom up.
        RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Unload()
    {
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = default;
    }
}
