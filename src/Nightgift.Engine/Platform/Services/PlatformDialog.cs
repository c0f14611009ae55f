using Nightgift.Engine.Text;
using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.UI;
using static Nightgift.Engine.Platform.OverlayWidgets;

namespace Nightgift.Engine.Platform.Services;

/// <summary>
/// A platform dialog drawn over everything (the tracking prompt, the consent form, the rating dialog, a
/// delivered notification): a title, a text and a row of buttons. While it is up the game is paused and
/// owns no input; Escape chooses its dismiss button once it may be closed.
/// </summary>
public sealed class PlatformDialog : Behaviour
{
    public const int SortingOrder = 31000;
    public const int MaxButtons = 6;

    private Label _title = null!, _body = null!;
    private readonly List<(GameObject Root, Label Label, Button Button)> _buttons = new();
    private GameObject _row = null!;
    private Action<int>? _answer;
    private int _dismiss = -1;
    private bool _pauses = true;
    private Key[]? _keys;

    public bool IsOpen { get; private set; }
    public string Title => _title.text;
    public string Body => _body.text;
    public int ButtonCount { get; private set; }
    public string ButtonText(int i) => _buttons[i].Label.text;

    /// <summary>Builds a hidden dialog under a root that survives scene loads.</summary>
    public static PlatformDialog Create(GameEngine engine, string name, Vector2 size, bool banner = false)
    {
        var root = new GameObject(name) { SurvivesLoads = true };
        root.SetActiveSilently(false);
        root.AddComponent(new Canvas { layer = UILayer.Dialog, sortingOrder = SortingOrder });
        var dialog = new PlatformDialog();
        root.AddComponent(dialog);
        // A dialog's buttons are reached by keys and a gamepad; a banner leaves the focus where it was.
        if (!banner) root.AddComponent(new FocusScope());
        // A banner (a delivered notification) sits at the top and leaves the rest of the screen alone.
        if (!banner)
            Widget(root, name + "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero)
                .AddComponent(new Image { color = new Color(0f, 0f, 0.02f, 0.72f) });
        var top = new Vector2(0.5f, 1f);
        var panel = banner
            ? Widget(root, name + "Panel", top, top, new Vector2(0, -size.Y / 2 - 24), size)
            : Widget(root, name + "Panel", Centre, Centre, Vector2.Zero, size);
        panel.AddComponent(new Image { color = new Color(0.93f, 0.92f, 0.9f, 1f), roundness = 18 });
        // The title takes up to three lines at the top, the text the middle, the buttons the bottom.
        dialog._title = TextWidget(panel, name + "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -80), new Vector2(-60, 120), 28, new Color(0.08f, 0.08f, 0.1f, 1f), TextAlign.Center, true);
        dialog._body = TextWidget(panel, name + "Body", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, -20), new Vector2(-80, -260), 21, new Color(0.2f, 0.2f, 0.24f, 1f), TextAlign.Center, false);
        dialog._row = Widget(panel, name + "Buttons", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 56), new Vector2(-60, 64));
        // Built whole before the root joins the world; Show only shows and names what it needs.
        dialog.EnsureButtons(MaxButtons);
        foreach (var b in dialog._buttons) b.Root.SetActiveSilently(false);
        engine.World.AddRoot(root);
        return dialog;
    }

    /// <summary>
    /// Shows the dialog with these buttons; <paramref name="answer"/> gets the index chosen, once.
    /// <paramref name="dismiss"/> is the button Escape chooses (-1: Escape does nothing); <paramref name="keys"/>,
    /// when given, the key that chooses each button.
    /// </summary>
    public void Show(string title, string body, string[] buttons, int dismiss, Action<int> answer, bool pauses = true, Key[]? keys = null)
    {
        if (buttons.Length is 0 or > MaxButtons) throw new ArgumentException($"a dialog has 1 to {MaxButtons} buttons", nameof(buttons));
        _title.text = title;
        _body.text = body;
        _answer = answer;
        _dismiss = dismiss;
        _pauses = pauses;
        _keys = keys;
        var width = 1f / buttons.Length;
        for (var i = 0; i < _buttons.Count; i++)
        {
            var (root, label, _) = _buttons[i];
            var used = i < buttons.Length;
            root.SetActive(used);
            if (!used) continue;
            label.text = buttons[i];
            var rect = root.GetComponent<RectTransform>()!;
            rect.anchorMin = new Vector2(i * width, 0);
            rect.anchorMax = new Vector2((i + 1) * width, 1);
        }
        ButtonCount = buttons.Length;
        if (!IsOpen)
        {
            IsOpen = true;
            if (_pauses) PlatformOverlay.Push(engine);
        }
        gameObject.SetActive(true);
    }

    /// <summary>Chooses a button as a click on it would.</summary>
    public void Choose(int index)
    {
        if (!IsOpen || index < 0 || index >= ButtonCount) return;
        var answer = _answer;
        Hide();
        answer?.Invoke(index);
    }

    private void Hide()
    {
        _answer = null;
        IsOpen = false;
        gameObject.SetActive(false);
        if (_pauses) PlatformOverlay.Pop(engine);
    }

    protected override void Update()
    {
        var input = engine.Input;
        if (!IsOpen) return;
        // Whatever is up needs the pointer: in mouse look a click must reach its buttons, not the game.
        input.FreeCursor();
        if (_keys != null)
            for (var i = 0; i < _keys.Length && i < ButtonCount; i++)
                if (_keys[i] != Key.None && input.OverlayKeyDown(_keys[i]))
                {
                    input.ConsumeKeyDown(_keys[i]);
                    Choose(i);
                    return;
                }
        if (_dismiss < 0 || !input.OverlayKeyDown(Key.Escape)) return;
        // The press answers the dialog and nothing else: the game beneath must not take it as its pause key.
        input.ConsumeKeyDown(Key.Escape);
        Choose(_dismiss);
    }

    // Destroyed while open (the engine going away, a test tearing down): the game is not left paused.
    protected override void OnDestroy()
    {
        if (IsOpen) Hide();
    }

    private void EnsureButtons(int count)
    {
        while (_buttons.Count < count)
        {
            var index = _buttons.Count;
            var b = Widget(_row, _row.name + index, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, 0));
            b.AddComponent(new Image { color = new Color(0.16f, 0.22f, 0.42f, 1f), roundness = 10 });
            var button = new Button();
            b.AddComponent(button);
            var label = TextWidget(b, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, 22, new Color(0.97f, 0.96f, 0.93f, 1f), TextAlign.Center, false);
            label.alignment = TextAlign.Center;
            button.onClick.AddListener(() => Choose(index));
            _buttons.Add((b, label, button));
        }
    }
}
