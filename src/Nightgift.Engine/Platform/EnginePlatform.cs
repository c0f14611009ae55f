using Nightgift.Engine.Core;

namespace Nightgift.Engine.Platform;

/// <summary>The engine's platform: <c>engine.System</c> (a host may put its own) and <c>engine.ServicesFile</c>.</summary>
public static class EnginePlatform
{
    extension(GameEngine engine)
    {
        public SystemServices System
        {
            get => engine.Part<SystemServices>();
            set => engine.SetPart(value);
        }

        /// <summary>The simulated services' settings file, read the first time a service asks.</summary>
        public ServicesFile ServicesFile => engine.Own(static e => new ServicesFile(e));
    }
}
