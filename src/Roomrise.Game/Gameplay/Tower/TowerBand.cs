namespace Roomrise.Game.Gameplay.Tower;

/// <summary>
/// Keeps only the part of the tower around the character awake, so that a frame costs what is near, not
/// how tall the tower has grown. The rooms are kept by height; at the end of every frame the band follows the
/// character (up, or down when it falls back): rooms within <see cref="WorkReach"/> work, the others sleep
/// and catch up when they wake (a blade's place and a turret's beat are functions of time, see
/// <see cref="IRoomSleeper"/>); beyond <see cref="TouchReach"/> their colliders sleep too, which leaves their
/// bodies out of the physics step's walk (they stay in the world as they were). Without a followed character
/// every room works. Hazards in no room (bullets, and any laid out by hand) always count.
/// </summary>
public sealed class TowerBand : Behaviour
{
    public static TowerBand? Instance;

    /// <summary>Two rooms more than the character can move between two looks (it falls well under one a frame).</summary>
    public const float Margin = 2f * SpawnerScript.RoomHeight;
    /// <summary>
    /// A turret fires a visible shot within <see cref="HazardRange.Unseen"/> of the character, and everything that
    /// can be seen lies within it: beyond it (and the margin) nothing needs to run.
    /// </summary>
    public const float WorkReach = HazardRange.Unseen + Margin;
    /// <summary>Nothing that moves comes near colliders beyond <see cref="HazardRange.Reach"/> of the character.</summary>
    public const float TouchReach = HazardRange.Reach + Margin;

    /// <summary>
    /// How far below the highest the character has been a room must lie to be released for good. A room's door shuts
    /// behind the character, so it never falls back more than a room or so; the view reaches
    /// <see cref="Tuning.ViewHalfHeight"/> around it, a sleeping room lies beyond <see cref="WorkReach"/>, and this is two
    /// rooms more again.
    /// </summary>
    public const float ReleaseReach = WorkReach + Margin;

    internal readonly FrameTimes Times = new();
    private readonly List<TowerRoom> rooms = new();
    private readonly List<TowerRoom> arriving = new();
    private readonly List<HazardColour> loose = new();
    private readonly List<(float, long)> scratch = new();
    // the rooms [lo, hi) of the list are on: working, touchable
    private (int lo, int hi) working, touchable;
    private bool regroup;
    private float peak = float.NegativeInfinity;
    private Transform? character;
    private readonly Action<TowerRoom, bool> setWorking, setTouchable;

    public TowerBand()
    {
        setWorking = (r, on) => r.SetWorking(on, Times, scratch);
        setTouchable = (r, on) => r.SetTouchable(on);
    }

    protected override void Awake() => Instance = this;

    // the character whose climb decides what is released (what the camera follows may be anything)
    protected override void Start() => character = ReleasesFarBelow ? FindObjectOfType<PlayerScript>()?.transform : null;

    /// <summary>Rooms the band keeps, for diagnostics and tests.</summary>
    public int RoomCount => rooms.Count + arriving.Count;

    /// <summary>
    /// Whether the rooms far below the character (the level's <see cref="PlayerScript"/>) are released
    /// (<see cref="ReleaseReach"/>): in a tower whose doors shut behind it, which the level's is; a band of rooms laid
    /// out by hand keeps them all.
    /// </summary>
    public bool ReleasesFarBelow;

    /// <summary>Rooms released so far, far below the character (see <see cref="ReleaseReach"/>).</summary>
    public int ReleasedCount { get; private set; }

    internal void Add(TowerRoom room) => arriving.Add(room);

    internal void Remove(TowerRoom room)
    {
        arriving.Remove(room);
        if (rooms.Remove(room)) regroup = true;
    }

    internal void AddLoose(HazardColour h)
    {
        h.looseSlot = loose.Count;
        loose.Add(h);
    }

    internal void RemoveLoose(HazardColour h)
    {
        int slot = h.looseSlot;
        if (slot < 0 || slot >= loose.Count || loose[slot] != h) return;
        var last = loose[^1];
        loose[slot] = last;
        last.looseSlot = slot;
        loose.RemoveAt(loose.Count - 1);
        h.looseSlot = -1;
    }

    /// <summary>The shown hazards of the working rooms, of rooms just made, and of no room: what the palette is kept on every frame.</summary>
    public void ShownHazards(List<GameObject> into)
    {
        into.Clear();
        for (int i = working.lo; i < working.hi && i < rooms.Count; i++) AddShown(rooms[i].Hazards, into);
        foreach (var r in arriving) AddShown(r.Hazards, into);
        AddShown(loose, into);
    }

    private static void AddShown(List<HazardColour> hazards, List<GameObject> into)
    {
        for (int i = 0; i < hazards.Count; i++)
        {
            var go = hazards[i].gameObject;
            if (go.activeInHierarchy) into.Add(go);
        }
    }

    protected override void LateUpdate()
    {
        // this frame's Update ran everywhere awake: a room that sleeps from now on misses the frames after it
        Times.Add(Time.deltaTime);
        var focus = HazardRange.Focus is { } f && f.IsAlive() ? f.position.Y : (float?)null;
        var arrived = arriving.Count > 0 ? arriving.ToArray() : Array.Empty<TowerRoom>();
        arriving.Clear();
        foreach (var room in arrived) Insert(room);
        if (regroup)
        {
            // a room left: look at every room once
            working = (0, rooms.Count);
            touchable = (0, rooms.Count);
            foreach (var r in rooms) { r.SetWorking(true, Times, scratch); r.SetTouchable(true); }
            regroup = false;
        }
        working = Follow(working, focus, WorkReach, setWorking);
        touchable = Follow(touchable, focus, TouchReach, setTouchable);
        foreach (var room in arrived)
        {
            room.SetWorking(Within(room, focus, WorkReach), Times, scratch);
            room.SetTouchable(Within(room, focus, TouchReach));
        }
        if (ReleasesFarBelow && character.IsAlive())
        {
            peak = MathF.Max(peak, character.position.Y);
            ReleaseFarBelow();
        }
    }

    /// <summary>
    /// Lets go of the lowest rooms, asleep and untouchable, that lie <see cref="ReleaseReach"/> below the highest the
    /// character has been: nothing can see or reach them again, so a long climb holds what is around it, not every
    /// room it passed.
    /// </summary>
    private void ReleaseFarBelow()
    {
        int limit = Math.Min(working.lo, touchable.lo), n = 0;
        while (n < limit && rooms[n].Top < peak - ReleaseReach) n++;
        if (n == 0) return;
        for (int i = 0; i < n; i++) rooms[i].Release();
        rooms.RemoveRange(0, n);
        working = (working.lo - n, working.hi - n);
        touchable = (touchable.lo - n, touchable.hi - n);
        ReleasedCount += n;
    }

    private static bool Within(TowerRoom r, float? focus, float reach) =>
        focus is not { } y || (r.Top >= y - reach && r.Bottom <= y + reach);

    private void Insert(TowerRoom room)
    {
        int lo = 0, hi = rooms.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (rooms[mid].Bottom <= room.Bottom) lo = mid + 1;
            else hi = mid;
        }
        rooms.Insert(lo, room);
        working = Shift(working, lo);
        touchable = Shift(touchable, lo);
    }

    // a room put in at index k moves those after it one on
    private static (int lo, int hi) Shift((int lo, int hi) w, int k) =>
        k <= w.lo ? (w.lo + 1, w.hi + 1) : k < w.hi ? (w.lo, w.hi + 1) : w;

    /// <summary>Moves a window of rooms to those within <paramref name="reach"/> of the focus, switching what leaves and what comes.</summary>
    private (int lo, int hi) Follow((int lo, int hi) old, float? focus, float reach, Action<TowerRoom, bool> set)
    {
        int lo = 0, hi = rooms.Count;
        if (focus is { } y)
        {
            lo = FirstTopFrom(y - reach);
            hi = Math.Max(lo, FirstBottomAbove(y + reach));
        }
        if (lo == old.lo && hi == old.hi) return old;
        for (int i = old.lo; i < old.hi && i < rooms.Count; i++)
            if (i < lo || i >= hi) set(rooms[i], false);
        for (int i = lo; i < hi; i++)
            if (i < old.lo || i >= old.hi) set(rooms[i], true);
        return (lo, hi);
    }

    private int FirstTopFrom(float y)
    {
        int lo = 0, hi = rooms.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (rooms[mid].Top < y) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private int FirstBottomAbove(float y)
    {
        int lo = 0, hi = rooms.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (rooms[mid].Bottom <= y) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
