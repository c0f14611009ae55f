using Nightgift.Engine.Content;
using System.Collections;
using Nightgift.Engine.Core;

namespace Nightgift.Game.Shell;

/// <summary>The studio card: shows for six seconds, then the menu.</summary>
public class Splash : Behaviour
{
    protected override void Start() => StartSequence(ISplash());

    private IEnumerator ISplash()
    {
        yield return Wait.Seconds(6f);
        engine.Scenes.LoadScene("Main");
    }
}
