using Nightgift.Engine.Input;
using Nightgift.Engine.Text;
using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.UI;
using static Nightgift.Engine.Platform.OverlayWidgets;

namespace Nightgift.Engine.Platform.Ads;

/// <summary>
/// The advertisement on the desktop: a house promotion drawn over everything, on the unscaled clock
/// (it counts while the game is paused). The close button "AdClose" appears after a few seconds, and
/// from then on Escape closes the card too; a rewarded ad grants its reward once it has been on
/// screen long enough. While it is up the game is held as a phone holds it behind an advertisement:
/// game time and sound stand still, and the platform reports a pause and, after it, a resume.
/// </summary>
public sealed class AdCard : Behaviour
{
    public const int SortingOrder = 30000;

    private DesktopAdService _service = null!;
    private Label _title = null!, _tagline = null!, _timer = null!, _badge = null!;
    private GameObject _close = null!;
    private double _closeAt, _rewardAt;
    private bool _rewardGranted;
    private bool _holding;
    private int _shownNumber = -1;
    private readonly Dictionary<int, string> _closeTexts = new();
    private readonly Dictionary<int, string> _rewardTexts = new();
    private TextLanguage? _captionsIn;

    /// <summary>The advertisement on screen, or null.</summary>
    public DesktopAd? Current { get; private set; }

    public string Title => _title.text;

    internal static AdCard Build(GameObject parent, DesktopAdService service)
    {
        var obj = new GameObject("AdCard");
        obj.SetActiveSilently(false);
        obj.AddComponent(new Canvas { layer = UILayer.Advertisement, sortingOrder = SortingOrder });
        var card = new AdCard { _service = service };
        obj.AddComponent(card);
        parent.AttachChildDetached(obj);

        Widget(obj, "AdBackdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent(new Image { color = new Color(0.02f, 0.02f, 0.04f, 0.96f) });
        var panel = Widget(obj, "AdPanel", Centre, Centre, Vector2.Zero, new Vector2(820, 460));
        panel.AddComponent(new Image { color = new Color(0.08f, 0.1f, 0.17f, 1f), roundness = 16 });
        card._badge = TextWidget(panel, "AdBadge", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -34), new Vector2(-48, 30), 20, new Color(0.79f, 0.71f, 0.54f, 1f), TextAlign.Left);
        card._title = TextWidget(panel, "AdTitle", Centre, Centre, new Vector2(0, 70), new Vector2(760, 80), 56, new Color(0.91f, 0.87f, 0.79f, 1f), TextAlign.Center);
        card._title.bold = true;
        card._tagline = TextWidget(panel, "AdTagline", Centre, Centre, new Vector2(0, -10), new Vector2(720, 80), 28, new Color(0.66f, 0.65f, 0.75f, 1f), TextAlign.Center);
        card._timer = TextWidget(panel, "AdTimer", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-190, 30), new Vector2(340, 30), 20, new Color(0.55f, 0.55f, 0.63f, 1f), TextAlign.Right);

        var more = Widget(panel, "AdLearnMore", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(300, 56));
        more.AddComponent(new Image { color = new Color(0.48f, 0.12f, 0.17f, 1f), roundness = 8 });
        var moreButton = new Button();
        more.AddComponent(moreButton);
        TextWidget(more, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, 26, new Color(0.95f, 0.9f, 0.82f, 1f), TextAlign.Center).key = "ad.store";
        moreButton.onClick.AddListener(card.LearnMore);

        card._close = Widget(obj, "AdClose", Vector2.One, Vector2.One, new Vector2(-50, -50), new Vector2(64, 64));
        card._close.AddComponent(new Image { color = new Color(0.91f, 0.87f, 0.79f, 0.9f), roundness = 32 });
        var closeButton = new Button();
        card._close.AddComponent(closeButton);
        TextWidget(card._close, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, 34, new Color(0.05f, 0.05f, 0.08f, 1f), TextAlign.Center).text = "X";
        closeButton.onClick.AddListener(card.Close);
        card._close.SetActiveSilently(false);
        // Keys and a gamepad move between the store button and the X once it is there; the X first.
        obj.AddComponent(new FocusScope { first = card._close });
        return card;
    }

    /// <summary>Puts an advertisement on screen; <paramref name="rewardSeconds"/> below 0 means it grants nothing.</summary>
    internal void Present(DesktopAd ad, AdPromotion promo, double closeSeconds, double rewardSeconds)
    {
        var now = engine.Time.unscaledTime;
        Current = ad;
        _closeAt = now + closeSeconds;
        _rewardAt = rewardSeconds < 0 ? -1 : now + rewardSeconds;
        _rewardGranted = false;
        _shownNumber = -1;
        _title.text = promo.Title;
        // A promotion names its tagline's interface text; one written out in a services file shows as written.
        _tagline.text = engine.Texts.Lookup(promo.Tagline);
        _badge.key = ad.Format == AdFormat.RewardedInterstitial ? "ad.badge.rewarded" : "ad.badge";
        _timer.text = "";
        _close.SetActive(closeSeconds <= 0);
        gameObject.SetActive(true);
        // The card stands where a phone's advertisement would take the whole device: nothing reaches the game.
        if (!_holding)
        {
            _holding = true;
            PlatformOverlay.Push(engine, _service.ReportApplicationPause);
        }
        Tick(now);
    }

    protected override void Update()
    {
        var input = engine.Input;
        if (Current != null && _close.activeSelf && input.OverlayKeyDown(Input.Key.Escape))
        {
            // The press closes the card and nothing else: the game beneath must not take it as its pause key.
            input.ConsumeKeyDown(Input.Key.Escape);
            Close();
            return;
        }
        Tick(engine.Time.unscaledTime);
    }

    // Hidden or gone, the card hands the input, the clock and the sound back, whichever way it went.
    protected override void OnDisable()
    {
        if (!_holding) return;
        _holding = false;
        PlatformOverlay.Pop(engine);
    }

    private void Tick(double now)
    {
        if (Current == null) return;
        if (!_close.activeSelf && now >= _closeAt - 1e-9) _close.SetActive(true);
        if (_rewardAt >= 0 && !_rewardGranted && now >= _rewardAt - 1e-9)
        {
            _rewardGranted = true;
            _service.RewardEarned(Current);
        }
        // The caption changes once a second at most; its texts are made once.
        var rewarded = _rewardAt >= 0;
        var left = rewarded ? _rewardAt - now : _closeAt - now;
        var n = left > 0 ? (int)Math.Ceiling(left - 1e-9) : 0;
        if (n == _shownNumber) return;
        _shownNumber = n;
        var texts = engine.Texts;
        var language = texts.Current;
        if (!ReferenceEquals(language, _captionsIn))
        {
            _closeTexts.Clear();
            _rewardTexts.Clear();
            _captionsIn = language;
        }
        _timer.text = n == 0
            ? (rewarded ? texts.Get("ad.reward_earned") : "")
            : Caption(texts, rewarded ? _rewardTexts : _closeTexts, n, rewarded ? "ad.reward_in" : "ad.close_in");
    }

    private static string Caption(InterfaceTexts texts, Dictionary<int, string> cache, int n, string key)
    {
        if (!cache.TryGetValue(n, out var s)) cache[n] = s = texts.Format(key, n);
        return s;
    }

    /// <summary>The close button: the card goes and the advertisement reports its close.</summary>
    public void Close()
    {
        var ad = Current;
        if (ad == null) return;
        Current = null;
        gameObject.SetActive(false);
        _service.CardClosed(ad);
    }

    /// <summary>The promotion's button: reported as a click.</summary>
    public void LearnMore()
    {
        if (Current != null) _service.CardClicked(Current);
    }
}
