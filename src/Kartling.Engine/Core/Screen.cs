namespace Kartling.Engine;

/// <summary>Size of the drawing surface in pixels, as the host reports it.</summary>
public static class Screen
{
    public static int width => GameRuntime.Current.screenWidth;
    public static int height => GameRuntime.Current.screenHeight;
    public static bool fullScreen { get => GameRuntime.Current.fullScreen; set => GameRuntime.Current.fullScreenRequest = value; }
}
