namespace Kartling.Engine;

/// <summary>Clips drawing and pointer hits of everything below it to its own rect.</summary>
public sealed class RectMask : Component
{
}
