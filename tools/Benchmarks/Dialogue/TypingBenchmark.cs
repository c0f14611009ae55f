using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Hosting;
using Nightgift.Engine.Resources;
using Nightgift.Engine.Settings;
using System.Diagnostics;
using Nightgift.Engine.Core;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;
using Nightgift.Game;
using Nightgift.Game.Dialogue;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Benchmarks.Dialogue;

/// <summary>
/// Types a 153-character line in the dialogue box, one character a frame, laying the label out again
/// after every character as the window does, and measures the engine's work and allocation per character.
/// </summary>
public sealed class TypingBenchmark : IBenchmark
{
    public string Name => "typing";

    private const int Length = 153;
    private const int Cell = 7;

    public void Run()
    {
        foreach (var language in new[] { 0, 5, 12 }) Measure(language);
    }

    // The dialogue box alone before a camera: nothing else on screen to measure.
    private static string Stage()
    {
        var root = Path.Combine(Path.GetTempPath(), "nightgift-typing-stage");
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        File.WriteAllText(Path.Combine(root, "Scenes", "TypingStage.yaml"),
            "settings: { ambient: \"#202030\", vignette: 0 }\nobjects:\n  - name: Camera\n    components:\n      - Camera: { background: \"#101018\" }\n  - template: Prefabs/UI/DialogueBox\n");
        return root;
    }

    private static void Measure(int language)
    {
        var engine = GameEngine.Create(new EngineOptions { ResourceRoot = GameSetup.DefaultResourceRoot, ResourceOverlays = new[] { Stage() } });
        GameSetup.Configure(engine);
        engine.Settings.SetInt("language", language);
        // The window plays sounds rather than keeping a list of them.
        engine.Audio.Recording = false;
        engine.Scenes.LoadNow("TypingStage");
        engine.Step(1f / 60f);
        var box = DialogueBox.instance!;
        // Shorter than any frame: one character a frame.
        box.loadSpeed = 0.001f;
        var label = box.text!;
        var choice = LanguageFonts.For((Language)language);
        label.font = engine.Resources.Load<FontAsset>("Fonts/" + choice.Font);
        label.fontSize = choice.DialogueSize;
        var rect = label.GetComponent<RectTransform>()!.rect;
        var layout = new TextLayout(new GlyphAtlas());
        var settings = new TextSettings
        {
            Font = label.font!, Size = label.fontSize, Wrap = label.wrap, RightToLeft = label.rightToLeft,
            Width = rect.width, Height = rect.height, LineSpacing = label.lineSpacing,
        };

        // A spoken line of the language stretched to the longest a cell may be; the mother speaks it.
        var text = "";
        for (var i = 0; text.Length < Length; i++)
        {
            var t = Lines.Split(Lines.lines[language, i % Lines.LineCount]).Text;
            if (!t.Contains('\n')) text += (text.Length > 0 ? " " : "") + t;
        }
        text = text[..Length];
        var saved = Lines.lines[language, Cell];
        Lines.lines[language, Cell] = "1|" + text;
        try
        {
            long layoutTicks = 0, typingBytes = 0, labelBytes = 0, typedFrames = 0;
            var laysOut = true;
            void TypeLine()
            {
                box.StartDialogue(Cell, Cell, null);
                var last = label.text;
                var shown = label.visibleCharacters;
                if (laysOut) LayOut(last, shown);
                while (box.state != 2)
                {
                    // Only the frames that type a character count towards the allocation: starting a
                    // line (fetching and splitting its cell) is a cost of the line, not of its characters.
                    var a0 = GC.GetAllocatedBytesForCurrentThread();
                    engine.Step(1f / 60f);
                    typingBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                    typedFrames++;
                    if (ReferenceEquals(label.text, last) && label.visibleCharacters == shown) continue;
                    if (!ReferenceEquals(label.text, last)) labelBytes += StringBytes(label.text.Length);
                    last = label.text;
                    shown = label.visibleCharacters;
                    if (laysOut) LayOut(last, shown);
                }
                box.state = 0;
                engine.Step(1f / 60f);
            }
            void LayOut(string t, int visible)
            {
                var l0 = Stopwatch.GetTimestamp();
                layout.Layout(t, settings with { Visible = visible });
                layoutTicks += Stopwatch.GetTimestamp() - l0;
            }

            for (var i = 0; i < 5; i++) TypeLine();
            var times = new double[21];
            layoutTicks = 0;
            for (var i = 0; i < times.Length; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                TypeLine();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / Length;
            }
            var layoutUs = layoutTicks * 1e6 / Stopwatch.Frequency / (times.Length * Length);
            Array.Sort(times);
            var us = times[times.Length / 2];

            laysOut = false;
            typingBytes = labelBytes = typedFrames = 0;
            for (var i = 0; i < 10; i++) TypeLine();
            var beyond = (typingBytes - labelBytes) / (double)typedFrames;
            laysOut = true;
            var a = GC.GetAllocatedBytesForCurrentThread();
            layoutTicks = 0;
            for (var i = 0; i < 10; i++) TypeLine();
            var withLayout = GC.GetAllocatedBytesForCurrentThread() - a;
            a = GC.GetAllocatedBytesForCurrentThread();
            laysOut = false;
            for (var i = 0; i < 10; i++) TypeLine();
            var layoutBytes = (withLayout - (GC.GetAllocatedBytesForCurrentThread() - a)) / (10.0 * Length);

            var name = Lines.LanguageNames[language];
            Console.WriteLine($"  {name}: of which laying the label out {layoutUs:F1} µs, the frame itself {us - layoutUs:F1} µs");
            Bench.Report($"typing a {Length}-character line in {name}: engine step and layout per character", $"{us:F1} µs", "≤ 20 µs", us <= 20);
            // A new text of the label's would be the typing's own; typing makes none, so this is all it allocates.
            Bench.Report($"typing in {name}: allocation per character beyond the label's text", $"{beyond:F1} B", "0 B", beyond < 0.5);
            Bench.Report($"typing in {name}: allocation of laying the label out, per character", $"{layoutBytes:F1} B", "0 B", layoutBytes < 0.5);
        }
        finally
        {
            Lines.lines[language, Cell] = saved;
        }
    }

    /// <summary>What a string of this length takes on the managed heap (64-bit): header, length, characters and terminator, 8-aligned.</summary>
    private static long StringBytes(int length) => (8 + 8 + 4 + 2L * (length + 1) + 7) & ~7L;
}
