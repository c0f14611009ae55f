using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;
using Nightgift.Game.Shell;

namespace Nightgift.Game.Player;

/// <summary>
/// The test room's readout: the last few things that fired, numbered so a repeat shows. Each thing is
/// an interface text's key, so the readout speaks the player's language, and speaks it anew when the
/// language changes.
/// </summary>
public class SandboxReadout : SettingsFollower
{
    private const int Kept = 4;
    public const string NothingKey = "sandbox.nothing";
    public const string LineKey = "sandbox.line";

    [Required] public Label? label;
    public int count;
    private readonly string[] _lines = new string[Kept];

    protected override void OnSettingChanged(string key)
    {
        if (key == SettingKeys.Language) Refresh();
    }

    /// <summary>Something fired: <paramref name="what"/> is the key of the text that says what.</summary>
    public void Show(string what)
    {
        count++;
        _lines[count % Kept] = what;
        Refresh();
    }

    // Newest first; built only when something fires or the language changes.
    protected override void Refresh()
    {
        if (count == 0)
        {
            label!.key = NothingKey;
            return;
        }
        var texts = engine.Texts;
        var text = "";
        for (var i = 0; i < Kept && i < count; i++)
        {
            var n = count - i;
            text += (i == 0 ? "" : "\n") + texts.Format(LineKey, n, texts.Get(_lines[n % Kept]));
        }
        label!.text = text;
        label.localised = true;
    }
}
