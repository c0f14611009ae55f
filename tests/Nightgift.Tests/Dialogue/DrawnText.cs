using Nightgift.Engine.UI;

namespace Nightgift.Tests.Dialogue;

/// <summary>What of a label's text is drawn: the characters it shows so far, the rest laid out but not drawn.</summary>
internal static class DrawnText
{
    public static string Drawn(this Label label) =>
        label.visibleCharacters < 0 || label.visibleCharacters >= label.text.Length ? label.text : label.text[..label.visibleCharacters];
}
