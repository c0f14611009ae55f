using Nightgift.Benchmarks.Chapters;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;

namespace Nightgift.Benchmarks.Rendering;

/// <summary>
/// What a frame allocates headless with the interface painted as the window paints it (every label
/// laid out, every image and glyph handed over), once the scene has settled, in the scenes with the
/// most text on screen.
/// </summary>
public sealed class PaintAllocBenchmark : IBenchmark
{
    public string Name => "paint-alloc";

    private static readonly string[] Scenes = { "Main", "Scene1", "Scene2", "Scene5", "Scene10", "HouseTour", "TextTour" };

    public void Run()
    {
        foreach (var scene in Scenes)
        {
            var engine = HouseLoadBenchmark.Fresh();
            engine.ScreenWidth = 1280;
            engine.ScreenHeight = 720;
            engine.Scenes.LoadNow(scene);
            var painter = new NullPainter();
            for (var i = 0; i < 300; i++) Frame(engine, painter);
            const int frames = 600;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++) Frame(engine, painter);
            var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            // The same stretch again without painting tells the interface's share from the step's.
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++) engine.Step(1f / 60f);
            var stepOnly = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            Bench.Report($"paint-alloc {scene}", $"{perFrame:0.0} B a frame painted ({stepOnly:0.0} B of it stepping alone), {painter.Glyphs / (300 + frames)} glyphs", "0 B", perFrame == 0);
        }
    }

    private static void Frame(GameEngine engine, NullPainter painter)
    {
        engine.Step(1f / 60f);
        engine.UI.Paint(painter);
    }

    private sealed class NullPainter : IUIPainter
    {
        public long Glyphs;
        public void Image(Image image, Rect screen) { }
        public void Text(Label label, TextLayout layout, Rect screen) => Glyphs += layout.Glyphs.Length;
        public void Joystick(Joystick stick, Rect screen, float scale) { }
        public void BeginClip(Rect screen) { }
        public void EndClip() { }
    }
}
