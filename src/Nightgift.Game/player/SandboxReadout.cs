using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.UI;

namespace Nightgift.Game.Player;

/// <summary>The test room's top line: what fired last, numbered so a repeat shows.</summary>
public class SandboxReadout : Behaviour
{
    [Required] public Label? label;
    public int count;

    public void Show(string what)
    {
        count++;
        label!.text = count + ". " + what;
    }
}
