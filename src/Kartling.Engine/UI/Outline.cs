namespace Kartling.Engine;

/// <summary>Draws copies of the graphic all around it: the thick dark edge on light text.</summary>
public sealed class Outline : Shadow
{
    public Outline() { effectColor = new Color(0, 0, 0, 1); effectDistance = new(2, 2); }
}
