/*
 * Lays out interface labels in every language and gathers those whose text overflows its
 * rectangle. Check measures one label, Holds runs it over the active labels under an object, and
 * All walks an object and its descendants to find them. Scenes are covered by switching language
 * and key on the labels of one loaded game, while dialogs and advertisement cards get a new game
 * per language and are opened in play. Overflows are asserted only after the loops, so one run can
 * name many.
 */
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform.Services;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;
using Nightgift.Game.Dialogue;
using Nightgift.Game.Services;
using Nightgift.Game.Shell;
using Nightgift.Tests.Services;
using Xunit;

namespace Nightgift.Tests.Dialogue;

/// <summary>Every label that shows an interface text holds it in every language, at 1280 by 720.</summary>
public class InterfaceTextFitTests
{
    /// <summary>
    /// Yields the object itself, then its descendants depth first. Inactive objects are included,
    /// which is how labels in closed panels are reached.
    /// </summary>
    private static IEnumerable<GameObject> All(GameObject o)
    {
        yield return o;
        foreach (var c in o.ChildObjects)
            foreach (var d in All(c)) yield return d;
    }

    /// <summary>
    /// Keys that code can put on a label in place of the one it holds at the start. A label whose
    /// key is listed is checked with each alternative: ad.badge gives two checks per language,
    /// while an unlisted key gives one.
    /// </summary>
    private static readonly Dictionary<string, string[]> Alternatives = new()
    {
        ["countdown.night"] = ["countdown.night", "countdown.on", "countdown.menu"],
        ["options.look.mouse"] = ["options.look.mouse", "options.look.drag"],
        ["ad.badge"] = ["ad.badge", "ad.badge.rewarded"],
        ["sandbox.nothing"] = ["sandbox.nothing", "sandbox.door", "sandbox.switch", "sandbox.doll", "sandbox.meal", "sandbox.cradle",
            "sandbox.basket", "sandbox.rug", "sandbox.portrait", "sandbox.drawing"],
    };

    [Theory]
    [InlineData("Main")]
    [InlineData("Splash")]
    [InlineData("Scene2")]
    [InlineData("Scene10")]
    [InlineData("Sandbox")]
    [InlineData("CountdownTest")]
    [InlineData("ReadablesTest")]
    public void Every_keyed_label_of_a_scene_holds_its_text_in_every_language(string scene)
    {
        var g = new TestGame(scene, servicesFile: Services.AdsHarness.ServicesFile(fill: 0));
        g.Step();
        // The labels code gives a key only when it shows them, with each key they can show.
        var hint = g.World.Roots.SelectMany(All).SelectMany(o => o.Components.OfType<Nightgift.Game.Player.ControlsHint>()).FirstOrDefault()?.label;
        // ToList reads the keys now: the loop below overwrites label.key, and a query run again
        // then would look up the wrong alternatives.
        var labels = g.World.Roots.SelectMany(All).SelectMany(o => o.Components.OfType<Label>())
            .Where(l => l.key.Length > 0).Select(l => (l, Keys: Alternatives.GetValueOrDefault(l.key, [l.key]))).ToList();
        if (hint != null) labels.Add((hint, ["hint.mouse", "hint.drag"]));
        foreach (var line in g.World.Roots.SelectMany(All).SelectMany(o => o.Components.OfType<Nightgift.Game.Player.ControlsLine>()))
            labels.Add((line.label!, ["hint.mouse", "hint.drag"]));
        // Without labels the loops would find no faults and the test would pass on nothing.
        Assert.NotEmpty(labels);
        var faults = new List<string>();
        foreach (var record in LanguageTable.All)
        {
            SettingKeys.WriteLanguage(record.Id);
            foreach (var (label, keys) in labels)
                foreach (var key in keys)
                {
                    // No step runs before Check, so this relies on label.text following the key
                    // and the language as soon as they are set.
                    label.key = key;
                    Check(record.Id, label, faults);
                }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Check passes over empty text, so a key without words is looked for in the log instead.
        Assert.DoesNotContain(g.Engine.Log.Entries, e => e.Text.StartsWith("No interface text", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_language_in_the_open_language_list_holds_its_name()
    {
        var g = new TestGame("Main", servicesFile: Services.AdsHarness.ServicesFile(fill: 0));
        g.Step();
        // The language list is known by its length, one option per language; Single throws if
        // another dropdown has as many.
        var list = g.World.Roots.SelectMany(All).SelectMany(o => o.Components.OfType<Dropdown>()).Single(d => d.options.Count == LanguageTable.All.Length);
        // The list sits in the options panel, closed at the start.
        for (var o = list.gameObject; o != null; o = o.Parent) o.SetActive(true);
        g.Step();
        list.Show();
        g.Step();
        var items = g.World.Roots.SelectMany(All).SelectMany(o => o.Components.OfType<DropdownItem>()).Where(i => i.owner == list)
            .Select(i => i.gameObject.GetComponentInChildren<Label>()!).ToList();
        Assert.Equal(list.options.Count, items.Count);
        var faults = new List<string>();
        // The language passed here goes only into the fault message; it does not choose the text.
        foreach (var label in items) Check(Language.English, label, faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>A caption on one line must not run out of its rectangle; wrapped text must not run out of its height.</summary>
    private static void Check(Language language, Label label, List<string> faults)
    {
        if (label.text.Length == 0) return;
        var rect = label.rectTransform!.rect;
        var layout = new TextLayout(new GlyphAtlas());
        layout.Layout(label.text, label.Settings(label.drawFont!, rect.width, rect.height, 1));
        if (layout.ContentWidth > rect.width + 0.5f || (layout.ContentHeight > rect.height + 0.5f && layout.LineCount > 1))
            faults.Add($"{language} {label.gameObject.Path} ({label.key}): {layout.ContentWidth:F0}×{layout.ContentHeight:F0} in {rect.width:F0}×{rect.height:F0}");
    }

    private static void Holds(Language language, GameObject root, List<string> faults)
    {
        foreach (var label in All(root).Where(o => o.activeInHierarchy).SelectMany(o => o.Components.OfType<Label>()))
            Check(language, label, faults);
    }

    [Fact]
    public void The_platforms_dialogs_hold_their_texts_in_every_language()
    {
        var dir = Directory.CreateTempSubdirectory("nightgift-fit-").FullName;
        var file = Path.Combine(dir, "services.yaml");
        File.WriteAllText(file, "ads: { fill: 0 }\nplatform: { answerSeconds: 0.1 }\ntracking: { prompt: true, answer: ask }\nconsent: { status: 2 }\n");
        var faults = new List<string>();
        foreach (var record in LanguageTable.All)
        {
            // A new game for each language lets the three dialogs open afresh, and the language is
            // written before the scene loads so that they open in it.
            var g = new TestGame(servicesFile: file);
            SettingKeys.WriteLanguage(record.Id);
            g.Engine.Scenes.LoadNow("CountdownTest");
            g.Step();
            var services = PlatformServices.For(g.Engine);
            var tracking = services.Tracking.Dialog!;
            Holds(record.Id, tracking.gameObject, faults);
            // The dialogs are taken in turn: tracking is answered before consent is awaited, and
            // consent before review.
            tracking.Choose(1);
            g.StepUntil(() => services.Consent.Dialog is { IsOpen: true }, 5);
            Holds(record.Id, services.Consent.Dialog!.gameObject, faults);
            services.Consent.Dialog.Choose(1);
            var review = new GameObject("Review");
            review.AddComponent(new InAppReviewManager());
            g.World.AddRoot(review);
            g.StepUntil(() => services.Review.Dialog is { IsOpen: true }, 5);
            Holds(record.Id, services.Review.Dialog!.gameObject, faults);
            Assert.DoesNotContain(g.Engine.Log.Entries, e => e.Text.StartsWith("No interface text", StringComparison.Ordinal));
        }
        // Removed before the faults are asserted, so overflows do not leave the directory behind.
        Directory.Delete(dir, true);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void An_advertisement_card_speaks_the_players_language_and_holds_its_texts()
    {
        var faults = new List<string>();
        foreach (var record in LanguageTable.All)
        {
            var g = Services.AdsHarness.Game("Sandbox");
            SettingKeys.WriteLanguage(record.Id);
            g.LetAdsLoad();
            AdsManager.init!.ShowInterstitial("PlayAd", null);
            // The card is measured only once an advertisement is showing, when its badge and timer
            // have their texts.
            g.StepUntil(() => g.Service().Showing != null, 2);
            var card = g.Service().Card;
            var language = g.Engine.Texts.Languages[(int)record.Id];
            var badge = All(card.gameObject).Single(o => o.name == "AdBadge").GetComponent<Label>()!;
            Assert.Equal(g.Engine.Texts.Get("ad.badge", language), badge.text);
            var timer = All(card.gameObject).Single(o => o.name == "AdTimer").GetComponent<Label>()!;
            Assert.Equal(g.Engine.Texts.Format("ad.close_in", language, 1), timer.text);
            Holds(record.Id, card.gameObject, faults);
            Assert.DoesNotContain(g.Engine.Log.Entries, e => e.Text.StartsWith("No interface text", StringComparison.Ordinal));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
