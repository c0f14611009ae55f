using Nightgift.Engine.Core;

namespace Nightgift.Game.Shell;

/// <summary>An empty behaviour: content can attach it without effect.</summary>
public class ss : Behaviour
{
}
