namespace Nightgift.Engine.Content;

/// <summary>
/// Marks a text field, or an operation's last text parameter, that names a content file in a folder under Resources
/// ("Scenes", "Timeline", "Animations", "Sounds/SFX").
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Parameter)]
public sealed class ResourceNameAttribute(string folder) : Attribute
{
    public string Folder { get; } = folder;
}
