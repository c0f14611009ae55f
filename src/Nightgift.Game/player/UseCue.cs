using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;
using Nightgift.Game.Shell;

namespace Nightgift.Game.Player;

/// <summary>
/// Beside the mark that shows something usable is in view, what the key does: "E  Use", with the key
/// the player has bound to use.
/// </summary>
public class UseCue : SettingsFollower
{
    [Required] public Label? label;
    public string useKey = "cue.use";

    private bool _pad;

    protected override void OnSettingChanged(string key)
    {
        if (key == SettingKeys.BindingOf(Binding.Use).Key || key == SettingKeys.Language) Refresh();
    }

    // With a gamepad in hand the cue names its button.
    protected override void Update()
    {
        if (engine.Input.PadInUse != _pad) Refresh();
    }

    protected override void Refresh()
    {
        _pad = engine.Input.PadInUse;
        var key = _pad ? "A" : SettingKeys.KeyName(settings!.KeyFor(Binding.Use));
        label!.text = key + "  " + engine.Texts.Get(useKey);
        label.localised = true;
    }
}
