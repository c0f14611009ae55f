/*
 * Checks that loading Scene5 or Scene6 fails when its chapter script lacks a reference. Each case
 * builds a temporary resource root that links to the real content but holds its own edited copy of
 * one scene, then points a fresh engine at it. The load must throw an error naming the script and
 * field.
 */
using Nightgift.Engine.Hosting;
using Nightgift.Engine.Resources;
using System.Text.RegularExpressions;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Game;
using Xunit;

namespace Nightgift.Tests.Chapters;

/// <summary>A chapter scene that leaves one of its script's references empty is refused when it is built, naming the field.</summary>
public class ChapterReferenceTests
{
    public static TheoryData<string, string, string> Fields() => new()
    {
        // scene, script, field left out
        { "Scene5", "Manager5", "director" },
        { "Scene5", "Manager5", "dialogue" },
        { "Scene5", "Manager5", "volume" },
        { "Scene5", "Manager5", "pro1" },
        { "Scene5", "Manager5", "pro2" },
        { "Scene5", "Manager5", "sfx" },
        { "Scene5", "Manager5", "options" },
        { "Scene6", "Manager6", "director" },
        { "Scene6", "Manager6", "dialogue" },
        { "Scene6", "Manager6", "black" },
        { "Scene6", "Manager6", "music" },
        { "Scene6", "Manager6", "doll" },
        { "Scene6", "Manager6", "ClosetPrent" },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void A_chapter_script_reference_left_out_of_its_scene_is_a_content_error(string scene, string script, string field)
    {
        var root = Directory.CreateTempSubdirectory("nightgift-refs-").FullName;
        try
        {
            // The game's own content, but for the scene, which is copied with the one field taken out.
            var real = GameSetup.DefaultResourceRoot;
            // Scenes must be a real folder here: writing the cut scene through a link would
            // overwrite the game's own file.
            foreach (var dir in Directory.GetDirectories(real))
                if (Path.GetFileName(dir) != "Scenes") Directory.CreateSymbolicLink(Path.Combine(root, Path.GetFileName(dir)), dir);
            foreach (var file in Directory.GetFiles(real)) File.CreateSymbolicLink(Path.Combine(root, Path.GetFileName(file)), file);
            Directory.CreateDirectory(Path.Combine(root, "Scenes"));
            var text = File.ReadAllText(Path.Combine(real, "Scenes", scene + ".yaml"));
            // The lookbehind stops a field matching as the tail of a longer name, and the optional
            // comma keeps an inline map well formed: cutting a from "{a: 1, b: 2}" leaves "{b:
            // 2}". Every match in the scene goes, not just the script's.
            var cut = Regex.Replace(text, $@"(?<=[{{\s,]){field}: [^,}}\n]+(, )?", "");
            // Fails early if the pattern matched nothing, since an uncut scene would prove nothing
            // about the field.
            Assert.NotEqual(text, cut);
            File.WriteAllText(Path.Combine(root, "Scenes", scene + ".yaml"), cut);

            var engine = GameEngine.Create(new EngineOptions { ResourceRoot = root });
            GameSetup.Configure(engine);
            var e = Assert.Throws<ContentException>(() => SceneBuilder.LoadScene(engine.Resources, scene));
            Assert.Contains($"{script}.{field} must be set", e.Message);
        }
        finally
        {
            // Recursive deletion removes the links themselves without following them, so the real
            // content stays.
            Directory.Delete(root, recursive: true);
        }
    }
}
