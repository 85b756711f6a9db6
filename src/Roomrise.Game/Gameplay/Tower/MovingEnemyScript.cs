using System.Numerics;

namespace Roomrise.Game.Gameplay.Tower;

/// <summary>
/// A blade travelling along its path points at a constant speed, spinning, the path drawn as a line
/// (closed for 3 or more points, so the blade goes round; with 2 it shuttles between them). It sleeps with its
/// room and, woken, is where it would have been: its way along the path is run out frame by frame, whole
/// rounds of the path skipped (from one arrival at a point to the next at the same, the frames repeat).
/// </summary>
public sealed class MovingEnemyScript : Behaviour, IRoomSleeper
{
    public float MoveSpeed;
    public float Rotationspeed;
    public Transform? BladeSprite;
    public LineRenderer? MidLine;
    public List<Transform> PathArray = new();
    public int CurrentPathIndex;
    public Rigidbody2D? rb;

    private Vector3[]? linePoints;
    private Collider2D? hitArea;

    private void Begin()
    {
        if (PathArray.Count > 0) transform.position = PathArray[0].position;
        rb = GetComponent<Rigidbody2D>();
        hitArea = BladeSprite?.GetComponent<Collider2D>() ?? GetComponent<Collider2D>();
        if (MidLine is null) return;
        MidLine.useWorldSpace = true;
        if (PathArray.Count == 0) return;
        MidLine.positionCount = PathArray.Count;
        MidLine.loop = PathArray.Count >= 3;
        linePoints = new Vector3[PathArray.Count];
        for (int i = 0; i < PathArray.Count; i++) linePoints[i] = PathArray[i].position;
        MidLine.SetPositions(linePoints);
    }

    protected override void Start()
    {
        Begin();
        TowerRoom.Of(transform)?.Add(this);
    }

    protected override void Update()
    {
        if (PathArray.Count == 0) return;
        var now = Travel(Time.deltaTime, out _);
        BladeSprite?.Rotate(-Rotationspeed * Time.deltaTime);
        FollowReach(now.Y);
    }

    /// <summary>One frame's way towards the point it heads for; true in <paramref name="arrived"/> when it got there.</summary>
    private Vector3 Travel(float dt, out bool arrived)
    {
        var target = PathArray[CurrentPathIndex].position;
        var p = transform.position;
        var flat = MoveTowards(new Vector2(p.X, p.Y), new Vector2(target.X, target.Y), MoveSpeed * dt);
        var now = new Vector3(flat, 0f);
        transform.position = now;
        // a point off the z = 0 plane is never reached: the blade stays on it
        arrived = Vector3.DistanceSquared(now, target) < 1e-10f;
        if (arrived) CurrentPathIndex++;
        if (CurrentPathIndex == PathArray.Count) CurrentPathIndex = 0;
        return now;
    }

    // far from the character the blade keeps moving but leaves the physics world (see HazardRange)
    private void FollowReach(float y)
    {
        if (hitArea is null) return;
        bool near = HazardRange.Near(y);
        if (hitArea.enabled != near) hitArea.enabled = near;
    }

    Behaviour IRoomSleeper.Sleeper => this;

    void IRoomSleeper.CatchUp(List<(float seconds, long frames)> missed)
    {
        if (PathArray.Count == 0) return;
        float spin = BladeSprite?.localRotation ?? 0f;
        foreach (var (dt, frames) in missed)
        {
            float turn = -Rotationspeed * dt;
            for (long i = 0; i < frames; i++) spin += turn;
            RunOut(dt, frames);
        }
        if (BladeSprite is not null) BladeSprite.localRotation = spin;
        FollowReach(transform.position.Y);
    }

    private void RunOut(float dt, long frames)
    {
        int mark = -1;
        long since = 0;
        bool skipped = false;
        for (long i = 0; i < frames; i++)
        {
            var before = transform.localPosition;
            int heading = CurrentPathIndex;
            Travel(dt, out bool arrived);
            if (mark >= 0) since++;
            if (!arrived)
            {
                // standing still (no speed, no time, or stopped at a point it cannot reach): so it stays
                if (transform.localPosition == before && CurrentPathIndex == heading) return;
                continue;
            }
            if (skipped) continue;
            if (mark < 0)
            {
                mark = CurrentPathIndex;
                since = 0;
            }
            else if (CurrentPathIndex == mark)
            {
                i += (frames - 1 - i) / since * since;
                skipped = true;
            }
        }
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float dist = d.Length();
        if (dist <= maxStep || dist == 0f) return to;
        return from + d / dist * maxStep;
    }
}
