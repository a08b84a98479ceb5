using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;

namespace Atelier.Game.Gallery;

/// <summary>
/// The procedural animation of a gallery figure made of primitives. It reads the figure's animator:
/// "Walk" swings legs and arms and bobs the body, "Picture" holds both arms out in front to carry a
/// picture, and a "Like" or "Dislike" value from 1 to 3 plays a gesture (a nod, applause or a cheer;
/// a head shake, crossed arms or a shrug) that runs to its end even when the value returns to 0.
/// Standing still, the figure idles: it shifts its weight, tilts its head to the picture and now and
/// then leans in with its hands behind its back. The face follows <see cref="expression"/>: a smile
/// above 0, a frown below, eased in and back to calm after <see cref="expressionHold"/> seconds.
/// Gestures and walks run on game time, so they freeze with a paused game.
/// </summary>
public sealed class FigureRig : Behaviour
{
    public Transform? body, head, leftLeg, rightLeg, leftArm, rightArm;
    /// <summary>The mouth's corners and the brows, on pivots at their inner ends; a figure may lack them.</summary>
    public Transform? mouthLeft, mouthRight, leftBrow, rightBrow;
    /// <summary>Where this figure's idling is in its cycle, so figures standing together do not sway as one.</summary>
    public float idleOffset;
    /// <summary>The mood on the face: 1 a broad smile, 0 calm, -1 a frown.</summary>
    public float expression;
    public float expressionHold = 6f;
    public float stride = 28f;
    public float gestureDuration = 1.6f;

    /// <summary>The gesture being played: 1 … 3 for "Like", 4 … 6 for "Dislike", 0 for none.</summary>
    public int gesture;
    public float gestureTime;

    [NotCopied] Animator? _animator;
    [NotCopied] float _phase;
    [NotCopied] float _walk;
    [NotCopied] float _carry;
    [NotCopied] int _lastLike, _lastDislike;
    [NotCopied] float _bodyY = float.NaN;
    [NotCopied] float _idle;
    [NotCopied] float _idleTime;
    [NotCopied] float _face;
    [NotCopied] float _expressionTime;
    [NotCopied] float _browY = float.NaN;

    /// <summary>Shows a mood on the face, which eases back to calm after <see cref="expressionHold"/> seconds.</summary>
    public void Express(float mood)
    {
        expression = Math.Clamp(mood, -1, 1);
        _expressionTime = 0;
    }

    Animator? animator => _animator ??= GetComponent<Animator>();

    protected override void OnDisable()
    {
        gesture = 0;
        _walk = 0;
        expression = 0;
    }

    protected override void Update()
    {
        var a = animator;
        var dt = Time.deltaTime * (a?.speed ?? 1);
        var walking = a is not null && a.GetBool("Walk");
        var carrying = a is not null && a.GetBool("Picture");
        if (a is not null) WatchGestures(a);

        _walk = MathEx.MoveTowards(_walk, walking ? 1 : 0, dt * 5);
        _carry = MathEx.MoveTowards(_carry, carrying ? 1 : 0, dt * 4);
        _phase += dt * 9;
        if (gesture != 0)
        {
            gestureTime += dt;
            if (gestureTime >= gestureDuration) gesture = 0;
        }

        // Idling comes in once the figure stands still with nothing in its hands and no gesture going.
        var still = _walk < 0.05f && _carry < 0.05f && gesture == 0;
        _idle = MathEx.MoveTowards(_idle, still ? 1 : 0, dt * (still ? 1.2f : 6f));
        _idleTime += dt;
        if (expression != 0)
        {
            _expressionTime += dt;
            if (_expressionTime >= expressionHold) expression = 0;
        }
        _face = MathEx.MoveTowards(_face, expression, dt * 4);

        var swing = MathF.Sin(_phase) * stride * _walk;
        Set(leftLeg, new Vector3(swing, 0, 0));
        Set(rightLeg, new Vector3(-swing, 0, 0));

        // Arms: the walk's swing, then the carrying hold, then a gesture, each blended over the last.
        var left = new Vector3(-swing * 0.8f, 0, 0);
        var right = new Vector3(swing * 0.8f, 0, 0);
        var headPose = Vector3.Zero;
        left = Vector3.Lerp(left, new Vector3(-68, 0, 14), _carry);
        right = Vector3.Lerp(right, new Vector3(-68, 0, -14), _carry);
        if (gesture != 0)
        {
            var (gl, gr, gh) = GesturePose(gesture, gestureTime);
            var w = Envelope(gestureTime, gestureDuration);
            left = Vector3.Lerp(left, gl, w);
            right = Vector3.Lerp(right, gr, w);
            headPose = Vector3.Lerp(headPose, gh, w);
        }
        var bodyPose = Vector3.Zero;
        if (_idle > 0)
        {
            var (il, ir, ih, ib) = IdlePose(_idleTime + idleOffset);
            left = Vector3.Lerp(left, il, _idle);
            right = Vector3.Lerp(right, ir, _idle);
            headPose = Vector3.Lerp(headPose, ih, _idle);
            bodyPose = ib * _idle;
        }
        Set(leftArm, left);
        Set(rightArm, right);
        Set(head, headPose);
        Set(body, bodyPose);
        SetFace(_face);

        if (body is not null)
        {
            if (float.IsNaN(_bodyY)) _bodyY = body.localPosition.Y;
            var p = body.localPosition;
            body.localPosition = new Vector3(p.X, _bodyY + MathF.Abs(MathF.Sin(_phase)) * 0.05f * _walk, p.Z);
        }
    }

    /// <summary>
    /// Standing before a picture: the weight shifts from foot to foot, the head tilts this way and that
    /// and looks up a little; every twelve seconds or so the hands go behind the back and the figure
    /// leans in for a closer look. Arms, head and body as Euler degrees.
    /// </summary>
    static (Vector3 Left, Vector3 Right, Vector3 Head, Vector3 Body) IdlePose(float t)
    {
        var lean = Smooth(Math.Clamp(MathF.Sin(t * 0.52f) * 2.2f - 1.2f, 0, 1));
        var sway = MathF.Sin(t * 0.9f);
        var left = Vector3.Lerp(new Vector3(0, 0, -3 - 2 * sway), new Vector3(24, 0, -12), lean);
        var right = Vector3.Lerp(new Vector3(0, 0, 3 - 2 * sway), new Vector3(24, 0, 12), lean);
        var head = new Vector3(-6 + 3 * MathF.Sin(t * 0.37f) + 8 * lean, 9 * MathF.Sin(t * 0.23f), 7 * MathF.Sin(t * 0.61f));
        var body = new Vector3(0, 0, 1.2f * sway);
        return (left, right, head, body);
    }

    /// <summary>The mouth's corners turn up or down and the brows knit for a frown or lift for a smile.</summary>
    void SetFace(float mood)
    {
        var corner = 30 * mood;
        Set(mouthLeft, new Vector3(0, 0, -corner));
        Set(mouthRight, new Vector3(0, 0, corner));
        var frown = MathF.Max(0, -mood);
        Set(leftBrow, new Vector3(0, 0, -24 * frown));
        Set(rightBrow, new Vector3(0, 0, 24 * frown));
        if (leftBrow is null || rightBrow is null) return;
        if (float.IsNaN(_browY)) _browY = leftBrow.localPosition.Y;
        var lift = MathF.Max(0, mood) * 0.014f - frown * 0.006f;
        foreach (var brow in new[] { leftBrow, rightBrow })
        {
            var p = brow.localPosition;
            brow.localPosition = new Vector3(p.X, _browY + lift, p.Z);
        }
    }

    void WatchGestures(Animator a)
    {
        var like = a.GetInteger("Like");
        var dislike = a.GetInteger("Dislike");
        if (like != _lastLike && like is >= 1 and <= 3) Begin(like);
        if (dislike != _lastDislike && dislike is >= 1 and <= 3) Begin(3 + dislike);
        _lastLike = like;
        _lastDislike = dislike;
    }

    void Begin(int g)
    {
        gesture = g;
        gestureTime = 0;
    }

    static float Envelope(float t, float duration)
    {
        var rise = Math.Clamp(t / 0.2f, 0, 1);
        var fall = Math.Clamp((duration - t) / 0.3f, 0, 1);
        return Smooth(MathF.Min(rise, fall));
    }

    static float Smooth(float x) => x * x * (3 - 2 * x);

    /// <summary>Left arm, right arm and head as Euler degrees; arms hang down at zero, negative x raises them forward.</summary>
    static (Vector3 Left, Vector3 Right, Vector3 Head) GesturePose(int g, float t) => g switch
    {
        // A nod.
        1 => (Vector3.Zero, Vector3.Zero, new Vector3(16 * MathF.Pow(MathF.Sin(t * 7), 2), 0, 0)),
        // Applause: hands in front, coming together and apart.
        2 => (new Vector3(-62, 0, 24 + 14 * MathF.Sin(t * 18)), new Vector3(-62, 0, -24 - 14 * MathF.Sin(t * 18)), new Vector3(-6, 0, 0)),
        // A cheer: the right arm up, waving.
        3 => (Vector3.Zero, new Vector3(-165, 0, 12 * MathF.Sin(t * 11)), new Vector3(-10, 0, 0)),
        // A head shake.
        4 => (Vector3.Zero, Vector3.Zero, new Vector3(4, 26 * MathF.Sin(t * 12), 0)),
        // Arms crossed, head down.
        5 => (new Vector3(-78, 0, 52), new Vector3(-82, 0, -52), new Vector3(12, 0, 0)),
        // A shrug: arms out, head tilted.
        6 => (new Vector3(-28, 0, -38), new Vector3(-28, 0, 38), new Vector3(0, 0, 14)),
        _ => (Vector3.Zero, Vector3.Zero, Vector3.Zero),
    };

    static void Set(Transform? part, Vector3 euler)
    {
        if (part is not null) part.localRotation = MathEx.FromEuler(euler);
    }
}
