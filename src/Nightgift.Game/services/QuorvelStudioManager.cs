using System.Collections;
using System.Numerics;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Platform.Services;
using Nightgift.Engine.Sequences;
using Nightgift.Engine.UI;
using Nightgift.Game.Notifications;

namespace Nightgift.Game.Services;

/// <summary>
/// The services manager of the start-up scene: asks the tracking prompt, and from its answers starts the
/// notification channel and the consent form; shows the offline indicator; slides in the notice shown
/// when no advertisement is available; opens the game's store page. It lives as long as its scene.
/// </summary>
[Instance(InstanceRule.First)]
public class QuorvelStudioManager : Behaviour
{
    public static QuorvelStudioManager? Init => InstanceOf<QuorvelStudioManager>();

    [Required] public GameObject? NoConnection;
    [Required] public RectTransform? targetRectTransform;
    public float moveSpeed = 2f;
    public Vector3 targetPosition;
    [Required] public GDPRScript? GDPRscript;

    private Action? _finishTracking, _otherFinish;

    /// <summary>The manager if it is alive: the one of an earlier scene is gone with its scene.</summary>
    public static QuorvelStudioManager? Live => Init;

    protected override void Awake()
    {
        if (Init != this)
        {
            Destroy(gameObject);
            return;
        }
    }

    protected override void Start()
    {
        _finishTracking = _FinishTracking;
        _otherFinish = OtherFinish;
        PlatformServices.For(engine).Tracking.RequestAuthorization(_finishTracking, _otherFinish);
    }

    protected override void Update()
    {
        CheckConnection();
        if (engine.Input.GetKeyDown(Key.K)) ShowNoAdNotification();
    }

    /// <summary>Opens the game's page in the store; nothing without an identifier.</summary>
    public void RequestReview()
    {
        var id = engine.System.StoreIdentifier;
        if (string.IsNullOrEmpty(id)) return;
        engine.System.OpenUrl("market://details?id=" + id);
    }

    public void ShowNoAdNotification() => StartSequence(INotice());

    private static void _FinishTracking()
    {
        Log.Info("Tracking Start");
        NotificationSettings.Init?.InitializeNotification();
    }

    private void OtherFinish()
    {
        if (GDPRscript != null && GDPRscript.gameObject.IsAlive) GDPRscript.enabled = true;
    }

    private void CheckConnection() =>
        NoConnection!.SetActive(engine.System.InternetReachability == Reachability.NotReachable);

    private IEnumerator INotice()
    {
        var panel = targetRectTransform!;
        panel.gameObject.SetActive(true);
        yield return Wait.Seconds(1f);
        while (true)
        {
            var p = panel.anchoredPosition;
            var target = new Vector2(targetPosition.X, targetPosition.Y);
            if (Vector2.Distance(p, target) <= 1f) break;
            var next = MoveTowards(new Vector3(p.X, p.Y, 0f), targetPosition, moveSpeed * engine.Time.deltaTime);
            panel.anchoredPosition = new Vector2(next.X, next.Y);
            yield return null;
        }
        panel.gameObject.SetActive(false);
        panel.anchoredPosition = Vector2.Zero;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        var length = d.Length();
        return length == 0f || length <= step ? to : from + d / length * step;
    }
}
