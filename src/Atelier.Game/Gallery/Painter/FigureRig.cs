using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;

namespace Atelier.Game.Gallery;

/// <summary>
/// The procedural animation of a gallery figure made of primitives. It reads the figure's animator:
/// "Walk" swings legs and arms and bobs the body, "Picture" holds both arms out in front to carry a
/// picture, and a "Like" or "Dislike" value from 1 to 3 plays a gesture (a nod, applause or a cheer;
/// a head shake, crossed arms or a shrug) that runs to its end even when the value returns to 0.
/// Gestures and walks run on game time, so they freeze with a paused game.
/// </summary>
public sealed class FigureRig : Behaviour
{
    public Transform? body, head, leftLeg, rightLeg, leftArm, rightArm;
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

    Animator? animator => _animator ??= GetComponent<Animator>();

    protected override void OnDisable()
    {
        gesture = 0;
        _walk = 0;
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
        Set(leftArm, left);
        Set(rightArm, right);
        Set(head, headPose);

        if (body is not null)
        {
            if (float.IsNaN(_bodyY)) _bodyY = body.localPosition.Y;
            var p = body.localPosition;
            body.localPosition = new Vector3(p.X, _bodyY + MathF.Abs(MathF.Sin(_phase)) * 0.05f * _walk, p.Z);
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
