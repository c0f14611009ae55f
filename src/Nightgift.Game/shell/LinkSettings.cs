namespace Nightgift.Game.Shell;

/// <summary>The studio's pages the menu links to (content file "Config/Links").</summary>
public sealed class LinkSettings
{
    public string discord = "";
    public string x = "";
    public string itch = "";
}
