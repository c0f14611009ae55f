using Nightgift.Engine.Core;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Desktop;

/// <summary>
/// Screenshots asked for by line rather than by time: a frame is saved once the line has been on
/// screen whole for half a second, wherever the story's pace put it (typing waits a frame per
/// letter at least, so a slow window reaches a line later in game time than a fast one).
/// </summary>
internal sealed class LineShotQueue(List<(int Line, string File)> shots)
{
    public const double Settle = 0.5;

    private readonly List<(int Line, string File)> _left = new(shots);
    private int _line = -1;
    private double _since;

    public int Count => _left.Count;

    /// <summary>The file to save this frame into, if a line asked for is due.</summary>
    public string? Due(GameEngine engine)
    {
        var box = DialogueBox.instance;
        var whole = box is { gameObject.IsAlive: true, state: 2, lineShown: >= 0 } && box.background!.enabled ? box.lineShown : -1;
        if (whole != _line) { _line = whole; _since = engine.Time.unscaledTime; }
        if (_line < 0 || engine.Time.unscaledTime - _since < Settle) return null;
        for (var i = 0; i < _left.Count; i++)
        {
            if (_left[i].Line != _line) continue;
            var file = _left[i].File;
            _left.RemoveAt(i);
            return file;
        }
        return null;
    }
}
