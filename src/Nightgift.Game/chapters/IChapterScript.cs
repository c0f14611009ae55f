namespace Nightgift.Game.Chapters;

/// <summary>
/// A scene's chapter script as the story player sees it: <see cref="TriggerEvent"/> performs the
/// next event, <see cref="EventIndex"/> counts those performed. The managers keep their public
/// <c>eventIndex</c> field, which content and timelines name; this only reads it.
/// </summary>
public interface IChapterScript
{
    int EventIndex { get; }
    void TriggerEvent();
}
