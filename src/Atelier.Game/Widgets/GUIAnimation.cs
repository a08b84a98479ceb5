using System.Collections;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.UI;

namespace Atelier.Game.Widgets;

/// <summary>
/// A self-running motion of a UI element: an endless turn either way, a rocking swing, a pulse of its
/// scale, or a one-shot slide in from the right and out to the left. The run restarts from scratch
/// every time the element is enabled, taking its current scale as the new base; the motions keep
/// moving on real time while the game is paused.
/// </summary>
public sealed class GUIAnimation : Behaviour
{
    public enum Animation
    {
        None = 0,
        Rotate = 1,
        RotateClockwise = 2,
        TikTak = 3,
        Pulse = 4,
        RightToLeft = 5,
    }

    public Vector3 baseScale;
    public Animation anim = Animation.None;
    /// <summary>Degrees per second, scale units per second, or interpolation rate per second, by kind.</summary>
    public float speed;
    /// <summary>Rocking amplitude in degrees, or pulse amplitude in scale units.</summary>
    public float magnitude;
    [NotCopied] Coroutine? _run;
    public bool toggle;

    protected override void OnEnable() => Restart();

    protected override void Start() => Restart();

    void Restart()
    {
        if (_run is not null) StopCoroutine(_run);
        _run = StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        baseScale = transform.localScale;
        toggle = false;
        var leaving = false;
        CanvasGroup? group = null;
        var rect = transform as RectTransform;
        if (anim == Animation.RightToLeft && rect is not null)
        {
            group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
            group.alpha = 0;
            rect.anchoredPosition = new Vector2(Screen.width / 3, rect.anchoredPosition.Y);
            transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        }

        while (true)
        {
            var dt = Fade.UiDeltaTime;
            switch (anim)
            {
                case Animation.Rotate:
                    Turn(dt * speed);
                    break;
                case Animation.RotateClockwise:
                    Turn(-dt * speed);
                    break;
                case Animation.TikTak:
                    if (toggle)
                    {
                        Turn(dt * speed);
                        if (SignedAngle() > magnitude) toggle = false;
                    }
                    else
                    {
                        Turn(-dt * speed);
                        if (SignedAngle() < -magnitude) toggle = true;
                    }
                    break;
                case Animation.Pulse:
                    if (toggle)
                    {
                        transform.localScale += new Vector3(dt * speed);
                        if (transform.localScale.X > baseScale.X + magnitude) toggle = false;
                    }
                    else
                    {
                        transform.localScale -= new Vector3(dt * speed);
                        if (transform.localScale.X < baseScale.X - magnitude) toggle = true;
                    }
                    break;
                case Animation.RightToLeft when rect is not null && group is not null:
                    var k = Math.Clamp(dt * speed, 0f, 1f);
                    var x = rect.anchoredPosition.X;
                    if (!leaving)
                    {
                        if (x > 6) Slide(rect, group, k, 1f, 1f, 0f);
                        else leaving = true;
                    }
                    else
                    {
                        var left = -Screen.width / 3;
                        if (x > left + 5)
                        {
                            Slide(rect, group, k, 0f, 0.5f, left);
                        }
                        else
                        {
                            gameObject.SetActive(false);
                            yield break;
                        }
                    }
                    break;
            }
            yield return null;
        }
    }

    void Slide(RectTransform rect, CanvasGroup group, float k, float alpha, float scaleTo, float x)
    {
        group.alpha = MathEx.LerpUnclamped(group.alpha, alpha, k);
        var s = transform.localScale;
        transform.localScale = new Vector3(MathEx.LerpUnclamped(s.X, scaleTo, k), MathEx.LerpUnclamped(s.Y, scaleTo, k), s.Z);
        rect.anchoredPosition = new Vector2(MathEx.LerpUnclamped(rect.anchoredPosition.X, x, k), rect.anchoredPosition.Y);
    }

    /// <summary>Turns the element about the screen axis.</summary>
    void Turn(float degrees)
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, e.Y, e.Z + degrees);
    }

    /// <summary>The angle about the screen axis, angles above 180 taken as negative.</summary>
    float SignedAngle()
    {
        var z = transform.localEulerAngles.Z % 360f;
        if (z < 0) z += 360f;
        return z > 180f ? z - 360f : z;
    }
}
