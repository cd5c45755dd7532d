namespace Kartling.Game;

public sealed partial class GameManager
{
    /// <summary>The build of this release, shown beside the version on the settings panel.</summary>
    public const int buildNumber = 1;
}
