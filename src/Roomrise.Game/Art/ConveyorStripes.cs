
namespace Roomrise.Game.Art;

/// <summary>
/// Runs a conveyor's stripes: steps the SpriteRenderer on its object through the belt's frames in scaled
/// time, so the stripes move in the belt's direction and stand still while the game is frozen. In a tower room
/// it sleeps with the room and, woken, shows the frame it would have shown.
/// </summary>
public sealed class ConveyorStripes : Behaviour, IRoomSleeper
{
    /// <summary>The belt carries to the right (+x); false for a left-moving belt.</summary>
    public bool right = true;
    /// <summary>Stripe periods (0.25 units each) passed per second.</summary>
    public float cyclesPerSecond = 2f;

    private SpriteRenderer? view;
    private float phase;
    // what the renderer shows: the sprite is only looked up when one of them changes, a few times a second
    private bool shownRight;

    /// <summary>The frame shown now, 0 to <see cref="GameArt.ConveyorFrames"/> - 1.</summary>
    public int frame { get; private set; }

    protected override void Awake()
    {
        view = gameObject.GetComponent<SpriteRenderer>();
        Show(0);
    }

    protected override void Start() => TowerRoom.Of(transform)?.Add(this);

    protected override void Update()
    {
        if (view is null) return;
        phase = (phase + Time.deltaTime * cyclesPerSecond) % 1f;
        ShowPhase();
    }

    private void ShowPhase()
    {
        int next = Math.Min(GameArt.ConveyorFrames - 1, (int)(phase * GameArt.ConveyorFrames));
        // the direction may be set after the belt was made
        if (next != frame || shownRight != right) Show(next);
    }

    Behaviour IRoomSleeper.Sleeper => this;

    void IRoomSleeper.CatchUp(List<(float seconds, long frames)> missed)
    {
        if (view is null) return;
        foreach (var (dt, frames) in missed)
        {
            float step = dt * cyclesPerSecond;
            for (long i = 0; i < frames; i++) phase = (phase + step) % 1f;
        }
        ShowPhase();
    }

    private void Show(int next)
    {
        frame = next;
        shownRight = right;
        if (view is not null) view.sprite = GameArt.Conveyor(right, next);
    }
}
