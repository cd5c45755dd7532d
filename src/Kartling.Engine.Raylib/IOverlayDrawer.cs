namespace Kartling.Engine.Raylib;

/// <summary>Something the window host draws on top of the 3D scene each frame (the UI, for one).</summary>
public interface IOverlayDrawer
{
    /// <summary>Called before the window opens: work that needs no window (files, rendering on the CPU) may start here, in the background.</summary>
    void Preload() { }
    /// <summary>Called once after the window exists, before the first frame.</summary>
    void Load();
    /// <summary>Draws onto the screen; called between the host's begin and end of drawing.</summary>
    void Draw(GameRuntime runtime);
    /// <summary>Frees GPU resources; called before the window closes.</summary>
    void Unload();
}
