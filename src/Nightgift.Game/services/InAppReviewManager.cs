using System.Collections;
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Platform.Services;
using Nightgift.Engine.Sequences;

namespace Nightgift.Game.Services;

/// <summary>
/// Asks the store's review service for its rating dialog: once on the first frame of its scene and again
/// on every <see cref="RequestReview"/>. The service decides whether the dialog shows at all.
/// </summary>
public class InAppReviewManager : Behaviour
{
    public ReviewService? _reviewManager;
    public ReviewInfo? _reviewInfo;

    protected override void Start()
    {
        _reviewManager = PlatformServices.For(engine).Review;
        StartSequence(IRequestReview());
    }

    public void RequestReview()
    {
        _reviewManager ??= PlatformServices.For(engine).Review;
        StartSequence(IRequestReview());
    }

    private IEnumerator IRequestReview()
    {
        var request = _reviewManager!.RequestReviewFlow();
        yield return Wait.Until(() => request.IsDone);
        if (request.Error != ReviewErrorCode.NoError)
        {
            engine.Log.Error("Failed to request review flow: " + request.Error);
            yield break;
        }
        // Its own ticket: another request side by side has one of its own.
        var ticket = request.GetResult();
        _reviewInfo = ticket;
        var launch = _reviewManager.LaunchReviewFlow(ticket);
        yield return Wait.Until(() => launch.IsDone);
        _reviewInfo = null;
        if (launch.Error != ReviewErrorCode.NoError) engine.Log.Error("Failed to launch review flow: " + launch.Error);
        else engine.Log.Info("In-app review completed successfully.");
    }
}
