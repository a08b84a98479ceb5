using System.Collections;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Widgets;

/// <summary>
/// How every panel, window, dialog, icon and overlay is opened and closed: instantly, or with a damped
/// fade-out that can also shrink it; with an optional start-up behaviour, an automatic close after a
/// delay, callbacks on open and on close, and optional deactivation or destruction once closed.
/// </summary>
/// <remarks>
/// Open always shows the panel at its base scale; the scale factor given to an open or close only
/// sets the size later closes shrink to. The animated close keeps running while the game is paused
/// (it steps on real time then); the automatic close counts real seconds.
/// </remarks>
public sealed class Fade : Behaviour
{
    /// <summary>Smoothing time of the animated close, seconds.</summary>
    public float time = 0.5f;
    public UIEvent onCloseEvents = new();
    public UIEvent onOpenEvents = new();
    public bool closeOnStart;
    public bool closeAfterOpen;
    public bool openOnStart;
    public bool disableOnFade;
    public bool destroyOnFade;
    /// <summary>Real seconds before the start-up open.</summary>
    public float delayToActive;
    /// <summary>Real seconds before the automatic close.</summary>
    public float delayToDeactive;
    /// <summary>Group opacity at which the animated close ends.</summary>
    public float fadeTarget;
    /// <summary>The animated close and the start-up also drive the scale.</summary>
    public bool scale;
    /// <summary>Closed-state scale relative to the base scale.</summary>
    public Vector2 scaleFactor = Vector2.One;
    /// <summary>Open-state scale, recorded on first use.</summary>
    public Vector3 baseScale;
    public bool smoothFade;
    /// <summary>Opened when this panel's animated close begins.</summary>
    public Fade? openOnFade;
    /// <summary>The panel is open; false whenever its element is deactivated.</summary>
    public bool active;
    public RectFade? rectFade;

    [NotCopied] CanvasGroup? _canvasGroup;
    [NotCopied] Coroutine? _animation;
    [NotCopied] float _velocity;
    [NotCopied] Vector3 _scaleVelocity;

    public CanvasGroup canvasGroup => _canvasGroup ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    /// <summary>
    /// The frame step of panel animations: game time, or real time while the game is paused or
    /// slowed, so that panels keep moving under a pause menu.
    /// </summary>
    public static float UiDeltaTime => Time.timeScale < 1f ? Time.unscaledDeltaTime : Time.deltaTime;

    protected override void OnEnable()
    {
        if (!active) StartCoroutine(StartUp());
    }

    protected override void Start()
    {
        if (!active) StartCoroutine(StartUp());
    }

    protected override void OnDisable() => active = false;

    public void Open() => ForceOpen();

    public void Open(float f)
    {
        scaleFactor = new Vector2(f, f);
        ForceOpen();
    }

    public void Open(Vector2 s)
    {
        scaleFactor = s;
        ForceOpen();
    }

    public void Close() => ForceClose();

    public void Close(float f) => Close(new Vector2(f, f));

    /// <summary>The animated close towards the closed-state scale for <paramref name="s"/>.</summary>
    public void Close(Vector2 s)
    {
        if (!gameObject.activeInHierarchy)
        {
            if (disableOnFade) gameObject.SetActive(false);
            if (destroyOnFade) Destroy(gameObject);
        }
        scaleFactor = s;
        if (gameObject.activeInHierarchy) Animation(AnimatedClose());
        active = false;
    }

    public void ForceOpen()
    {
        transform.localScale = BaseScale();
        canvasGroup.alpha = 1;
        canvasGroup.blocksRaycasts = true;
        active = true;
        onOpenEvents.Invoke();
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        // An earlier automatic close is left running: whichever runs out first closes the panel.
        if (gameObject.activeInHierarchy) StartCoroutine(CloseAfter(delayToDeactive));
    }

    public void ForceClose()
    {
        StopAllCoroutines();
        _animation = null;
        transform.localScale = ClosedScale();
        canvasGroup.alpha = 0;
        canvasGroup.blocksRaycasts = false;
        active = false;
        if (disableOnFade) gameObject.SetActive(false);
        onCloseEvents.Invoke();
        if (destroyOnFade) Destroy(gameObject);
    }

    public void ForceOpenWithActive()
    {
        gameObject.SetActive(true);
        ForceOpen();
    }

    public void ForceCloseWithActive()
    {
        ForceClose();
        gameObject.SetActive(false);
    }

    public void Toggle()
    {
        if (active) ForceClose();
        else ForceOpen();
    }

    public void SetOpenOnFade(Fade fade) => openOnFade = fade;

    public void SetOpenOnFadeToNull() => openOnFade = null;

    public IEnumerator CloseAfter(float sec)
    {
        if (!closeAfterOpen) yield break;
        yield return new WaitForSecondsRealtime(sec);
        ForceClose();
    }

    /// <summary>Stops the running animated close, if any, and starts <paramref name="act"/> in its place.</summary>
    void Animation(IEnumerator act)
    {
        if (_animation is not null) StopCoroutine(_animation);
        _animation = StartCoroutine(act);
    }

    IEnumerator AnimatedClose()
    {
        if (openOnFade) openOnFade.ForceOpen();
        var group = canvasGroup;
        if (MathF.Abs(DeltaAngle(group.alpha, fadeTarget)) > 0.9f && scale) transform.localScale = BaseScale();
        group.blocksRaycasts = false;
        _velocity = 0;
        _scaleVelocity = Vector3.Zero;

        while (group.alpha > fadeTarget + 0.01f)
        {
            var dt = UiDeltaTime;
            if (scale) transform.localScale = DampedApproach(transform.localScale, ClosedScale(), ref _scaleVelocity, time, dt);
            group.alpha = DampedApproach(group.alpha, fadeTarget, ref _velocity, time, dt);
            yield return null;
        }

        if (scale) transform.localScale = ClosedScale();
        if (smoothFade)
        {
            if (!rectFade) rectFade = RectFade.CreateFor(this);
            rectFade.FadeOut(rectTransform, 10);
        }
        if (disableOnFade) gameObject.SetActive(false);
        if (destroyOnFade) Destroy(gameObject);
        onCloseEvents.Invoke();
        if (closeOnStart)
        {
            // A panel that closed itself at start-up opens itself the next time it is enabled.
            closeOnStart = false;
            openOnStart = true;
        }
        group.blocksRaycasts = false;
        group.alpha = fadeTarget;
        _animation = null;
    }

    IEnumerator StartUp()
    {
        if (openOnStart)
        {
            ShowClosedLook();
            yield return new WaitForSecondsRealtime(delayToActive);
            ForceOpen();
        }
        else if (closeOnStart)
        {
            ForceOpen();
            ForceClose();
        }
        else
        {
            ShowClosedLook();
        }
    }

    void ShowClosedLook()
    {
        if (scale) transform.localScale = ClosedScale();
        canvasGroup.blocksRaycasts = false;
        canvasGroup.alpha = 0;
    }

    public Vector3 BaseScale()
    {
        if (baseScale.Length() < 0.00001f)
        {
            baseScale = transform.localScale;
            if (baseScale.Length() < 0.00001f) baseScale = Vector3.One;
        }
        return baseScale;
    }

    public Vector3 ClosedScale()
    {
        var b = BaseScale();
        return new Vector3(b.X * scaleFactor.X, b.Y * scaleFactor.Y, 0);
    }

    /// <summary>
    /// One frame of a critically damped approach of <paramref name="current"/> to <paramref name="target"/>,
    /// carrying <paramref name="velocity"/> between frames; it never overshoots the target.
    /// </summary>
    public static float DampedApproach(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var (omega, e) = Coefficients(smoothTime, dt);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * e;
        var result = target + (change + temp) * e;
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = 0;
        }
        return result;
    }

    /// <summary>The vector form: each component damped with one shared rate; overshoot is judged on the whole vector.</summary>
    public static Vector3 DampedApproach(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        var (omega, e) = Coefficients(smoothTime, dt);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * e;
        var result = target + (change + temp) * e;
        if (Vector3.Dot(target - current, result - target) > 0)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }

    static (float Omega, float E) Coefficients(float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        return (omega, e);
    }

    /// <summary>The signed difference of two angles in degrees, brought into -180 … 180.</summary>
    static float DeltaAngle(float current, float target)
    {
        var d = (target - current) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    protected override void OnCloned(Component source, Func<EngineObject?, EngineObject?> remap)
    {
        base.OnCloned(source, remap);
        UIEventBase.CloneListsOf(this, source, remap);
    }
}
