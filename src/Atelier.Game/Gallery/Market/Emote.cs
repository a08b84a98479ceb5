using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;
using Atelier.Game.Art;

namespace Atelier.Game.Gallery;

/// <summary>
/// The bubble over a visitor's head while judging a picture: it pops up, bobs gently facing the
/// camera, and shrinks away after <see cref="duration"/> seconds of game time (so it waits with a
/// paused game).
/// </summary>
public sealed class Emote : Behaviour
{
    public Renderer? bubble;
    public float height = 2.5f;
    public float size = 0.72f;
    public float duration = 3.5f;

    /// <summary>What is shown, and for how long already; a negative time shows nothing.</summary>
    public EmoteKind kind;
    public float time = -1;

    public bool showing => time >= 0;

    public void Show(EmoteKind what, float figureHeight = 1f)
    {
        if (!bubble) return;
        kind = what;
        time = 0;
        _bob = 0;
        bubble!.texture = RoomArt.Emote(what);
        bubble.transform.localPosition = new Vector3(0, height * figureHeight, 0);
        bubble.gameObject.SetActive(true);
        Place();
    }

    public void Hide()
    {
        time = -1;
        if (bubble) bubble!.gameObject.SetActive(false);
    }

    protected override void OnDisable() => Hide();

    protected override void Update()
    {
        if (time < 0) return;
        time += Time.deltaTime;
        if (time >= duration)
        {
            Hide();
            return;
        }
        Place();
    }

    void Place()
    {
        if (!bubble) return;
        // A quick pop with a little overshoot, a gentle bob, and a quick shrink at the end.
        var grow = Math.Clamp(time / 0.25f, 0, 1);
        var pop = grow < 1 ? grow * (1.25f - 0.25f * grow) : 1;
        var shrink = Math.Clamp((duration - time) / 0.25f, 0, 1);
        var s = size * pop * shrink;
        var t = bubble!.transform;
        t.localScale = new Vector3(s, s, 1);
        var p = t.localPosition;
        var baseY = p.Y - _bob;
        _bob = 0.05f * MathF.Sin(time * 4f);
        t.localPosition = new Vector3(p.X, baseY + _bob, p.Z);
        if (Camera.main is { } camera) t.rotation = camera.transform.rotation;
    }

    [NotCopied] float _bob;
}
