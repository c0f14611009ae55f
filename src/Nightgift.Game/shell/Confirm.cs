using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.UI;

namespace Nightgift.Game.Shell;

/// <summary>
/// A question asked once before something that cannot be taken back (leaving for the menu, quitting):
/// Yes does it, No or Escape closes the question and nothing happens.
/// </summary>
public class Confirm : Behaviour
{
    [Required] public Label? question;

    private Action? _yes;

    /// <summary>Whether the question is up.</summary>
    public bool asking => gameObject.activeSelf;

    /// <summary>Asks the question of this interface text key; <paramref name="yes"/> runs if the answer is Yes.</summary>
    public void Ask(string key, Action yes)
    {
        question!.key = key;
        _yes = yes;
        gameObject.SetActive(true);
    }

    public void Yes()
    {
        var yes = _yes;
        _yes = null;
        gameObject.SetActive(false);
        yes?.Invoke();
    }

    public void No()
    {
        _yes = null;
        gameObject.SetActive(false);
    }

    // The cursor is needed to answer, in a chapter as in the menu.
    protected override void Update() => engine.Input.FreeCursor();
}
