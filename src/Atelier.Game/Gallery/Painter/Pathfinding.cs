using System.Collections;
using System.Numerics;
using Atelier.Engine;
using Atelier.Engine.World;
using Atelier.Game.Painting;

namespace Atelier.Game.Gallery;

/// <summary>
/// The walking base of the gallery's figures, the painter and the buyers: it walks its figure over
/// the floor to a spot, reports the start and the end of each walk, and tells the figure's animation
/// when it walks. A new walk replaces the running one, which then never reports arrival.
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
        _walk = StartCoroutine(Walk(target));
        OnMove(target);
    }

    /// <summary>Walks to the spot in front of a frame.</summary>
    public void MoveTo(Picture pictureLink) => MoveTo(pictureLink.transform);

    IEnumerator Walk(Transform target)
    {
        distance = Vector3.Distance(transform.position, target.position);
        while (true)
        {
            if (distance <= stopDistance)
            {
                _walk = null;
                OnArrived(target);
                yield break;
            }
            distance = Vector3.Distance(transform.position, target.position);
            if (navMeshAgent) navMeshAgent.SetDestination(target.position);
            yield return null;
        }
    }

    // A figure that has just been placed has not moved yet.
    protected override void OnEnable() => previousPosition = transform.position;

    protected override void OnDisable() => _walk = null;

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
