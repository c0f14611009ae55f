using Nightgift.Engine.Content;
using Nightgift.Engine.Core;

namespace Nightgift.Game;

/// <summary>Everything the game adds to a fresh engine: its behaviour types and its kinds of content.</summary>
public static class GameSetup
{
    public const string FirstScene = "Splash";

    public static string DefaultResourceRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    public static void Configure(GameEngine engine)
    {
        TypeRegistry.Register(typeof(GameSetup).Assembly);
    }
}
