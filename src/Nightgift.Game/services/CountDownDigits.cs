using Nightgift.Engine.Core;
using Nightgift.Engine.UI;

namespace Nightgift.Game.Services;

/// <summary>The countdown overlay's digits: from 5 down to 1, one a second of game time, from when it is shown.</summary>
public class CountDownDigits : Behaviour
{
    private static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    [Nightgift.Engine.Content.Required] public Label? label;
    public int from = 5;

    private double _shownAt;
    private int _shown = -1;

    protected override void OnEnable()
    {
        _shownAt = engine.Time.time;
        _shown = -1;
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        var left = from - (int)Math.Floor(engine.Time.time - _shownAt + 1e-6);
        var n = Math.Clamp(left, 1, Math.Min(from, 9));
        if (n == _shown) return;
        _shown = n;
        label!.text = Digits[n];
    }
}
