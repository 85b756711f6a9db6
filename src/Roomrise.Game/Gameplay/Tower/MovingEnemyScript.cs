using System.Numerics;

namespace Roomrise.Game.Gameplay.Tower;

/// <summary>
/// A blade travelling along its path points at a constant speed, spinning, the path drawn as a line
/// (closed for 3 or more points, so the blade goes round; with 2 it shuttles between them).
/// </summary>
public sealed class MovingEnemyScript : Behaviour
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

    protected override void Start()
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

    protected override void Update()
    {
        if (PathArray.Count == 0) return;
        var target = PathArray[CurrentPathIndex].position;
        var p = transform.position;
        var flat = MoveTowards(new Vector2(p.X, p.Y), new Vector2(target.X, target.Y), MoveSpeed * Time.deltaTime);
        var now = new Vector3(flat, 0f);
        transform.position = now;
        // a point off the z = 0 plane is never reached: the blade stays on it
        if (Vector3.DistanceSquared(now, target) < 1e-10f) CurrentPathIndex++;
        if (CurrentPathIndex == PathArray.Count) CurrentPathIndex = 0;
        BladeSprite?.Rotate(-Rotationspeed * Time.deltaTime);
        // far from the character the blade keeps moving but leaves the physics world (see HazardRange)
        if (hitArea is not null)
        {
            bool near = HazardRange.Near(now.Y);
            if (hitArea.enabled != near) hitArea.enabled = near;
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
