using System.Reflection;

namespace Kartling.Game;

/// <summary>The version the game was built as (from the latest tag), as <c>--version</c> prints it.</summary>
public static class GameVersion
{
    public static readonly string Text =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "unknown";
}
