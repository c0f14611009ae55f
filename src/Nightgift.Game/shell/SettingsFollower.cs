using Nightgift.Engine.Core;

namespace Nightgift.Game.Shell;

/// <summary>
/// A behaviour that shows something of the settings: it listens to its game's settings while it is
/// enabled, is refreshed when it is enabled, and decides which changed keys concern it.
/// </summary>
public abstract class SettingsFollower : Behaviour
{
    protected GameSettings? settings;

    protected override void Awake() => settings = GameSettings.Of(engine);

    protected override void OnEnable()
    {
        settings!.Changed += OnSettingChanged;
        Refresh();
    }

    protected override void OnDisable() => settings!.Changed -= OnSettingChanged;

    /// <summary>Called with the key of each setting that changed.</summary>
    protected abstract void OnSettingChanged(string key);

    protected abstract void Refresh();
}
