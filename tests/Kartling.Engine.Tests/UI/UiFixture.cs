using System.Numerics;

namespace Kartling.Engine.Tests;

/// <summary>An engine fixture with a screen-space canvas and a scripted mouse.</summary>
public sealed class UiFixture
{
    public readonly EngineFixture Engine = new();
    public readonly Canvas Canvas;
    public InputState Input => Engine.Runtime.input;

    public UiFixture(int width = 1080, int height = 1920)
    {
        Engine.Runtime.SetScreenSize(width, height);
        Canvas = Ui.Canvas("Canvas", matchWidthOrHeight: 0);
    }

    /// <summary>One frame with the mouse at a point, held or not.</summary>
    public void Mouse(Vector2 p, bool held)
    {
        Input.BeginFrame();
        Input.SetMouse(p, held);
        Engine.Runtime.Frame(1f / 60f);
    }

    public void Click(Vector2 p) { Mouse(p, true); Mouse(p, false); }

    public void Type(string s)
    {
        Input.BeginFrame();
        Input.Type(s);
        Engine.Runtime.Frame(1f / 60f);
    }

    public void Key(Key k)
    {
        Input.BeginFrame();
        Input.SetKey(k, true);
        Engine.Runtime.Frame(1f / 60f);
        Input.BeginFrame();
        Input.SetKey(k, false);
        Engine.Runtime.Frame(1f / 60f);
    }
}
