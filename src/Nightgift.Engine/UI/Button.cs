/*
 * Pointer events and focus changes set three flags, and each change runs ApplyTint, which picks
 * one colour and hands it to the Graphic on the same object. Clicks and Press share one gate,
 * interactable and active, before they invoke onClick.
 */
using Nightgift.Engine.Core;
using Nightgift.Engine.Events;

namespace Nightgift.Engine.UI;

/// <summary>A clickable widget; tints its image on hover and press and runs its event on click.</summary>
public sealed class Button : Behaviour, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    public SceneEvent onClick = new();
    public Color normalColor = Color.White;
    /// <summary>
    /// Tints multiply the graphic's own colour, so values above 1 brighten: red 0.5 becomes 0.625.
    /// </summary>
    public Color highlightedColor = new(1.25f, 1.2f, 1.1f, 1f);
    public Color pressedColor = new(0.7f, 0.7f, 0.75f, 1f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 0.6f);

    private bool _hover, _pressed, _focused;

    public bool isHovered => _hover;
    public bool isPressed => _pressed;
    public bool isFocused => _focused;

    /// <summary>Pressed from the keyboard or a gamepad while it has the focus: as a click.</summary>
    public void Press()
    {
        if (!interactable || !isActiveAndEnabled) return;
        onClick.Invoke(engine);
    }

    internal void SetFocused(bool focused)
    {
        _focused = focused;
        ApplyTint();
    }

    protected override void OnDisable()
    {
        // Clears the pointer state so the button doesn't come back looking hovered or pressed;
        // focus stays, as only SetFocused changes it.
        _hover = _pressed = false;
        ApplyTint();
    }

    protected override void Start() => ApplyTint();

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable || !isActiveAndEnabled) return;
        onClick.Invoke(engine);
    }

    public void OnPointerEnter(PointerEventData e) { _hover = true; ApplyTint(); }
    /// <summary>
    /// Leaving also ends the pressed look; coming back shows the highlight until the next pointer
    /// down.
    /// </summary>
    public void OnPointerExit(PointerEventData e) { _hover = false; _pressed = false; ApplyTint(); }
    public void OnPointerDown(PointerEventData e) { _pressed = true; ApplyTint(); }
    public void OnPointerUp(PointerEventData e) { _pressed = false; ApplyTint(); }

    private void ApplyTint()
    {
        var g = gameObject?.GetComponent<Graphic>();
        if (g == null) return;
        // The first match wins: disabled, pressed, hovered or focused, normal.
        g.Tint = !interactable ? disabledColor : _pressed ? pressedColor : _hover || _focused ? highlightedColor : normalColor;
    }
}
