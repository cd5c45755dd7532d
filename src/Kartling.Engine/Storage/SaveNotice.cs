namespace Kartling.Engine;

/// <summary>What the player is told about the settings file as the game starts: nothing, that some progress came
/// back from the last good save, or that some could not be read and did not come back.</summary>
public enum SaveNotice { NONE, RESTORED, LOST }
