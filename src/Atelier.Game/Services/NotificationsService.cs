using Atelier.Game.Kit;
using System.Collections;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Services;

/// <summary>
/// Short one-line notices in a single toast, one at a time, in the order asked for: each fades in,
/// stays for a time that grows with its length and fades out; a tap dismisses it early. A text
/// already waiting is not queued twice. It runs on real time and lives for the whole run.
/// </summary>
public sealed class NotificationsService : SingletonBehaviour<NotificationsService>
{
    public static NotificationsService? Instance => Published;

    protected override bool LongLived => true;

    /// <summary>Waiting notices, oldest first; never two equal texts.</summary>
    public List<string> notifications = new();
    /// <summary>Characters read per second, for the hold time.</summary>
    public int secDelayPer = 12;
    public CanvasGroup? notificationCanvasGroup;
    public Text? notificationText;

    [NotCopied] Coroutine? _showing;
    [NotCopied] Coroutine? _runner;

    protected override void Awake()
    {
        if (!Publish()) return;
    }

    // Switched off and on again, the service goes on with what was still waiting.
    protected override void OnEnable()
    {
        if (Instance == this && _runner is null && notifications.Count > 0) _runner = StartCoroutine(Run());
    }

    protected override void OnDisable()
    {
        _showing = null;
        _runner = null;
        if (notificationCanvasGroup)
        {
            notificationCanvasGroup.alpha = 0;
            notificationCanvasGroup.blocksRaycasts = false;
        }
    }

    public void Notification(string notification)
    {
        if (notifications.Contains(notification)) return;
        notifications.Add(notification);
        if (_runner is null && isActiveAndEnabled) _runner = StartCoroutine(Run());
    }

    public void SkipNotification() => CloseNotification();

    public void CloseNotification()
    {
        if (_showing is not null) StopCoroutine(_showing);
        Free();
    }

    void Free()
    {
        _showing = null;
        if (!notificationCanvasGroup) return;
        notificationCanvasGroup.blocksRaycasts = false;
        notificationCanvasGroup.alpha = 0;
    }

    IEnumerator Run()
    {
        while (true)
        {
            while (_showing is not null) yield return null;
            // Without a toast there is nowhere to show anything.
            if (notifications.Count == 0 || !notificationCanvasGroup) break;
            var text = notifications[0];
            _showing = StartCoroutine(Show(text));
            notifications.RemoveAt(0);
        }
        notifications.Clear();
        _runner = null;
    }

    IEnumerator Show(string text)
    {
        var group = notificationCanvasGroup!;
        group.blocksRaycasts = true;
        group.alpha = 0;
        if (notificationText)
        {
            notificationText.text = text;
            if (LocalizationFontsManager._currentFont is { } font) notificationText.font = font;
        }
        while (group.alpha < 0.99f)
        {
            group.alpha += (1 - group.alpha) * Step();
            yield return null;
        }
        group.alpha = 1;
        var hold = (secDelayPer == 0 ? 0 : text.Length / secDelayPer) + 0.5f;
        yield return new WaitForSecondsRealtime(hold);
        while (group.alpha > 0.01f)
        {
            group.alpha += (0 - group.alpha) * Step();
            yield return null;
        }
        Free();
    }

    static float Step() => Math.Clamp(10 * Time.unscaledDeltaTime, 0, 1);
}
