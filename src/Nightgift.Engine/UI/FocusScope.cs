using Nightgift.Engine.Core;
using Nightgift.Engine.Events;

namespace Nightgift.Engine.UI;

/// <summary>
/// A menu, panel, list or dialog that the keyboard and a gamepad move through: while it is shown, the
/// focus stays among its own widgets. The last one shown is on top. Escape (a gamepad's B) runs its
/// <see cref="onCancel"/> if it has one, and then nothing else hears that press; a scope without one
/// lets the press on to whoever else backs out (the pause menu, a card).
/// </summary>
public sealed class FocusScope : Behaviour
{
    /// <summary>The widget that has the focus when the scope opens; none takes the first that can have it.</summary>
    public GameObject? first;

    public SceneEvent onCancel = new();

    /// <summary>Where the focus was when the scope was last covered or closed.</summary>
    internal GameObject? remembered;

    /// <summary>A cancel set by code (a dropdown's list closes itself).</summary>
    public Action? cancel;

    internal bool HasCancel => cancel != null || onCancel.Configured.Count > 0 || onCancel.RuntimeCount > 0;

    internal void Cancel()
    {
        cancel?.Invoke();
        onCancel.Invoke(engine);
    }

    protected override void OnEnable() => engine.UI.OpenScope(this);
    protected override void OnDisable() => engine.UI.CloseScope(this);
}
