using System.Numerics;

namespace Roomrise;

/// <summary>
/// A small scene that exercises the window: a ball bouncing in a box of walls and floors, a sensor that
/// flashes when the ball passes, a line, particles, a camera that shakes and turns, and a sound.
/// Not one of the game's scenes: the program registers and runs it with --demo.
/// </summary>
public static class Demo
{
    public const string SceneName = "Demo";

    /// <summary>Registers the demo scene and loads it.</summary>
    public static void Build(GameEngine engine)
    {
        engine.AddScene(SceneName, BuildScene);
        engine.LoadSceneNow(engine.Scenes.Count - 1);
    }

    private static void BuildScene()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 8f;
        cam.backgroundColor = Color.FromHex("#1E2A3A");
        var turner = cam.gameObject.AddComponent<DemoCamera>();

        var walls = new PhysicsMaterial2D("Walls") { friction = 0f, bounciness = 0.9f };
        var wallColor = Color.FromHex("#E8D5B5");
        Block("Floor", new Vector2(0, -6), new Vector2(8, 0.5f), wallColor, walls);
        Block("Ceiling", new Vector2(0, 6), new Vector2(8, 0.5f), wallColor, walls);
        Block("Left Wall", new Vector2(-4, 0), new Vector2(0.5f, 12.5f), wallColor, walls);
        Block("Right Wall", new Vector2(4, 0), new Vector2(0.5f, 12.5f), wallColor, walls);
        Block("Middle Floor", new Vector2(-1.5f, 0), new Vector2(5, 0.35f), wallColor, walls);

        // the gap beside the middle floor is a sensor: the ball falls through it and it flashes
        var sensor = Block("Sensor", new Vector2(2.2f, 0), new Vector2(2.6f, 0.35f), DemoSensor.Idle, null);
        sensor.GetComponent<SpriteRenderer>()!.sortingOrder = -1;
        sensor.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var flasher = sensor.AddComponent<DemoSensor>();

        // a zigzag path drawn as a line, like a blade's track
        var path = new GameObject("Path").AddComponent<LineRenderer>();
        path.width = 0.12f;
        path.color = new Color(1f, 0.85f, 0.3f, 0.9f);
        path.sortingOrder = 1;
        path.SetPositions(new[] { new Vector3(-3, -4.5f, 0), new Vector3(-1.5f, -2.5f, 0), new Vector3(0, -4.5f, 0), new Vector3(1.5f, -2.5f, 0), new Vector3(3, -4.5f, 0) });
        var frame = new GameObject("Frame").AddComponent<LineRenderer>();
        frame.width = 0.06f;
        frame.loop = true;
        frame.useWorldSpace = false;
        frame.color = new Color(0.5f, 0.8f, 1f, 0.8f);
        frame.SetPositions(new[] { new Vector3(-3.3f, -5.3f, 0), new Vector3(3.3f, -5.3f, 0), new Vector3(3.3f, 5.3f, 0), new Vector3(-3.3f, 5.3f, 0) });

        var ball = new GameObject("Ball");
        var sr = ball.AddComponent<SpriteRenderer>();
        sr.sprite = BuiltinSprites.Circle;
        sr.color = Color.FromHex("#FF6B5B");
        sr.sortingOrder = 5;
        ball.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        ball.transform.position = new Vector3(-2, 4, 0);
        var body = ball.AddComponent<Rigidbody2D>();
        body.freezeRotation = true;
        body.velocity = new Vector2(3.1f, 0);
        var round = ball.AddComponent<CircleCollider2D>();
        round.radius = 0.5f; // scaled with the object to 0.4
        round.sharedMaterial = new PhysicsMaterial2D("Ball") { friction = 0f, bounciness = 0.9f };
        var mover = ball.AddComponent<DemoBall>();
        mover.Camera = turner;
        var source = ball.AddComponent<AudioSource>();
        mover.Source = source;
        flasher.Source = source;
        mover.Bounce = Beep("bounce", 440f, 0.12f);
        flasher.Chime = Beep("chime", 880f, 0.25f);
        mover.Sparks = ParticleEffect.Template("Sparks", p =>
        {
            p.count = 24;
            p.speedMin = 2f; p.speedMax = 5f;
            p.lifetimeMin = 0.4f; p.lifetimeMax = 0.9f;
            p.direction = 90f; p.spread = 160f;
            p.gravity = 9f;
            p.startColor = Color.FromHex("#FFE08A"); p.endColor = Color.FromHex("#FF6B5B");
            p.startSize = 0.25f; p.endSize = 0.08f;
            p.sortingOrder = 6;
        });
    }

    private static GameObject Block(string name, Vector2 center, Vector2 size, Color color, PhysicsMaterial2D? material)
    {
        var go = new GameObject(name);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = BuiltinSprites.Square;
        sr.color = color;
        go.transform.position = new Vector3(center, 0);
        go.transform.localScale = new Vector3(size, 1);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = Vector2.One; // scaled with the object
        box.sharedMaterial = material;
        return go;
    }

    /// <summary>A short sine tone that dies away.</summary>
    private static AudioClip Beep(string name, float hz, float seconds)
    {
        const int rate = 22050;
        var samples = new float[(int)(rate * seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            samples[i] = 0.4f * MathF.Sin(2 * MathF.PI * hz * t) * (1 - t / seconds);
        }
        return new AudioClip(name, samples, rate);
    }
}

/// <summary>The demo's ball: bounces with sound, sparks and a shake; kept lively so the demo never settles.</summary>
internal sealed class DemoBall : Behaviour
{
    public DemoCamera? Camera;
    public AudioSource? Source;
    public AudioClip? Bounce;
    public Template? Sparks;
    private Rigidbody2D? body;

    protected override void Awake() => body = GetComponent<Rigidbody2D>();

    protected override void FixedUpdate()
    {
        if (body is null) return;
        var v = body.velocity;
        if (MathF.Abs(v.X) < 2.5f) v.X = v.X < 0 ? -3.1f : 3.1f;
        body.velocity = v;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var p = transform.position;
        Source?.PlayOneShot(Bounce);
        if (Sparks is not null) Instantiate(Sparks, new Vector3(p.X, p.Y - 0.4f, 0), 0);
        Camera?.Shake(collision.gameObject.name == "Floor" ? 0.35f : 0.15f);
        // a floor hit gives the ball back the height it lost
        if (body is not null && collision.gameObject.name.EndsWith("Floor") && body.velocity.Y > 0)
            body.velocity = new Vector2(body.velocity.X, Math.Max(body.velocity.Y, 9f));
    }
}

/// <summary>The demo's sensor: flashes and chimes when something enters it.</summary>
internal sealed class DemoSensor : Behaviour
{
    public static readonly Color Idle = new(0.3f, 0.9f, 0.5f, 0.5f), Lit = new(1f, 1f, 0.4f, 0.95f);
    public AudioSource? Source;
    public AudioClip? Chime;
    private SpriteRenderer? look;
    private float flash;
    public int Entries { get; private set; }
    public bool IsLit => flash > 0;

    protected override void Awake() => look = GetComponent<SpriteRenderer>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        Entries++;
        flash = 0.5f;
        Source?.PlayOneShot(Chime, 0.8f);
    }

    protected override void Update()
    {
        flash = Math.Max(0, flash - Time.deltaTime);
        if (look is not null) look.color = flash > 0 ? Lit : Idle;
    }
}

/// <summary>Turns the demo's camera slowly back and forth, and shakes it on a bounce.</summary>
internal sealed class DemoCamera : Behaviour
{
    private float shake;
    private Camera? cam;

    public void Shake(float magnitude) => shake = Math.Max(shake, magnitude);

    protected override void Awake() => cam = GetComponent<Camera>();

    protected override void Update()
    {
        transform.rotation = 12f * MathF.Sin(Time.time * 0.7f);
        if (cam is null) return;
        shake = Math.Max(0, shake - Time.deltaTime * 0.8f);
        cam.ShakeOffset = new Vector3(GameRandom.Range(-shake, shake), GameRandom.Range(-shake, shake), 0);
        cam.ShakeRotation = GameRandom.Range(-shake, shake) * 4f;
    }
}
