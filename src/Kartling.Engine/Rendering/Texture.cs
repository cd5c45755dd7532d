namespace Kartling.Engine;

/// <summary>A picture the backend can draw. Its pixels live on the CPU side until the backend uploads them.</summary>
public abstract class Texture
{
    static int nextId;
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string name = "";
    public abstract int width { get; }
    public abstract int height { get; }
    /// <summary>Bumped when the content changes, so the backend re-uploads.</summary>
    public int Version { get; protected set; }
    /// <summary>Linear filtering when true, nearest when false.</summary>
    public bool smooth = true;
}

/// <summary>An RGBA8 picture made in code. Row 0 is the top row.</summary>
public sealed class Texture2D : Texture
{
    readonly int w, h;
    public readonly byte[] pixels;

    public Texture2D(int width, int height, string name = "")
    {
        w = Math.Max(1, width); h = Math.Max(1, height);
        pixels = new byte[w * h * 4];
        this.name = name;
    }

    public override int width => w;
    public override int height => h;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
        int i = (y * w + x) * 4;
        pixels[i] = c.R8; pixels[i + 1] = c.G8; pixels[i + 2] = c.B8; pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) return Color.clear;
        int i = (y * w + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Fill(Color c) { for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) SetPixel(x, y, c); }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;
}

/// <summary>A texture a camera draws into, shown on the UI by a raw image.</summary>
public sealed class RenderTexture : Texture
{
    readonly int w, h;
    public readonly int depth;
    public bool IsReleased { get; private set; }

    public RenderTexture(int width, int height, int depth) { w = Math.Max(1, width); h = Math.Max(1, height); this.depth = depth; }

    public override int width => w;
    public override int height => h;

    /// <summary>Frees the GPU side; the backend unloads it on the next frame.</summary>
    public void Release() { IsReleased = true; Version++; }
}

/// <summary>A region of a texture used by images and sprite renderers.</summary>
public sealed class Sprite
{
    public Texture texture;
    public Rect rect;
    public string name;

    public Sprite(Texture texture, string name = "") : this(texture, new Rect(0, 0, texture.width, texture.height), name) { }
    public Sprite(Texture texture, Rect rect, string name = "") { this.texture = texture; this.rect = rect; this.name = name; }
}
