using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;

namespace Nightgift.Game.Shell;

/// <summary>Stands in for a chapter that is not built yet: Escape goes back to the menu.</summary>
public class ScenePlaceholder : Behaviour
{
    [ResourceName("Scenes")] public string returnScene = "Main";

    protected override void Update()
    {
        if (engine.Input.GetKeyDown(Key.Escape)) Scenes.LoadScene(returnScene);
    }
}
