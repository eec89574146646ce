using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>Writes the game's version into the text on its object ("v0.10.0"), so a screenshot of the menu tells which build it shows.</summary>
public sealed class VersionLabel : Behaviour
{
    protected override void OnCreated()
    {
        var text = GetComponent<Text>();
        if (text != null) text.text = Text(GameVersion.Current);
    }

    public static string Text(string version) => "v" + version;
}
