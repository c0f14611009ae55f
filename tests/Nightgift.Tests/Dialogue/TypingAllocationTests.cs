using Nightgift.Engine.Audio;
using Nightgift.Engine.Core;
using Nightgift.Engine.Settings;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;
using Nightgift.Game.Dialogue;
using Xunit;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Tests.Dialogue;

/// <summary>
/// Typing a line out is steady-state work: every frame while it types, the window steps the engine and
/// paints the interface, and a frame that makes garbage is one the collector later stops the game for.
/// </summary>
public class TypingAllocationTests
{
    /// <summary>Paints as the window does, keeping only how many glyphs the box's label drew.</summary>
    private sealed class Painter(Label box) : IUIPainter
    {
        public int BoxGlyphs;
        public void Image(Image image, Rect screen) { }
        public void Text(Label label, TextLayout layout, Rect screen)
        {
            if (label == box) BoxGlyphs = layout.Glyphs.Length;
        }
        public void Joystick(Joystick stick, Rect screen, float scale) { }
        public void BeginClip(Rect screen) { }
        public void EndClip() { }
    }

    [Theory]
    [InlineData(Language.English)]
    [InlineData(Language.Arabic)]
    [InlineData(Language.Japanese)]
    [InlineData(Language.Thai)]
    public void Typing_characters_and_painting_them_allocates_nothing(Language language)
    {
        var g = new TestGame("TestDialogue");
        g.Engine.Settings.SetInt("language", (int)language);
        g.Engine.ScreenWidth = 1280;
        g.Engine.ScreenHeight = 720;
        // The window plays its sounds rather than keeping a list of them.
        g.Engine.Audio.Recording = false;
        g.Step();
        var box = DialogueBox.instance!;
        var painter = new Painter(box.text!);
        // The longest of the first lines, so there are characters enough to measure.
        var cell = Enumerable.Range(0, 40).MaxBy(i => Lines.Split(Lines.lines[(int)language, i]).Text.Length);

        void Frame()
        {
            g.Engine.Step(TestGame.Frame);
            g.Engine.UI.Paint(painter);
        }

        // Once through the whole line: fonts, glyphs, voices and buffers are all had by then.
        box.StartDialogue(cell, cell, null);
        for (var i = 0; i < 2000 && box.state != 2; i++) Frame();
        box.state = 0;
        Frame();

        box.StartDialogue(cell, cell, null);
        // Starting a line (its cell fetched and split, its text made) is the line's cost, not its characters'.
        Frame();
        Frame();
        var typedBefore = box.text!.visibleCharacters;
        var glyphsBefore = painter.BoxGlyphs;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 40; i++) Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, box.state);
        Assert.True(box.text.visibleCharacters >= typedBefore + 10, $"typed {box.text.visibleCharacters - typedBefore} characters");
        Assert.True(painter.BoxGlyphs > glyphsBefore, "the typed characters are drawn");
    }
}
