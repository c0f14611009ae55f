using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;
using Nightgift.Game.Shell;

namespace Nightgift.Game.Player;

/// <summary>
/// A line that names the controls for as long as it is shown (the test rooms keep one at the bottom):
/// the controls hint's words for the chosen look scheme, with the keys as the player has bound them.
/// </summary>
public class ControlsLine : SettingsFollower
{
    [Required] public Label? label;


    protected override void OnSettingChanged(string key)
    {
        if (key == SettingKeys.Language || key == SettingKeys.Look || key.StartsWith("key.", StringComparison.Ordinal)) Refresh();
    }

    protected override void Refresh()
    {
        var hint = engine.Texts.Get(settings!.MouseLook ? ControlsHint.MouseKey : ControlsHint.DragKey);
        label!.text = ControlsHint.TextFor(hint, settings);
        label.localised = true;
    }
}
