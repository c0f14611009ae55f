/*
 * Builds the shipped scenes and templates one by one against a fresh TestGame, so a broken
 * reference fails under the name of the scene or template that holds it. The theory data is listed
 * from the game's resources, which makes a newly added YAML file a test case without a change
 * here. A last test pins a few scenes and sounds by name, since a listing cannot notice a file
 * that is gone.
 */
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Resources;
using Xunit;

namespace Nightgift.Tests.Content;

/// <summary>Every scene and template the game ships builds, and every reference and listener in it resolves.</summary>
public class ContentCheckTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        // LoadScene takes a bare name, so the folder is cut off: `Scenes/Main` becomes `Main`.
        foreach (var s in new TestGame().Engine.Resources.List("Scenes", ".yaml")) data.Add(s["Scenes/".Length..]);
        return data;
    }

    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        // Template paths keep their folder because Resources.Load takes the whole path.
        foreach (var t in new TestGame().Engine.Resources.List("Prefabs", ".yaml")) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Scene_builds_and_resolves(string scene)
    {
        var game = new TestGame();
        // Building runs every check; the message names the file, the line and the object.
        var data = SceneBuilder.LoadScene(game.Engine.Resources, scene);
        Assert.NotEmpty(data.Roots);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_builds_and_resolves(string path)
    {
        var game = new TestGame();
        var t = game.Engine.Resources.Load<Template>(path);
        Assert.NotNull(t);
        var obj = SceneBuilder.Instantiate(t!, game.Engine.Resources, null);
        Assert.True(obj.IsAlive);
    }

    [Fact]
    public void The_game_ships_the_scenes_the_menu_chain_needs()
    {
        var res = new TestGame().Engine.Resources;
        // The scene name is passed as the assertion's message, so a failure says which one is
        // absent.
        foreach (var s in new[] { "Splash", "Main", "Scene1" }) Assert.True(SceneBuilder.SceneExists(res, s), s);
        foreach (var clip in new[] { "Sounds/SFX/Click", "Sounds/SFX/Tape" })
            Assert.NotNull(res.Load<Nightgift.Engine.Audio.AudioClip>(clip));
    }
}
