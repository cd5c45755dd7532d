namespace Kartling.Engine;

/// <summary>A window size asked for on the command line, shrunk (keeping its shape) to what the screen can show.</summary>
public static class WindowFit
{
    public static (int width, int height) Fit(int width, int height, int screenWidth, int screenHeight, int minWidth = 240, int minHeight = 320)
    {
        // A screen that reports no size leaves the request as it is.
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight)) return (width, height);
        float scale = MathF.Min(screenWidth / (float)width, screenHeight / (float)height);
        int w = Math.Max(Math.Min(minWidth, screenWidth), (int)MathF.Floor(width * scale));
        int h = Math.Max(Math.Min(minHeight, screenHeight), (int)MathF.Floor(height * scale));
        return (Math.Min(w, screenWidth), Math.Min(h, screenHeight));
    }
}
