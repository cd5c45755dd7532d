using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// A unit's colour-blind mark: its shape on its ring and beside its name, shown while the player has the marks on.
/// </summary>
public sealed class UnitMark : Component
{
    public MeshRenderer? ringMark;
    public Image? tagMark;
    /// <summary>The shape shown (an index of <see cref="MarkShapes"/>), or -1 before the first match.</summary>
    public int shape = -1;

    public bool Shown => tagMark != null && tagMark.gameObject.ActiveSelf;

    public void Show(int shapeIndex, bool on, Color colour)
    {
        shape = shapeIndex;
        if (ringMark != null)
        {
            ringMark.mesh = MarkShapes.RingMesh(shapeIndex);
            ringMark.gameObject.SetActive(on);
        }
        if (tagMark != null)
        {
            tagMark.sprite = MarkShapes.Sprite(shapeIndex);
            tagMark.color = colour;
            tagMark.gameObject.SetActive(on);
        }
    }
}
