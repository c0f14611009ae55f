using Nightgift.Engine.Core;
using Nightgift.Game.Services;

namespace Nightgift.Game.Chapters;

/// <summary>The last scene's script: the closing plays by itself, and its end counts down back to the menu.</summary>
public class Manager10 : Behaviour
{
    /// <summary>Back to the menu through the countdown; a second call starts a second countdown.</summary>
    public void End()
    {
        // The whole story has been seen: every chapter may be chosen from the menu.
        Shell.StoryProgress.Of(engine).Finish();
        CountDownAds.instance!.StartCountDown("Main");
    }
}
