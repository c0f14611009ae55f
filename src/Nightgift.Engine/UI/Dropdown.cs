/*
 * Keeps a chosen index into a list of options and shows that option's text in a caption label. A
 * click toggles the list: Show builds it on first use, then recolours the items and activates it,
 * while Hide only deactivates it. Clicking an item goes through its owner's Choose, which closes
 * the list and sets the value. Every change of the index passes through Set, which decides whether
 * onValueChanged fires.
 */
using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.Events;
using Nightgift.Engine.Text;

namespace Nightgift.Engine.UI;

/// <summary>
/// A dropdown: a click opens its list of options (a grid, so long lists fit the screen), a click on
/// an option chooses it. The list is made of ordinary widgets built the first time it opens.
/// </summary>
public sealed class Dropdown : Behaviour, IPointerClickHandler
{
    /// <summary>
    /// Fill this, and set the columns, sizes, font and offset, before the first Show: BuildList
    /// reads them once.
    /// </summary>
    public List<string> options = new();
    public Label? captionText;
    public SceneEvent onValueChanged = new();
    public int columns = 2;
    public float itemHeight = 40f;
    public float itemWidth = 300f;
    public Color listColor = new(0.05f, 0.06f, 0.1f, 0.97f);
    public Color itemColor = new(0.1f, 0.12f, 0.2f, 1f);
    public Color selectedColor = new(0.35f, 0.28f, 0.16f, 1f);
    public FontAsset? itemFont;
    public float itemFontSize = 24f;
    /// <summary>Where the open list hangs from the dropdown's bottom centre, so that a panel can keep it inside.</summary>
    public Vector2 listOffset;

    private int _value;
    /// <summary>
    /// Null until the first Show, then kept and reused; isExpanded reads false while it is null.
    /// </summary>
    private GameObject? _list;

    public int value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool isExpanded => _list is { activeSelf: true };

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    private void Set(int v, bool notify)
    {
        // Out-of-range indexes are pulled in: with three options, 7 becomes 2 and -1 becomes 0.
        // The empty case is separate because Math.Clamp throws when its maximum, here -1, is below
        // its minimum.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        var changed = v != _value;
        _value = v;
        RefreshCaption();
        // Runs last, so handlers already see the new value and caption. Setting the current value
        // again raises no event.
        if (changed && notify) onValueChanged.Invoke(engine);
    }

    protected override void Start() => RefreshCaption();

    private void RefreshCaption()
    {
        // With no options the index is 0, the test fails and the caption keeps its text.
        if (captionText != null && _value < options.Count) captionText.text = options[_value];
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (isExpanded) Hide(); else Show();
    }

    public void Show()
    {
        _list ??= BuildList();
        // Only option items are attached to the list, in order, so a child's position equals its
        // option index.
        for (var i = 0; i < _list.ChildObjects.Count; i++)
        {
            var img = _list.ChildObjects[i].GetComponent<Image>();
            if (img != null) img.color = i == _value ? selectedColor : itemColor;
        }
        // Keys and a gamepad start on the language chosen; Escape closes the list and nothing more.
        var scope = _list.GetComponent<FocusScope>()!;
        // Set before activation, because enabling the scope opens it, and that is when its first
        // widget matters.
        scope.first = _value < _list.ChildObjects.Count ? _list.ChildObjects[_value] : null;
        _list.SetActive(true);
    }

    public void Hide() => _list?.SetActive(false);

    internal void Choose(int index)
    {
        // Closes first, so onValueChanged handlers run with the list already hidden.
        Hide();
        value = index;
    }

    private GameObject BuildList()
    {
        // Rounds up so a part-filled last row counts: five options in two columns give (5 + 1) / 2
        // = 3 rows.
        var rows = (options.Count + columns - 1) / Math.Max(1, columns);
        var list = new GameObject("List");
        var rt = list.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = listOffset;
        rt.sizeDelta = new Vector2(columns * itemWidth + 16, rows * itemHeight + 16);
        list.AddComponent(new Image { color = listColor, roundness = 8 });
        list.AddComponent(new FocusScope { cancel = Hide });
        for (var i = 0; i < options.Count; i++)
        {
            var item = new GameObject("Option" + i);
            var irt = item.AddComponent<RectTransform>();
            irt.anchorMin = irt.anchorMax = new Vector2(0, 1);
            irt.pivot = new Vector2(0, 1);
            irt.sizeDelta = new Vector2(itemWidth - 8, itemHeight - 6);
            // Fills row by row, going down as y falls. With the default sizes and two columns,
            // item 3 is in column 1, row 1, at (308, -48).
            irt.anchoredPosition = new Vector2(8 + (i % columns) * itemWidth, -8 - (i / columns) * itemHeight);
            item.AddComponent(new Image { color = itemColor, roundness = 6 });
            item.AddComponent(new DropdownItem { owner = this, index = i });
            var label = new GameObject("Label");
            var lrt = label.AddComponent<RectTransform>();
            lrt.anchorMin = Vector2.Zero;
            lrt.anchorMax = Vector2.One;
            lrt.sizeDelta = new Vector2(-20, 0);
            label.AddComponent(new Label
            {
                text = options[i], font = itemFont ?? captionText?.font, fontSize = itemFontSize,
                color = new Color(0.92f, 0.88f, 0.8f), verticalAlignment = TextVAlign.Middle, wrap = false,
            });
            item.AttachChildDetached(label);
            list.AttachChildDetached(item);
        }
        // Deactivated before it joins the world, so its focus scope opens only when Show activates
        // the list.
        list.SetActiveSilently(false);
        engine.World.AddChild(gameObject, list);
        return list;
    }
}

/// <summary>One option of an open dropdown.</summary>
public sealed class DropdownItem : Behaviour, IPointerClickHandler
{
    public Dropdown? owner;
    public int index;

    public void OnPointerClick(PointerEventData e) => Choose();

    public void Choose() => owner?.Choose(index);
}
