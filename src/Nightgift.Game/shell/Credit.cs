using Nightgift.Engine.Core;
using Nightgift.Engine.UI;

namespace Nightgift.Game.Shell;

/// <summary>Keeps the credits list at the animated position, overriding the player's own scrolling.</summary>
public class Credit : Behaviour
{
    public ScrollView? scrollRect;
    public float position = 1f;

    protected override void Update()
    {
        if (scrollRect != null) scrollRect.verticalNormalizedPosition = position;
    }
}
