using System.Collections;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;
using Atelier.Game.Painting;

namespace Atelier.Game.Gallery;

/// <summary>
/// The walking base of the gallery's figures, the painter and the buyers: it walks its figure over
/// the floor to a spot, reports the start and the end of each walk, and tells the figure's animation
/// when it walks. A new walk replaces the running one, which then never reports arrival. Figures
/// going to one spot (two buyers at one picture, the painter at a picture being looked at) stand
/// side by side: a walk goes to the first place beside the spot, along the spot's right, that no
/// other figure stands at or walks to.
/// </summary>
public abstract class Pathfinding : Behaviour
{
    /// <summary>Arrival radius, scene units.</summary>
    public float stopDistance = 0.4f;
    /// <summary>Speed above which the figure shows its walk, units per second.</summary>
    public float walkThreshold = 5f;
    /// <summary>Last measured straight-line distance to the walk target.</summary>
    public float distance;
    /// <summary>Measured speed of the last frame.</summary>
    public float speed;
    public Vector3 previousPosition;
    public bool debug;

    [NotCopied] Animator? _animator;
    [NotCopied] NavAgent? _navMeshAgent;
    [NotCopied] Coroutine? _walk;
    [NotCopied] Quaternion? _facing;
    [NotCopied] Transform? _target;
    [NotCopied] Vector3 _beside;

    static readonly List<Pathfinding> Figures = new();

    /// <summary>How far apart figures sharing a spot stand, and how close counts as taken.</summary>
    public const float Spacing = 0.8f;

    /// <summary>The animation controller of the figure's active look.</summary>
    public Animator? animator
    {
        get
        {
            if (_animator && _animator.gameObject.activeInHierarchy) return _animator;
            _animator = GetComponentInChildren<Animator>();
            return _animator;
        }
    }

    public NavAgent? navMeshAgent => _navMeshAgent ??= GetComponent<NavAgent>();

    /// <summary>True while a walk is under way.</summary>
    public bool walking => _walk is not null;

    public void MoveTo(Transform target)
    {
        _facing = null;
        if (_walk is not null) StopCoroutine(_walk);
        _target = target;
        _beside = FreePlaceBeside(target);
        _walk = StartCoroutine(Walk(target));
        OnMove(target);
    }

    /// <summary>Where this figure stands or is walking to.</summary>
    public Vector3 place => _walk is not null && _target ? _target.position + _beside : transform.position;

    /// <summary>The offset from the spot to the first free walkable place at or beside it: 0, then ±1 and ±2 spacings along its right.</summary>
    Vector3 FreePlaceBeside(Transform target)
    {
        var right = target.right;
        right.Y = 0;
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        foreach (var k in new[] { 0f, 1f, -1f, 2f, -2f })
        {
            var offset = right * (k * Spacing);
            var at = target.position + offset;
            if (k != 0 && !NavAgent.IsWalkable(at)) continue;
            if (!Figures.Any(f => f != this && f.isActiveAndEnabled && Flat(f.place - at).Length() < Spacing * 0.9f)) return offset;
        }
        return Vector3.Zero;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Whether a figure of the gallery stands within <see cref="Spacing"/> of <paramref name="spot"/>, so that another put there would stand on it.</summary>
    public static bool IsTaken(Vector3 spot) =>
        Figures.Any(f => f.isActiveAndEnabled && Flat(f.transform.position - spot).Length() < Spacing);

    /// <summary>Walks to the spot in front of a frame.</summary>
    public void MoveTo(Picture pictureLink) => MoveTo(pictureLink.transform);

    /// <summary>
    /// A walk this near its end (scene units) that others have kept from getting any nearer for
    /// <see cref="HeldUpSeconds"/> of game time ends where it is: two figures that each need the
    /// other's place, one of them by a wall, would otherwise press on for ever.
    /// </summary>
    public const float HeldUpNear = 1f;
    public const float HeldUpSeconds = 1f;

    /// <summary>
    /// A walk farther from its end that gets no nearer for <see cref="StalledSeconds"/> of game time
    /// stands aside for a moment and then goes on: two walkers that block each other by furniture,
    /// each sliding round the other into it, would otherwise press on for ever. Standing, it is not
    /// yielded to and makes way; the moment is longer for a figure that came into the gallery later,
    /// so that two stalled at once do not set off together again.
    /// </summary>
    public const float StalledSeconds = 3f;
    public const float StandAsideSeconds = 0.6f;

    IEnumerator Walk(Transform target)
    {
        distance = Vector3.Distance(transform.position, target.position + _beside);
        var nearest = distance;
        var heldUp = 0f;
        var stalled = 0f;
        while (true)
        {
            if (distance <= stopDistance || heldUp >= HeldUpSeconds)
            {
                _walk = null;
                // Held up, it stops pressing on and stands where it is, so that the other may pass.
                if (distance > stopDistance && navMeshAgent) navMeshAgent.ResetPath();
                OnArrived(target);
                yield break;
            }
            distance = Vector3.Distance(transform.position, target.position + _beside);
            if (distance < nearest - 0.02f)
            {
                nearest = distance;
                heldUp = 0;
                stalled = 0;
            }
            else if (distance < HeldUpNear)
            {
                heldUp += Time.deltaTime;
            }
            else if ((stalled += Time.deltaTime) >= StalledSeconds)
            {
                if (navMeshAgent) navMeshAgent.ResetPath();
                var aside = StandAsideSeconds * (1 + Math.Max(0, Figures.IndexOf(this)));
                for (var stood = 0f; stood < aside; stood += Time.deltaTime) yield return null;
                stalled = 0;
                nearest = distance = Vector3.Distance(transform.position, target.position + _beside);
            }
            if (navMeshAgent) navMeshAgent.SetDestination(target.position + _beside);
            yield return null;
        }
    }

    protected override void OnEnable()
    {
        // A figure that has just been placed has not moved yet.
        previousPosition = transform.position;
        Figures.Add(this);
    }

    protected override void OnDisable()
    {
        _walk = null;
        Figures.Remove(this);
    }

    [ResetOnHostStart]
    static void ResetForHost() => Figures.Clear();

    protected override void Update()
    {
        var position = transform.position;
        var dt = Time.deltaTime;
        // A paused frame moves nothing and measures nothing.
        if (dt > 0) speed = Vector3.Distance(position, previousPosition) / dt;
        previousPosition = position;
        if (animator) animator.SetBool("Walk", speed > walkThreshold);
        if (_facing is { } facing && dt > 0)
        {
            transform.rotation = Quaternion.Slerp(transform.rotation, facing, MathF.Min(1, 6 * dt));
            if (MathF.Abs(Quaternion.Dot(transform.rotation, facing)) > 0.9999f) _facing = null;
        }
        OnUpdate();
    }

    /// <summary>Turns the figure, over the next frames, to look at <paramref name="point"/>; the next walk cancels the turn.</summary>
    protected void FaceTowards(Vector3 point)
    {
        var look = point - transform.position;
        look.Y = 0;
        if (look.LengthSquared() < 1e-6f) return;
        _facing = MathEx.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
    }

    protected virtual void OnMove(Transform target) { }

    protected virtual void OnUpdate() { }

    protected virtual void OnArrived(Transform target) { }

    public void Log(string log)
    {
        if (debug) Engine.Log.Info(log);
    }
}
