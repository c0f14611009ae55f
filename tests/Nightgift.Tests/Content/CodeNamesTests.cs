/*
 * Checks the content names written in the game's own code in two ways. The first tests search the
 * game assembly with CodeNames.In and ContentNames.MissingFromCode, and expect known names to be
 * found and none to be missing. The others build a DamagedInstall with one file removed or
 * replaced, start the program for five frames and read its exit code, error output and trace. A
 * missing file or unreadable cutscene must stop the start with code 2, while an undecodable sound
 * only warns.
 */
using Nightgift.Engine.Content;
using Nightgift.Engine.Hosting;
using Nightgift.Engine.Resources;
using Nightgift.Game;
using Xunit;

namespace Nightgift.Tests.Content;

/// <summary>The scenes, cutscenes and sounds the game's code names are checked at start like those content names.</summary>
[Xunit.Collection(ProcessWide.Name)]
public class CodeNamesTests
{
    /// <summary>
    /// Each row pairs a path, written without its extension, with the start of the place in code
    /// that names it.
    /// </summary>
    [Theory]
    [InlineData("Timeline/Scene5", "Manager3.TriggerEvent")]
    [InlineData("Timeline/Scene12", "Manager8.TriggerEvent")]
    [InlineData("Scenes/Scene4", "Manager3")]
    [InlineData("Scenes/Scene3", "Manager2")]
    [InlineData("Scenes/Main", "Splash")]
    [InlineData("Sounds/SFX/Tape", "Main")]
    [InlineData("Sounds/SFX/Horror4", "Manager9")]
    [InlineData("Sounds/SFX/Forest", "Manager2.IRadio1")]
    [InlineData("Sounds/SFX/Noise", "Manager2.ITune")]
    public void The_names_code_gives_are_found_in_the_code_itself(string path, string where)
    {
        GameSetup.Configure(new TestGame().Engine);
        var found = CodeNames.In(typeof(GameSetup).Assembly);
        // The path must match exactly, but the place only has to begin with the given text, so
        // `Manager3` also accepts `Manager3.TriggerEvent`.
        Assert.Contains(found, n => n.Path == path && n.Where.StartsWith(where, StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_s_code_names_nothing_it_does_not_have()
    {
        var g = new TestGame();
        // Selecting the messages makes a failure print which names are missing.
        Assert.Empty(ContentNames.MissingFromCode(g.Engine.Resources, typeof(GameSetup).Assembly, []).Select(e => e.Message));
    }

    /// <summary>
    /// The last column is a part of the expected line, not all of it. For Scene8 it stops after
    /// `:2:`, because `length: many` is on the second line of the text.
    /// </summary>
    public static TheoryData<string, string?, string> BrokenCodeNames() => new()
    {
        // a file of the install, what it holds (null: it is missing), what the one line at start says
        { "Timeline/Scene5.yaml", null, "Resources/Timeline/Scene5.yaml: Manager3.TriggerEvent names it, but it is not installed" },
        { "Timeline/Scene11.yaml", "scene: Scene7\nsignals: [\n", "Resources/Timeline/Scene11.yaml:" },
        { "Timeline/Scene8.yaml", "scene: Scene5\nlength: many\n", "Resources/Timeline/Scene8.yaml:2:" },
        { "Timeline/Scene7.yaml", "scene: Scene5\ntracks:\n  - position:\n      - [23.0, [60.5, 1.4, -1.3]]\n      - [25.0, [61.6,\n    rotation:\n      - [0, [19, 60, 0]]\n", "Resources/Timeline/Scene7.yaml: the file ends inside a list or mapping" },
        // A cutscene only content names, unreadable, stops the start too rather than its chapter later.
        { "Timeline/Scene13.yaml", "scene: Scene9\nlength: many\n", "Resources/Timeline/Scene13.yaml:2:" },
        { "Timeline/Scene14.yaml", "scene: Scene9\ntracks: [\n", "Resources/Timeline/Scene14.yaml:" },
        { "Sounds/SFX/Tape.wav", null, "Resources/Sounds/SFX/Tape.wav: Main.IPlay names it, but it is not installed" },
        { "Sounds/SFX/WindCloset.wav", null, "Resources/Sounds/SFX/WindCloset.wav: Manager2.IRadio3 names it" },
        { "Sounds/Voice/CAT2.wav", null, "Resources/Sounds/Voice/CAT2.wav: Dialogue voices names it" },
        { "Sounds/Footstep/Barefoot4.wav", null, "Resources/Sounds/Footstep/Barefoot4.wav: PlayerMovement footsteps names it" },
    };

    [Theory]
    [MemberData(nameof(BrokenCodeNames))]
    public void What_code_names_and_the_install_lacks_is_one_line_at_start_and_exit_2(string file, string? text, string says)
    {
        // A null text stays null, which leaves the file out of the install; other text becomes the
        // file's UTF-8 bytes.
        var install = new DamagedInstall(new Dictionary<string, byte[]?> { [file] = text == null ? null : System.Text.Encoding.UTF8.GetBytes(text) });
        var (code, _, err) = install.Run("--frames", "5");
        Assert.Equal(2, code);
        // Empty pieces are dropped so that the line break at the end does not count as a second
        // line.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(line.Contains(says, StringComparison.Ordinal), line);
    }

    [Fact]
    public void A_damaged_sound_that_code_names_is_one_warning_at_start_and_the_game_runs()
    {
        // The file is present and starts with the RIFF and WAVE marks, but only four bytes follow
        // them, too few for a chunk header. This is the damaged case, as opposed to the missing
        // sounds above.
        var install = new DamagedInstall(new Dictionary<string, byte[]?> { ["Sounds/SFX/Fall.wav"] = "RIFF....WAVEjunk"u8.ToArray() });
        var (code, trace, err) = install.Run("--frames", "5");
        Assert.True(code == 0, err);
        Assert.Contains("Sound file Resources/Sounds/SFX/Fall.wav cannot be played", Assert.Single(DamagedInstall.Complaints(trace)));
    }
}
