using Nightgift.Engine.Core;

namespace Nightgift.Game.Dialogue;

/// <summary>
/// Marks a figure's face as the one who speaks under a role's label ("MOM", "DOLL", "SON"...): the view
/// turns to it in a free conversation and the carried doll is lifted into sight when it is its voice.
/// </summary>
public class Speaker : Behaviour
{
    public string role = "";
}
