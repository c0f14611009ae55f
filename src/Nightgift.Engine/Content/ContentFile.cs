using Nightgift.Engine.Resources;
using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.Content;

/// <summary>A content file of the resources, named in messages as the player's install has it.</summary>
internal static class ContentFile
{
    /// <summary>How messages name the file at this resource path.</summary>
    public static string Display(string path) => "Resources/" + path + ".yaml";

    /// <summary>The file at this resource path, parsed; null when there is none. A damaged file throws <see cref="ContentException"/>.</summary>
    public static YamlNode? Parse(ResourceStore res, string path, out string display)
    {
        display = Display(path);
        var file = res.Find(path, ".yaml");
        return file == null ? null : Yaml.Parse(file, display);
    }
}
