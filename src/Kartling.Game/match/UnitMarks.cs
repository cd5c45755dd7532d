using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Colour-blind marks: with the player's setting on, each unit of the match shows its own shape on its ring and name tag.</summary>
public sealed class UnitMarks
{
    readonly GameManager gm;

    public UnitMarks(GameManager owner) => gm = owner;

    public bool On => gm.gameObject.runtime.GetService<DisplaySettings>()?.colourBlindMarks ?? false;

    /// <summary>Shows or hides the marks of the units in the match (at its start, and when the setting changes).</summary>
    public void Apply()
    {
        bool on = On;
        foreach (var unit in gm.inMatchKartling)
        {
            var mark = unit.GetComponent<UnitMark>();
            if (mark == null) continue;
            mark.Show(MarkShapes.For(unit.playerNumber), on, unit.currentColor);
            // The player's ring is always there; the others carry one only for their mark.
            if (unit == gm.mainCharacterKartlingRef || unit.isEliminated) continue;
            unit.SetRingColour(unit.currentColor);
            unit.mainCharacterRing?.SetActive(on);
        }
        foreach (var unit in gm.inMatchKartling) unit.UpdateLayoutGroup();
    }
}
