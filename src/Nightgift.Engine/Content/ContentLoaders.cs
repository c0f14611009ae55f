using Nightgift.Engine.Rendering;
using Nightgift.Engine.Resources;

namespace Nightgift.Engine.Content;

/// <summary>The kinds of resource that are content files: templates, materials, post-processing profiles, data assets.</summary>
internal static class ContentLoaders
{
    public static void Register(ResourceStore res)
    {
        res.RegisterLoader(p => Template.TryLoad(res, p));
        res.RegisterLoader(p => ContentFiles.LoadMaterial(res, p));
        res.RegisterLoader(p => ContentFiles.LoadProfile(res, p));
        res.LoadOtherwise((type, p) => ContentFiles.LoadDataAsset(res, type, p));
    }
}
