using Nightgift.Engine.Core;

namespace Nightgift.Engine.Settings;

/// <summary>The engine's settings store, as <c>engine.Settings</c>.</summary>
public static class EngineSettings
{
    extension(GameEngine engine)
    {
        public SettingsStore Settings => engine.Part<SettingsStore>();
    }
}
