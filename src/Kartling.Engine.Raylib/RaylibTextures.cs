using Raylib_cs;
using EngineTexture = Kartling.Engine.Texture;
using RlTexture = Raylib_cs.Texture2D;

namespace Kartling.Engine.Raylib;

/// <summary>Owns the GPU copies of engine textures: uploads on first use or after a change, unloads released ones.</summary>
public static class RaylibTextures
{
    sealed class Entry
    {
        public RlTexture texture;
        public RenderTexture2D target;
        public bool isTarget;
        public int version;
    }

    static readonly Dictionary<int, Entry> entries = new();

    /// <summary>The GPU texture for an engine texture; render textures give their colour buffer.</summary>
    public static unsafe RlTexture Get(EngineTexture tex)
    {
        if (entries.TryGetValue(tex.Id, out var e) && e.version == tex.Version)
            return e.isTarget ? e.target.Texture : e.texture;
        if (e != null) Unload(tex.Id, e);
        e = new Entry { version = tex.Version };
        switch (tex)
        {
            case Kartling.Engine.RenderTexture rt:
                e.isTarget = true;
                if (!rt.IsReleased) e.target = Raylib_cs.Raylib.LoadRenderTexture(rt.width, rt.height);
                break;
            case Kartling.Engine.Texture2D t2:
                fixed (byte* p = t2.pixels)
                {
                    var img = new Raylib_cs.Image { Data = p, Width = t2.width, Height = t2.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.texture = Raylib_cs.Raylib.LoadTextureFromImage(img);
                }
                break;
        }
        var gpu = e.isTarget ? e.target.Texture : e.texture;
        if (gpu.Id != 0) Raylib_cs.Raylib.SetTextureFilter(gpu, tex.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        entries[tex.Id] = e;
        return gpu;
    }

    /// <summary>The render target of a render texture, for a camera to draw into.</summary>
    public static RenderTexture2D GetTarget(Kartling.Engine.RenderTexture rt)
    {
        Get(rt);
        return entries[rt.Id].target;
    }

    static void Unload(int id, Entry e)
    {
        if (e.isTarget) { if (e.target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(e.target); }
        else if (e.texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.texture);
        entries.Remove(id);
    }

    public static void UnloadAll()
    {
        foreach (var (id, e) in entries.ToArray()) Unload(id, e);
    }
}
