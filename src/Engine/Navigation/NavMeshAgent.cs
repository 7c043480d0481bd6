using System.Numerics;

namespace NineCalls.Engine;

/// <summary>Walks its object over the scene's <see cref="NavMeshArea"/> to a destination: plans a path when the
/// destination changes, then each frame accelerates, follows the path's corners, brakes for the end and turns to
/// face where it goes. Movement is on the ground plane; the object's height is left as it is.
/// Agents do not steer around each other.</summary>
public sealed class NavMeshAgent : Component
{
    Vector3[] corners = new Vector3[8];
    float[] legLengthAfter = new float[8];   // path length from corner i to the end
    int cornerCount;
    int cornerIndex;
    Vector3 _destination;
    Vector3 _velocity;
    bool _hasPath;
    bool warnedInactive;
    internal int systemSlot = -1;

    public float speed = 3.5f;
    /// <summary>Degrees per second the agent turns to face its way.</summary>
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    /// <summary>The agent stops this far from the destination.</summary>
    public float stoppingDistance;
    /// <summary>Slow down for the end of the path, so the agent stops on it instead of overshooting.</summary>
    public bool autoBraking = true;
    public bool updatePosition = true;
    public bool updateRotation = true;
    public float radius = 0.5f;
    public bool isStopped;
    /// <summary>The area to walk on; null uses the scene's active area.</summary>
    public NavMeshArea? area;

    public NavMeshArea? currentArea => area ?? (gameObject.context.Navigation.ActiveArea);

    public Vector3 destination
    {
        get => _hasPath ? _destination : transform.position;
        set => SetDestination(value);
    }

    public bool hasPath => _hasPath;
    /// <summary>Paths are found at once, so a path is never pending.</summary>
    public bool pathPending => false;
    public NavMeshPathStatus pathStatus { get; private set; } = NavMeshPathStatus.PathInvalid;
    public Vector3 velocity { get => _velocity; set => _velocity = new Vector3(value.X, 0f, value.Z); }
    public Vector3 steeringTarget => _hasPath ? corners[Math.Min(cornerIndex, cornerCount - 1)] : transform.position;
    public int cornerCountRemaining => _hasPath ? cornerCount - cornerIndex : 0;
    public bool isOnNavMesh => currentArea is { } a && a.IsWalkable(transform.position);

    /// <summary>Distance along the path (on the ground plane) from the agent to the end of its path; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasPath || cornerIndex >= cornerCount) return 0f;
            return NavMeshArea.DistanceXZ(transform.position, corners[cornerIndex]) + legLengthAfter[cornerIndex];
        }
    }

    /// <summary>The corners of the current path still ahead, the end last.</summary>
    public ReadOnlySpan<Vector3> RemainingCorners => _hasPath ? corners.AsSpan(cornerIndex, cornerCount - cornerIndex) : ReadOnlySpan<Vector3>.Empty;

    /// <summary>Plans a path to <paramref name="target"/>. Asking again for the destination it already has keeps the
    /// current path (scripts that set the same point every frame cost nothing). False when the agent is switched
    /// off or no path can start from where it stands.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled)
        {
            if (!warnedInactive)
            {
                warnedInactive = true;
                gameObject.context.Log.Write($"NavMeshAgent on '{gameObject.name}': SetDestination needs an active, enabled agent.");
            }
            return false;
        }
        if (_hasPath && Vector3.DistanceSquared(target, _destination) < 1e-6f) return true;
        var a = currentArea;
        if (a == null)
        {
            gameObject.context.Log.Write($"NavMeshAgent on '{gameObject.name}': no walkable area in the scene.");
            return false;
        }
        var status = a.FindPath(transform.position, target, ref corners, out cornerCount);
        pathStatus = status;
        if (status == NavMeshPathStatus.PathInvalid || cornerCount == 0)
        {
            _hasPath = false;
            cornerCount = 0;
            return false;
        }
        _destination = target;
        _hasPath = true;
        cornerIndex = 0;
        if (legLengthAfter.Length < corners.Length) legLengthAfter = new float[corners.Length];
        legLengthAfter[cornerCount - 1] = 0f;
        for (int i = cornerCount - 2; i >= 0; i--)
            legLengthAfter[i] = legLengthAfter[i + 1] + NavMeshArea.DistanceXZ(corners[i], corners[i + 1]);
        return true;
    }

    /// <summary>Drops the path; the agent brakes where it is.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        cornerCount = 0;
        cornerIndex = 0;
        pathStatus = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Moves the agent to <paramref name="position"/> at once, dropping its path; false when that is off the area.</summary>
    public bool Warp(Vector3 position)
    {
        transform.position = position;
        ResetPath();
        _velocity = Vector3.Zero;
        return currentArea is { } a && a.IsWalkable(position);
    }

    internal void Tick(float dt)
    {
        if (dt <= 0f) return;
        float currentSpeed = new Vector2(_velocity.X, _velocity.Z).Length();
        if (!_hasPath || cornerIndex >= cornerCount)
        {
            _velocity = Vector3.Zero;
            return;
        }

        float remaining = remainingDistance;
        float travelLeft = MathF.Max(0f, remaining - stoppingDistance);
        float wanted = isStopped || travelLeft <= 1e-4f ? 0f : MathF.Max(0f, speed);
        if (autoBraking && acceleration > 0f)
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * acceleration * travelLeft));
        currentSpeed = Mathf.MoveTowards(currentSpeed, wanted, MathF.Max(0f, acceleration) * dt);
        if (acceleration <= 0f) currentSpeed = wanted;

        float step = MathF.Min(currentSpeed * dt, travelLeft);
        var pos = transform.position;
        var p = new Vector2(pos.X, pos.Z);
        Vector2 dir = Vector2.Zero;
        while (cornerIndex < cornerCount)
        {
            var c = new Vector2(corners[cornerIndex].X, corners[cornerIndex].Z);
            var toCorner = c - p;
            float d = toCorner.Length();
            if (d > 1e-5f) dir = toCorner / d;
            if (step < d) { p += dir * step; step = 0f; break; }
            p = c;
            step -= d;
            if (cornerIndex == cornerCount - 1) break; // at the end: stay on the last corner
            cornerIndex++;
        }
        _velocity = currentSpeed > 0f ? new Vector3(dir.X, 0f, dir.Y) * currentSpeed : Vector3.Zero;

        if (updatePosition) transform.position = new Vector3(p.X, pos.Y, p.Y);
        if (updateRotation && currentSpeed > 0.05f && dir != Vector2.Zero)
        {
            var target = VectorMath.LookRotation(new Vector3(dir.X, 0f, dir.Y));
            transform.rotation = VectorMath.RotateTowards(transform.rotation, target, angularSpeed * dt);
        }
    }

    protected internal override void OnEnable() => gameObject.context.Navigation.Add(this);

    protected internal override void OnDisable()
    {
        gameObject.context.Navigation.Remove(this);
        _velocity = Vector3.Zero;
    }

    protected internal override void OnCopied()
    {
        systemSlot = -1;
        corners = new Vector3[8];
        legLengthAfter = new float[8];
        ResetPath();
    }
}
