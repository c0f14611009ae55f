/*
 * Keeps the running totals of a story run and writes its milestones to the engine's log.
 * StoryPlayer calls Begin first, then Events and Chapter as the story moves, and closes with
 * Complete, OutOfStep or Stuck. Errors logged before Begin are not in the total.
 */
using System.Globalization;
using Nightgift.Engine.Core;

namespace Nightgift.Autoplay;

/// <summary>The story player's lines in the trace: each chapter reached, then the end or where it stuck.</summary>
internal sealed class StoryReport
{
    private readonly GameEngine _engine;
    private int _events;
    /// <summary>
    /// Raised through Interlocked, so errors logged from several threads at once are not lost.
    /// </summary>
    private int _errors;

    public StoryReport(GameEngine engine) => _engine = engine;

    /// <summary>
    /// StoryPlayer ends the run on reaching "Main" only when this is above zero, which tells the
    /// return from the first visit.
    /// </summary>
    public int Chapters { get; private set; }

    /// <summary>From here on every error the game logs is counted.</summary>
    public void Begin() => _engine.Log.Written += e => { if (e.Kind == "error") Interlocked.Increment(ref _errors); };

    /// <summary>
    /// Takes the number of steps since the last call, not the chapter's index: going from event 3
    /// to 5 passes 2.
    /// </summary>
    public void Events(int fired) => _events += fired;

    public void Chapter(string scene, bool placeholder)
    {
        Chapters++;
        var time = _engine.Time;
        // Invariant culture keeps the decimal point the same under any system locale.
        _engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: chapter {scene} reached at {time.time:0.000} s game time, frame {time.frameCount}{(placeholder ? " (a placeholder: the end of the story for now)" : "")}"));
    }

    public void Complete(Monkey? monkey, Explorer? explorer)
    {
        if (monkey != null) _engine.Log.Info($"autoplay: the monkey made {monkey.Acts} acts of mischief, {monkey.LanguageChanges} of them language changes");
        if (explorer != null)
            _engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"autoplay: explored {explorer.Moments} free moments for {explorer.Seconds:0} s: {explorer.Falls} falls, {explorer.OutsideBounds} times outside the bounds, {explorer.StuckForGood} times stuck for good"));
        _engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: story complete in {_engine.Time.time:0.0} s game time, {_events} events, {_errors} errors"));
    }

    public void OutOfStep(string scene, string error) =>
        _engine.Log.Error($"autoplay: stopped in {scene}: {error}");

    public void Stuck(string scene, int eventIndex, string tried) =>
        _engine.Log.Error($"autoplay: stuck in {scene} at event {eventIndex}: {tried}");
}
