using System.Collections;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Widgets;

/// <summary>
/// A floating note made from a copy of a label: it drifts every frame, stays for
/// <see cref="delayBeforeFade"/> seconds of game time, fades out and removes itself. It never catches
/// touches. A paused game holds its delay and fade, but the drift goes on.
/// </summary>
public sealed class FadingText : Behaviour
{
    public float delayBeforeFade = 1;
    /// <summary>Layout units per frame, downwards for a positive value.</summary>
    public float speed = 0.5f;
    /// <summary>Opacity lost per second of game time.</summary>
    public float fadeDuration = 1;
    [NotCopied] CanvasGroup? _canvasGroup;
    [NotCopied] RectTransform? _rectTransform;
    [NotCopied] Coroutine? _run;
    public float leftDuration;

    public CanvasGroup canvasGroup
    {
        get
        {
            if (_canvasGroup is null)
            {
                _canvasGroup = GetComponent<CanvasGroup>();
                if (_canvasGroup is null)
                {
                    _canvasGroup = gameObject.AddComponent<CanvasGroup>();
                    _canvasGroup.blocksRaycasts = false;
                    _canvasGroup.interactable = false;
                }
            }
            return _canvasGroup;
        }
    }

    public RectTransform rectTransform => _rectTransform ??= transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    protected override void OnEnable()
    {
        _ = canvasGroup;
        Restart();
    }

    protected override void Start()
    {
        leftDuration = delayBeforeFade;
        Restart();
    }

    protected override void Update()
    {
        var p = rectTransform.anchoredPosition;
        rectTransform.anchoredPosition = new Vector2(p.X, p.Y - speed);
    }

    void Restart()
    {
        if (_run is not null) StopCoroutine(_run);
        _run = StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        while (leftDuration > 0)
        {
            leftDuration -= Time.deltaTime;
            yield return null;
        }
        while (canvasGroup.alpha > 0.01f)
        {
            canvasGroup.alpha = MathEx.MoveTowards(canvasGroup.alpha, 0, Time.deltaTime * fadeDuration);
            yield return null;
        }
        Destroy(gameObject);
    }
}
