using System.Reflection;

namespace Velmora.Game;

/// <summary>
/// The game's version, set once in the build (Directory.Build.props) and read from the assembly, so the
/// command line, the menu, the log, analytics and replays all say the same thing.
/// </summary>
public static class GameVersion
{
    public static string Current { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
