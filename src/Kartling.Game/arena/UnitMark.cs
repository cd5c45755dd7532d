using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// A unit's colour-blind mark: its shape on its ring and beside its name, shown while the player has the marks on.
/// The two pictures are made the first time they are shown, so a unit costs nothing more while marks are off.
/// </summary>
public sealed class UnitMark : Component
{
    /// <summary>Where the marks go: the ring under the unit and the name tag's row.</summary>
    public GameObject? ring, nameTag;
    public MeshRenderer? ringMark;
    public Image? tagMark;
    /// <summary>The shape shown (an index of <see cref="MarkShapes"/>), or -1 before the first match.</summary>
    public int shape = -1;

    public bool Shown => tagMark != null && tagMark.gameObject.ActiveSelf;

    public void Show(int shapeIndex, bool on, Color colour)
    {
        shape = shapeIndex;
        if (on) Make();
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

    void Make()
    {
        if (ringMark == null && ring != null)
        {
            var go = MapArt.Solid(ring.transform, "Mark", MarkShapes.RingMesh(0), new Material(Palette.Ink, "ring-mark") { unlit = true, doubleSided = true });
            ringMark = go.GetComponent<MeshRenderer>();
        }
        if (tagMark == null && nameTag != null)
        {
            var rt = new GameObject("Mark", nameTag.transform).AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(52, 52);
            // First in the row: mark, flag, name.
            rt.transform.SetAsFirstSibling();
            tagMark = rt.gameObject.AddComponent<Image>();
            tagMark.raycastTarget = false;
            tagMark.preserveAspect = true;
        }
    }
}
