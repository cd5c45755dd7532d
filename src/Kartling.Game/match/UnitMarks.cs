using Kartling.Engine;

namespace Kartling.Game;

// Colour-blind marks: with the player's setting on, each unit of the match shows its own shape on its ring and name tag.
public sealed partial class GameManager
{
    public bool UnitMarksOn => gameObject.runtime.GetService<DisplaySettings>()?.colourBlindMarks ?? false;

    /// <summary>Shows or hides the marks of the units in the match (at its start, and when the setting changes).</summary>
    public void ApplyUnitMarks()
    {
        bool on = UnitMarksOn;
        foreach (var unit in inMatchKartling)
        {
            var mark = unit.GetComponent<UnitMark>();
            if (mark == null) continue;
            mark.Show(MarkShapes.For(unit.playerNumber), on, unit.currentColor);
            // The player's ring is always there; the others carry one only for their mark.
            if (unit == mainCharacterKartlingRef || unit.isEliminated) continue;
            unit.SetRingColour(unit.currentColor);
            unit.mainCharacterRing?.SetActive(on);
        }
        foreach (var unit in inMatchKartling) unit.UpdateLayoutGroup();
    }
}
