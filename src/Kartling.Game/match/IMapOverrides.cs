namespace Kartling.Game;

/// <summary>Forced map choices a developer tool may hand to the match setup.</summary>
public interface IMapOverrides
{
    /// <summary>A map index to play every match on; negative for none.</summary>
    int GetMapIndex();
    /// <summary>A map progress to jump to once; 0 or less for none.</summary>
    int GetMapProgress();
    void ResetMapProgress();
}
