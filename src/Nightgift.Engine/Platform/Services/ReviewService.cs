using Nightgift.Engine.Text;

namespace Nightgift.Engine.Platform.Services;

/// <summary>The review service's error codes, by the service's own names.</summary>
public enum ReviewErrorCode { NoError = 0, ErrorRequestingFlow = 1, ErrorLaunchingFlow = 2, StoreAppNotFound = 3 }

/// <summary>The ticket a successful request returns, good for one launch.</summary>
public sealed class ReviewInfo { }

/// <summary>An operation of the review service that finishes later; a sequence waits on <see cref="IsDone"/>.</summary>
public sealed class ReviewOperation<T> where T : class
{
    public bool IsDone { get; internal set; }
    public ReviewErrorCode Error { get; internal set; }
    public T? Result { get; internal set; }
    public T? GetResult() => Result;
}

/// <summary>The store's in-app review: a request for a flow, then its launch, which may show the rating dialog.</summary>
public sealed class ReviewService
{
    private readonly PlatformServices _services;
    private PlatformDialog? _dialog;
    private readonly List<ReviewOperation<ReviewInfo>> _waiting = new();

    // One to five stars from the digit keys; Escape is "Not now".
    private static readonly Input.Key[] StarKeys = { Input.Key.Alpha1, Input.Key.Alpha2, Input.Key.Alpha3, Input.Key.Alpha4, Input.Key.Alpha5, Input.Key.None };

    internal ReviewService(PlatformServices services) => _services = services;

    public PlatformDialog? Dialog => _dialog;

    /// <summary>The stars given in the last rating dialog (0: "not now" or none shown).</summary>
    public int LastRating { get; private set; }

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo>();
        var code = (ReviewErrorCode)_services.FailCode(_services.Settings.ReviewRequestError, (int)ReviewErrorCode.ErrorRequestingFlow);
        _services.Later(() =>
        {
            op.Error = code;
            if (code == ReviewErrorCode.NoError) op.Result = new ReviewInfo();
            op.IsDone = true;
        });
        return op;
    }

    public ReviewOperation<ReviewInfo> LaunchReviewFlow(ReviewInfo? info)
    {
        var op = new ReviewOperation<ReviewInfo>();
        var code = info == null ? ReviewErrorCode.ErrorLaunchingFlow
            : (ReviewErrorCode)_services.FailCode(_services.Settings.ReviewLaunchError, (int)ReviewErrorCode.ErrorLaunchingFlow);
        if (code != ReviewErrorCode.NoError || !_services.Settings.ReviewShows)
        {
            // The service alone decides whether a dialog shows; the game only hears that the launch ended.
            _services.Later(() => { op.Error = code; op.IsDone = true; });
            return op;
        }
        // A launch while the dialog is up waits for the same answer: every launch finishes.
        _waiting.Add(op);
        _dialog ??= PlatformDialog.Create(_services.Engine, "RatingDialog", new System.Numerics.Vector2(840, 380));
        if (_dialog.IsOpen) return op;
        var texts = _services.Engine.Texts;
        _dialog.Show(texts.Get("review.title"), texts.Get("review.body"),
            new[] { "1", "2", "3", "4", "5", texts.Get("review.later") }, dismiss: 5,
            answer =>
            {
                LastRating = answer < 5 ? answer + 1 : 0;
                foreach (var waiting in _waiting) waiting.IsDone = true;
                _waiting.Clear();
            },
            keys: StarKeys);
        return op;
    }
}
