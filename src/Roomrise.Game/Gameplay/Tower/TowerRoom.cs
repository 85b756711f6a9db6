namespace Roomrise.Game.Gameplay.Tower;

/// <summary>
/// A room of the tower as the <see cref="TowerBand"/> sees it: its height, what in it works every frame
/// (turrets, blades, belts), its hazards' pictures and its colliders (its stars' too). Far from the character
/// the band puts its workers to sleep and, beyond the reach of anything that moves, its colliders (their
/// bodies then cost the physics step nothing); woken, the workers catch up and the hazards take the palette
/// in use.
/// </summary>
public sealed class TowerRoom : Behaviour
{
    internal float Bottom, Top;
    /// <summary>Its workers run (they sleep while false).</summary>
    internal bool Working { get; private set; } = true;
    /// <summary>Its colliders are awake (the physics step walks their bodies).</summary>
    internal bool Touchable { get; private set; } = true;

    private readonly List<IRoomSleeper> sleepers = new();
    private readonly List<long> sleptAt = new();
    internal readonly List<HazardColour> Hazards = new();
    private readonly List<Collider2D> colliders = new();
    /// <summary>What was made for the room and is not part of it (its star): it goes when the room is released.</summary>
    private readonly List<GameObject> adopted = new();
    private TowerBand? band;

    /// <summary>The room that <paramref name="t"/> is part of, if any.</summary>
    internal static TowerRoom? Of(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
            if (x.gameObject.GetComponent<TowerRoom>() is { } room) return room;
        return null;
    }

    protected override void Start()
    {
        Bottom = transform.position.Y;
        Top = Bottom + SpawnerScript.RoomHeight;
        colliders.AddRange(GetComponentsInChildren<Collider2D>(includeInactive: true));
        band = TowerBand.Instance.IsAlive() ? TowerBand.Instance : null;
        band?.Add(this);
    }

    protected override void OnDestroy() => band?.Remove(this);

    /// <summary>A worker of the room, from its start on: it sleeps at once if the room does.</summary>
    internal void Add(IRoomSleeper sleeper)
    {
        sleepers.Add(sleeper);
        sleptAt.Add(band?.Times.Count ?? 0);
        if (!Working) sleeper.Sleeper.sleeping = true;
    }

    /// <summary>Something made for the room that is not part of it (its star): its colliders sleep with the room's.</summary>
    internal void Adopt(GameObject thing)
    {
        adopted.Add(thing);
        foreach (var c in thing.GetComponentsInChildren<Collider2D>(includeInactive: true))
        {
            colliders.Add(c);
            if (!Touchable) c.sleeping = true;
        }
    }

    /// <summary>
    /// The room is gone for good (far below, where nothing can see or reach it again): it and what was made for it are
    /// destroyed, their colliders' shapes left in the physics world as they were (<see cref="PhysicsWorld2D.LeaveInPlace"/>),
    /// so what is built and met later meets the same contacts in the same order. The band has let go of it already.
    /// </summary>
    internal void Release()
    {
        band = null;
        var physics = Engine.GetSystem<PhysicsWorld2D>();
        foreach (var thing in adopted)
        {
            if (!thing.IsAlive()) continue;
            physics.LeaveInPlace(thing);
            Destroy(thing);
        }
        adopted.Clear();
        physics.LeaveInPlace(gameObject);
        Destroy(gameObject);
    }

    internal void SetWorking(bool on, FrameTimes times, List<(float, long)> scratch)
    {
        if (Working == on) return;
        Working = on;
        for (int i = 0; i < sleepers.Count; i++)
        {
            var b = sleepers[i].Sleeper;
            if (!b.IsAlive()) continue;
            if (!on)
            {
                sleptAt[i] = times.Count;
                b.sleeping = true;
                continue;
            }
            // a worker switched off meanwhile missed nothing it would have done
            if (b.isActiveAndEnabled)
            {
                times.Since(sleptAt[i], scratch);
                sleepers[i].CatchUp(scratch);
            }
            b.sleeping = false;
        }
        // what was recoloured while it slept is put right before it can be seen
        if (on)
        {
            var colour = HazardColour.Now();
            foreach (var h in Hazards)
                if (h.IsAlive() && h.gameObject.activeInHierarchy) h.Tint(colour);
        }
    }

    internal void SetTouchable(bool on)
    {
        if (Touchable == on) return;
        Touchable = on;
        foreach (var c in colliders)
            if (c.IsAlive()) c.sleeping = !on;
    }
}
