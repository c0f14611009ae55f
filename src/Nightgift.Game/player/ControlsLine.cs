using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.UI;
using Nightgift.Game.Shell;

namespace Nightgift.Game.Player;

/// <summary>
/// A line that names the controls for as long as it is shown (the test rooms keep one at the bottom):
/// the controls hint's words for the chosen look scheme, with the keys as the player has bound them.
/// </summary>
public class ControlsLine : Behaviour
{
    [Required] public Label? label;

    private GameSettings? _settings;

    protected override void Awake() => _settings = GameSettings.Of(engine);

    protected override void OnEnable()
    {
        _settings!.Changed += OnSettingChanged;
        Refresh();
    }

    protected override void OnDisable() => _settings!.Changed -= OnSettingChanged;

    private void OnSettingChanged(string key)
    {
        if (key == SettingKeys.Language || key == SettingKeys.Look || key.StartsWith("key.", StringComparison.Ordinal)) Refresh();
    }

    private void Refresh()
    {
        var hint = engine.Texts.Get(_settings!.MouseLook ? ControlsHint.MouseKey : ControlsHint.DragKey);
        label!.text = ControlsHint.TextFor(hint, _settings);
        label.localised = true;
    }
}
