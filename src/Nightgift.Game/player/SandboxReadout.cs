using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.UI;

namespace Nightgift.Game.Player;

/// <summary>The test room's readout: the last few things that fired, numbered so a repeat shows.</summary>
public class SandboxReadout : Behaviour
{
    private const int Kept = 4;

    [Required] public Label? label;
    public int count;
    private readonly string[] _lines = new string[Kept];

    public void Show(string what)
    {
        count++;
        _lines[count % Kept] = count + ". " + what;
        // Newest first; built only when something fires.
        var text = "";
        for (var i = 0; i < Kept && i < count; i++)
        {
            var line = _lines[(count - i) % Kept];
            text += (i == 0 ? "" : "\n") + line;
        }
        label!.text = text;
    }
}
