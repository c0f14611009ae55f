/*
 * Plays through the things the player reads or listens to in the try-out room: the fridge letter,
 * the spell page and the talker. The tests use an object by view ray, tap or direct call, step
 * time past the arming delay, then press to close, checking that the player's controls are locked
 * and given back. Further tests check fonts and sizes by language, and that a talk range is
 * validated when its scene loads. The last lays out the texts in each language and measures them
 * against their boxes, using Fits for the label's limits.
 */
using Nightgift.Engine.Resources;
using Nightgift.Engine.Settings;
using System.Numerics;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;
using Nightgift.Game.Dialogue;
using Nightgift.Game.Player;
using Xunit;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Tests.Dialogue;

public class ReadableTests
{
    /// <summary>
    /// The language is stored before the first step, because fonts are applied on the first frame;
    /// set later, the labels would keep the earlier font.
    /// </summary>
    private static TestGame Room(int language = 0)
    {
        var g = new TestGame("ReadablesTest");
        g.Engine.Settings.SetInt("language", language);
        g.Step();
        return g;
    }

    private static Note Letter(TestGame g) => g.Find("FridgeLetter").GetComponent<Note>()!;

    /// <summary>Turns the player's view onto a point, as the look drag would.</summary>
    private static void LookAt(TestGame g, Vector3 target)
    {
        var move = PlayerMovement.instance!;
        var eye = move.cam!.position;
        var e = MathX.ToEuler(MathX.LookRotation(target - eye, Vector3.UnitY));
        // Pitch is passed as a signed angle: 350 degrees becomes -10, a slight tilt the other way,
        // while 20 stays 20. The two steps after it let the view ray settle on the new target.
        move.UpdatePosAndAngle(move.rb!.transform.position, new Vector3(e.X > 180 ? e.X - 360 : e.X, e.Y, 0));
        g.Step(2);
    }

    /// <summary>
    /// True only when both looking and walking are held, so an assertion that it is false shows
    /// merely that at least one is free.
    /// </summary>
    private static bool Locked => PlayerMovement.instance!.lockCam && PlayerMovement.instance.lockMovement;

    [Fact]
    public void With_mouse_look_a_click_opens_the_letter_which_frees_the_cursor_until_it_is_closed()
    {
        // Built directly rather than through Room, which has no way to ask for mouse look.
        var g = new TestGame("ReadablesTest", look: Nightgift.Game.Shell.SettingKeys.LookMouse);
        g.Step();
        var note = Letter(g);
        LookAt(g, note.noteInter!.transform.position);
        Assert.True(g.Engine.Input.CursorCaptured);

        g.Engine.Input.PointerEvent(true);
        g.Step();
        Assert.False(note.note!.activeInHierarchy); // a captured press is a click when it is let go
        g.Engine.Input.PointerEvent(false);
        g.Step(2);
        Assert.True(note.note.activeInHierarchy);
        Assert.False(g.Engine.Input.CursorCaptureWanted);

        // Waits past the half second the letter needs before a press may close it.
        g.StepSeconds(0.6);
        g.Press(Key.Space);
        Assert.False(note.note.activeInHierarchy);
        // The cursor is captured again on the step after closing, not within the closing press
        // itself.
        g.Step();
        Assert.True(g.Engine.Input.CursorCaptured);
    }

    [Fact]
    public void The_letter_is_read_through_the_view_ray_arms_after_half_a_second_and_switches_the_fridge_on_once()
    {
        var g = Room();
        var note = Letter(g);
        LookAt(g, note.noteInter!.transform.position);
        // Confirms that the ray has picked the letter; the tap below uses whatever is selected.
        Assert.Same(note.noteInter, g.World.FindActiveByName("PlayerCamera")!.GetComponent<PlayerInteract>()!.selectingObject);
        Assert.False(note.fridge!.interactable);

        g.Tap("LookArea");
        Assert.True(note.note!.activeInHierarchy);
        Assert.Equal(Lines.lines[0, Note.LetterLine], note.text!.text);
        Assert.False(note.noteInter!.interactable);
        Assert.True(Locked);

        // Too early: the opening press must not close it, nor a quick second one; paused time does not arm it.
        g.Press(Key.Space);
        g.Engine.Time.timeScale = 0f;
        // Sixty steps would be long enough to arm the letter if its delay ran on real time, but
        // with timeScale at 0 it must not advance.
        g.Step(60);
        g.Press(Key.Return);
        Assert.True(note.note.activeInHierarchy);
        g.Engine.Time.timeScale = 1f;
        g.StepSeconds(0.5);
        Assert.True(note.reading);

        // The closing click is not also a use of the letter the view still rests on.
        g.Tap("LookArea");
        // The extra steps give the ray time to select the letter again, so a closing click that
        // leaked through would show as a reopened note.
        g.Step(3);
        Assert.False(note.note.activeInHierarchy);
        Assert.True(note.noteInter.interactable);
        Assert.True(note.fridge.interactable);
        Assert.False(Locked);

        // A second reading shows the language picked since, in the font last applied; its closing leaves the fridge alone.
        note.fridge.interactable = false;
        // Kept to show that a new reading fetches the text in the new language but does not apply
        // that language's font.
        var font = note.text.font;
        g.Engine.Settings.SetInt("language", 12);
        g.Tap("LookArea");
        Assert.Equal(Lines.lines[12, Note.LetterLine], note.text.text);
        Assert.Same(font, note.text.font);
        g.StepSeconds(0.6);
        g.Press(Key.Space);
        Assert.False(note.note.activeInHierarchy);
        // The fridge was switched off by hand before this reading, so it would be on again if
        // closing repeated its first effect.
        Assert.False(note.fridge.interactable);
    }

    [Theory]
    [InlineData(5, "Arabic", 42f, FontStyle.Normal)]
    [InlineData(12, "Japanese", 45f, FontStyle.Bold)]
    [InlineData(17, "Russian", 41f, FontStyle.Normal)]
    [InlineData(9, "Latin", 38f, FontStyle.Normal)]
    public void The_letter_takes_font_size_and_style_from_the_language_and_the_spell_page_only_the_font(
        int language, string font, float letterSize, FontStyle letterStyle)
    {
        var g = Room(language);
        var letter = Letter(g).text!;
        Assert.Equal((font, letterSize, letterStyle), (letter.font!.Name, letter.fontSize, letter.fontStyle));
        var title = g.Find("SandboxSpell").FindChild("Page")!.GetComponent<Spell>()!.text!;
        // Size 64 and bold hold in each case, even where the letter's style is Normal, so only the
        // font name varies here.
        Assert.Equal((font, 64f, FontStyle.Bold), (title.font!.Name, title.fontSize, title.fontStyle));
    }

    [Fact]
    public void The_spell_page_opens_arms_and_on_the_closing_press_removes_itself_for_good()
    {
        var g = Room(language: 21);
        // The references are taken before use, since closing removes the page and its panel and a
        // later search would not find them.
        var page = g.Find("SandboxSpell").FindChild("Page")!;
        var spell = page.GetComponent<Spell>()!;
        var use = page.GetComponent<InteractObject>()!;
        // Invokes the use directly, so this test does not depend on where the player looks.
        use.InvokeEvent();
        Assert.True(spell.spell!.activeInHierarchy);
        Assert.Equal(Lines.lines[21, Spell.TitleLine], spell.text!.text);
        Assert.False(use.interactable);
        Assert.True(Locked);

        g.Step(10);
        g.Tap("LookArea");
        // Ten steps are short of the arming delay, so the tap above must leave the page in place.
        Assert.True(page.IsAlive);
        g.StepSeconds(0.5);
        g.Press(Key.Space);
        Assert.False(page.IsAlive);
        Assert.False(spell.spell.IsAlive);
        Assert.Null(g.World.FindActiveByName("SpellPanel"));
        // No chapter follows the reading in the try-out room; the page hands the controls back as it goes.
        Assert.False(Locked);
        Assert.DoesNotContain(g.Engine.Log.Entries, e => e.Kind is "error" or "warning");
    }

    [Fact]
    public void The_talker_says_its_range_a_frame_after_the_use_and_holds_the_player_until_it_ends()
    {
        var g = Room();
        var box = DialogueBox.instance!;
        var talker = g.Find("Talker").FindChild("Figure")!.GetComponent<TalkOnUse>()!;
        talker.from = 7;
        // With both ends at 7 the talk is a single line, so one press after typing ends it.
        talker.to = 7;
        g.Tap("Talk");
        Assert.True(Locked);
        Assert.True(box.background!.enabled);
        // The click that used it did not skip the first line's typing.
        Assert.Equal(1, box.state);
        // State 1 means the line is still being typed and 2 that it waits for a press; pressing
        // earlier would only complete the line.
        g.StepUntil(() => box.state == 2, 20);
        g.Press(Key.Space);
        Assert.False(box.background.enabled);
        Assert.False(Locked);
    }

    [Fact]
    public void A_talk_range_outside_the_line_table_is_a_content_error()
    {
        using var f = new Nightgift.Tests.Engine.EngineFixture();
        Nightgift.Game.GameSetup.Configure(f.Engine);
        f.Write("Scenes/Talk.yaml", "objects:\n  - name: Figure\n    components:\n      - TalkOnUse: { from: 210, to: 214 }\n");
        // The range is checked while the scene loads, not when the talker is used. The table has
        // 214 lines, indexed 0 to 213, so 214 is rejected and 213, used below, is the highest end
        // allowed.
        var e = Assert.Throws<ContentException>(() => SceneBuilder.LoadScene(f.Engine.Resources, "Talk"));
        Assert.Contains("outside the line table", e.Message);
        f.Write("Scenes/Fine.yaml", "objects:\n  - name: Figure\n    components:\n      - TalkOnUse: { from: 210, to: 213 }\n");
        Assert.NotEmpty(SceneBuilder.LoadScene(f.Engine.Resources, "Fine").Roots);
    }

    public static TheoryData<int> Languages()
    {
        var d = new TheoryData<int>();
        for (var l = 0; l < Lines.LanguageCount; l++) d.Add(l);
        return d;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_longest_line_the_letter_and_the_spell_title_fit_their_boxes_at_1280_by_720(int language)
    {
        var g = Room(language);
        Fits(g, Letter(g).text!, Lines.lines[language, Note.LetterLine]);
        Fits(g, g.Find("SandboxSpell").FindChild("Page")!.GetComponent<Spell>()!.text!, Lines.lines[language, Spell.TitleLine]);

        // The dialogue label in the language's font (the pause menu set it on the first frame): the box
        // takes each line's rows under its speaker's label and no more, the go-on mark covers no letter
        // of it, and the box stays clear of the next-line button above it.
        var box = DialogueBox.instance!;
        var label = box.text!;
        var record = LanguageTable.For((Language)language);
        var nextLine = g.Find("NextLine").GetComponent<RectTransform>()!.rect;
        for (var i = 0; i < Lines.LineCount; i++)
        {
            // These two are shown on their own pages, checked above, and not in the dialogue box.
            if (i == Note.LetterLine || i == Spell.TitleLine) continue;
            var (code, text) = Lines.Split(Lines.lines[language, i]);
            // A line without a code is the boy's, so its label is looked up under "SON"; other
            // codes go through GetRole first.
            var role = record.SpeakerLabel(code == null ? "SON" : DialogueBox.GetRole(code));
            // Starting a one-line range sizes the box for that line, so the rectangles must be
            // read after this call and afresh for each line.
            box.StartDialogue(i, i, null);
            var shown = role + "\n" + text;
            var need = Fits(g, label, shown);
            var area = label.GetComponent<RectTransform>()!.rect;
            var frame = box.background!.rectTransform!.rect;
            var layout = new TextLayout(new GlyphAtlas());
            // The whole line, as it stands once typed.
            layout.Layout(shown, label.Settings(label.drawFont!, area.width, area.height, 1) with { Visible = -1 });
            var body = need;
            // A glyph may reach below the measured content height, so the lowest glyph edge counts
            // if it is lower.
            foreach (var glyph in layout.Glyphs) body = Math.Max(body, glyph.Y + glyph.Height);
            // What is left after margins and text must be under one unit, or the mark's height
            // plus under one unit when the mark needs its own row. With margins of 10 and a body
            // of 80, a box 100 tall leaves 0; with a mark 24 high, a box 124 tall also passes.
            var markRoom = frame.height - 2 * record.BoxMargin - body;
            Assert.True(markRoom is >= 0f and < 1f || markRoom - box.goOnSize.Y is >= 0f and < 1f,
                $"line {i}: the box is {frame.height:F0} tall for {body:F0} of text");
            Assert.True(frame.yMax <= nextLine.y, $"line {i}: the box reaches the next-line button");
            // goOnCentre is measured from the frame's lower corner, so half the size is taken off
            // to get the mark's own corner.
            var mark = new Rect(frame.x + box.goOnCentre.X - box.goOnSize.X / 2, frame.y + box.goOnCentre.Y - box.goOnSize.Y / 2, box.goOnSize.X, box.goOnSize.Y);
            Assert.True(mark.x >= frame.x && mark.xMax <= frame.xMax && mark.y >= frame.y && mark.yMax <= frame.yMax, $"line {i}: the go-on mark {mark} is outside the box {frame}");
            foreach (var glyph in layout.Glyphs)
            {
                // Label-local pixels, y down from the label's top, into canvas units.
                var gx = area.x + glyph.X;
                // Gives the glyph's bottom edge with y pointing up: a label top at 200, a glyph 30
                // down and 20 high give 150.
                var gy = area.yMax - glyph.Y - glyph.Height;
                // The comparisons are strict, so a glyph that merely touches the mark's edge does
                // not count as covered.
                var over = gx < mark.xMax && gx + glyph.Width > mark.x && gy < mark.yMax && gy + glyph.Height > mark.y;
                Assert.False(over, $"line {i}: the go-on mark {mark} covers a glyph at ({gx:F0}, {gy:F0})");
            }
        }
    }

    /// <summary>The height the text needs, after checking it fits the label's rectangle.</summary>
    private static float Fits(TestGame g, Label label, string text)
    {
        var rect = label.GetComponent<RectTransform>()!.rect;
        var layout = new TextLayout(new GlyphAtlas());
        layout.Layout(text, label.Settings(label.drawFont!, rect.width, rect.height, 1));
        // Width is allowed half a unit of excess, height none.
        Assert.True(layout.ContentHeight <= rect.height && layout.ContentWidth <= rect.width + 0.5f,
            $"{label.gameObject.Path}: {layout.ContentWidth:F0}×{layout.ContentHeight:F0} in {rect.width:F0}×{rect.height:F0}");
        return layout.ContentHeight;
    }
}
