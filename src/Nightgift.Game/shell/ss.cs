using Nightgift.Engine.Core;

namespace Nightgift.Game.Shell;

#pragma warning disable CS8981 // the name is the one content uses
/// <summary>An empty behaviour: content can attach it without effect.</summary>
public class ss : Behaviour
{
}
