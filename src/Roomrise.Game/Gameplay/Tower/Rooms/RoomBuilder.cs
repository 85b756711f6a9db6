using System.Numerics;

namespace Roomrise.Game.Gameplay.Tower.Rooms;

/// <summary>
/// Turns a room's grid into a template: floors, walls and conveyors as merged runs of cells (static colliders
/// of one room share one body), hazards, launch pads, star spawn points, and the door gap
/// with its score gate and its door, which the "CloseDoor" animation shuts into floor behind the character.
/// The room's origin is the middle of its floor's bottom edge; it is 3 units high and as wide inside its walls as its grid's columns.
/// </summary>
public static class RoomBuilder
{
    public const float Height = RoomData.Rows * RoomData.Cell;
    public const float HalfWidth = RoomData.Columns * RoomData.Cell / 2f;
    public const float WallThickness = 0.5f;
    public const float FloorTop = RoomData.Cell;
    /// <summary>How far above the floor the door's sensor starts: the character has wholly cleared the floor when it touches it.</summary>
    public const float DoorSensorBottom = FloorTop + 0.65f;
    public const float DoorCloseSeconds = 0.2f;

    private static readonly Dictionary<(int speed, bool left, bool mid), Template> bullets = new();
    private static Template? star;

    public static Template Build(RoomData room) => new(room.Name, root => Fill(root, room));

    /// <summary>The star the star spawn points make: tag "Star", a small trigger.</summary>
    public static Template Star => star ??= new Template("Star", go =>
    {
        go.tag = Tags.Star;
        go.layer = PhysicsLayers.Trigger;
        go.transform.localScale = new Vector3(0.45f, 0.45f, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = GameArt.StarPickupNow(); // in its own colours, chosen to stand apart from the palette's hazards
        sr.sortingOrder = 8;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = 0.45f;
        c.isTrigger = true;
    });

    /// <summary>
    /// A bullet of the given speed; <paramref name="left"/> flies against its own right axis (only a mid turret
    /// fires so), <paramref name="mid"/> marks the other shot of a mid turret.
    /// </summary>
    public static Template Bullet(int speed, bool left, bool mid = false)
    {
        lock (bullets)
        {
            if (bullets.TryGetValue((speed, left, mid), out var t)) return t;
            t = new Template(left ? "LeftBullet" : "Bullet", go =>
            {
                HazardPicture(go, GameArt.Bullet, 0.12f);
                if (left) go.AddComponent<LeftBulletScript>().BulletSpeed = speed;
                else
                {
                    var shot = go.AddComponent<BulletScript>();
                    shot.BulletSpeed = speed;
                    shot.FromMidTurret = mid;
                }
            });
            bullets[(speed, left, mid)] = t;
            return t;
        }
    }

    private static void Fill(GameObject root, RoomData room)
    {
        var t = root.transform;
        var structure = StructureColor();
        root.AddComponent<TowerRoom>(); // asleep while far from the character

        // no side walls: the level's two tall walls stand beside every room (a second wall touched in the
        // same step would turn the character twice, that is not at all)
        BuildRuns(t, room, structure);
        BuildWalls(t, room, structure);
        BuildDoor(t, room, structure);

        int turretNumber = 0;
        var points = new Dictionary<char, Transform>();
        for (int r = 0; r < RoomData.Rows; r++)
        {
            for (int c = 0; c < RoomData.Columns; c++)
            {
                char ch = room.At(r, c);
                var at = RoomData.CellCentre(r, c);
                switch (ch)
                {
                    case RoomLegend.SpikeUp: Spike(t, at, 0f); break;
                    case RoomLegend.SpikeDown: Spike(t, at, 180f); break;
                    case RoomLegend.LaunchPad: LaunchPad(t, at); break;
                    case RoomLegend.Star:
                        {
                            var s = new GameObject("StarSpawn", t);
                            s.transform.localPosition = new Vector3(at, 0f);
                            s.AddComponent<StarspawnerScript>().StarPrefab = Star;
                            break;
                        }
                    case RoomLegend.TurretRight:
                    case RoomLegend.TurretLeft:
                    case RoomLegend.MidTurret:
                        turretNumber++;
                        Turret(t, at, ch, room.TurretSettings(turretNumber));
                        break;
                    default:
                        if (RoomLegend.IsPathPoint(ch))
                        {
                            var p = new GameObject("Point" + ch, t);
                            p.transform.localPosition = new Vector3(at, 0f);
                            var sr = p.AddComponent<SpriteRenderer>();
                            sr.sprite = GameArt.PathDot;
                            sr.color = new Color(1f, 1f, 1f, 0.5f);
                            sr.sortingOrder = 3;
                            points[ch] = p.transform;
                        }
                        break;
                }
            }
        }
        foreach (var b in room.Blades) Blade(t, b, points);
    }

    /// <summary>
    /// The colour of the tower's pieces, read when a room is made: the palette's obstacle colour, like the
    /// level's side walls, or in crazy mode the one of the level's last random palette, so a new room matches
    /// the background it is built against.
    /// </summary>
    internal static Color StructureColor()
    {
        var manager = GameManager.Instance;
        if (manager.IsAlive() && manager.Engine == GameEngine.CurrentOrNull && manager.CrazyStructureColor is { } crazy) return crazy;
        return PaletteTable.InUse().ObstacleColor;
    }

    /// <summary>Horizontal runs of floor, platform and conveyor cells, each one collider.</summary>
    private static void BuildRuns(Transform t, RoomData room, Color structure)
    {
        for (int r = 0; r < RoomData.Rows; r++)
        {
            int c = 0;
            while (c < RoomData.Columns)
            {
                char ch = room.At(r, c);
                if (ch is not (RoomLegend.Block or RoomLegend.ConveyorLeft or RoomLegend.ConveyorRight)) { c++; continue; }
                int start = c;
                while (c < RoomData.Columns && room.At(r, c) == ch) c++;
                var a = RoomData.CellCentre(r, start);
                var b = RoomData.CellCentre(r, c - 1);
                var centre = (a + b) / 2f;
                var size = new Vector2((c - start) * RoomData.Cell, RoomData.Cell);
                if (ch == RoomLegend.Block)
                    Solid(t, "Floor", centre, size, Tags.Structure, PhysicsLayers.Ground, structure, GameArt.Square);
                else
                {
                    bool right = ch == RoomLegend.ConveyorRight;
                    var go = Solid(t, right ? "ConveyorRight" : "ConveyorLeft", centre, size, Tags.Structure,
                        right ? PhysicsLayers.ConveyorRight : PhysicsLayers.ConveyorLeft, structure, GameArt.Conveyor(right, 0));
                    go.AddComponent<ConveyorStripes>().right = right; // the chevrons run the way the belt carries
                    // the tile is a quarter unit high: stretch it to the cell
                    go.transform.localScale = new Vector3(size.X, size.Y / 0.25f, 1f);
                    go.GetComponent<BoxCollider2D>()!.size = new Vector2(1f, 0.25f);
                    go.GetComponent<SpriteRenderer>()!.sortingOrder = 2;
                }
            }
        }
    }

    /// <summary>Vertical runs of inner wall cells, each one collider tagged "Wall".</summary>
    private static void BuildWalls(Transform t, RoomData room, Color structure)
    {
        for (int c = 0; c < RoomData.Columns; c++)
        {
            int r = 0;
            while (r < RoomData.Rows)
            {
                if (room.At(r, c) != RoomLegend.Wall) { r++; continue; }
                int start = r;
                while (r < RoomData.Rows && room.At(r, c) == RoomLegend.Wall) r++;
                var centre = (RoomData.CellCentre(start, c) + RoomData.CellCentre(r - 1, c)) / 2f;
                Solid(t, "InnerWall", centre, new Vector2(RoomData.Cell, (r - start) * RoomData.Cell), Tags.Wall, PhysicsLayers.Wall, structure, GameArt.Square);
            }
        }
    }

    private static void BuildDoor(Transform t, RoomData room, Color structure)
    {
        var (first, last) = room.DoorGap();
        float x0 = -HalfWidth + first * RoomData.Cell, x1 = -HalfWidth + (last + 1) * RoomData.Cell;
        float width = x1 - x0, mid = (x0 + x1) / 2f;

        // the gap shows the level's background colour, whatever lies behind it
        var mask = new GameObject("DoorGapMask", t);
        mask.tag = Tags.DoorGap;
        mask.transform.localPosition = new Vector3(mid, FloorTop / 2f, 0f);
        mask.transform.localScale = new Vector3(width, FloorTop, 1f);
        var maskSprite = mask.AddComponent<SpriteRenderer>();
        maskSprite.sprite = GameArt.Square;
        maskSprite.sortingOrder = 0;
        mask.AddComponent<BackgroundMaskSpriteScript>();

        var gate = Trigger(t, "ScoreGate", new Vector2(mid, FloorTop / 2f), new Vector2(width, FloorTop));
        gate.AddComponent<ScoretriggerScript>();

        var door = new GameObject("Door", t);
        door.transform.localPosition = new Vector3(mid, 0f, 0f);
        var sensor = Trigger(door.transform, "DoorSensor", new Vector2(0f, DoorSensorBottom + 0.3f), new Vector2(width, 0.6f));
        sensor.AddComponent<DoorScript>();

        // the shut door is floor across the whole gap from the animation's first frame (the character is
        // clear above it by then), while the leaf's picture slides out of the wall across the gap
        var bar = new GameObject("DoorBar", door.transform);
        bar.layer = PhysicsLayers.Ground;
        bar.transform.localPosition = new Vector3(0f, FloorTop / 2f, 0f);
        bar.AddComponent<BoxCollider2D>().size = new Vector2(width, FloorTop);
        bar.SetActive(false);

        bool right = room.Door == DoorSide.Right;
        var hinge = new GameObject("Hinge", door.transform);
        hinge.transform.localPosition = new Vector3(right ? width / 2f : -width / 2f, 0f, 0f);
        var leaf = new GameObject("DoorLeaf", hinge.transform);
        leaf.tag = Tags.Structure;
        leaf.transform.localPosition = new Vector3(right ? -0.5f : 0.5f, FloorTop / 2f, 0f);
        leaf.transform.localScale = new Vector3(1f, FloorTop / 0.25f, 1f);
        var leafSprite = leaf.AddComponent<SpriteRenderer>();
        leafSprite.sprite = GameArt.Door;
        leafSprite.color = structure;
        leafSprite.sortingOrder = 1;
        leaf.AddComponent<DoorLeafColour>();
        hinge.SetActive(false);

        var anim = door.AddComponent<Animator>();
        anim.AddTrigger(DoorScript.CloseTrigger, CloseClip(width));
    }

    private static readonly Dictionary<float, AnimationClip> closeClips = new();

    private static AnimationClip CloseClip(float width)
    {
        lock (closeClips)
        {
            if (closeClips.TryGetValue(width, out var clip)) return clip;
            clip = new AnimationClip("CloseDoor")
                .Add(new AnimationTrack("DoorBar", AnimatedProperty.Active, new Keyframe(0f, 1f)))
                .Add(new AnimationTrack("Hinge", AnimatedProperty.Active, new Keyframe(0f, 1f)))
                .Add(new AnimationTrack("Hinge", AnimatedProperty.LocalScaleX, new Keyframe(0f, width * 0.1f), new Keyframe(DoorCloseSeconds, width)));
            closeClips[width] = clip;
            return clip;
        }
    }

    private static void Spike(Transform t, Vector2 at, float rotation)
    {
        var go = new GameObject("Spike", t);
        go.tag = Tags.Obstacle;
        go.layer = PhysicsLayers.Hazard;
        go.transform.localPosition = new Vector3(at, 0f);
        go.transform.localRotation = rotation;
        go.transform.localScale = new Vector3(RoomData.Cell, RoomData.Cell, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = GameArt.Spike;
        sr.sortingOrder = 4;
        go.AddComponent<HazardColour>();
        // the deadly part is the lower, wider half of the picture: touching the tip's air is forgiven
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.6f, 0.5f);
        box.offset = new Vector2(0f, -0.25f);
        box.isTrigger = true;
        go.AddComponent<SpikeScript>();
    }

    private static void LaunchPad(Transform t, Vector2 at)
    {
        var go = new GameObject("LaunchPad", t);
        go.tag = Tags.LaunchPad;
        go.layer = PhysicsLayers.Trigger;
        go.transform.localPosition = new Vector3(at.X, at.Y - RoomData.Cell / 2f + 0.125f, 0f);
        go.transform.localScale = new Vector3(RoomData.Cell, RoomData.Cell, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = GameArt.LaunchPadColouredNow(); // its own colours inside a dark rim: reads on every palette
        sr.sortingOrder = 3;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1f, 0.5f);
        box.isTrigger = true;
    }

    private static void Turret(Transform t, Vector2 at, char kind, (int interval, int speed) settings)
    {
        var go = new GameObject(kind == RoomLegend.MidTurret ? "MidTurret" : "Turret", t);
        go.tag = Tags.Obstacle;
        go.layer = PhysicsLayers.Hazard;
        go.transform.localPosition = new Vector3(at, 0f);
        go.transform.localRotation = kind == RoomLegend.TurretLeft ? 180f : 0f;
        go.transform.localScale = new Vector3(RoomData.Cell, RoomData.Cell, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = kind == RoomLegend.MidTurret ? GameArt.MidTurret : GameArt.Turret;
        sr.sortingOrder = 5;
        go.AddComponent<HazardColour>();
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.8f, 0.8f);
        box.isTrigger = true;
        if (kind == RoomLegend.MidTurret)
        {
            var mid = go.AddComponent<MidTurretScript>();
            mid.ShootSpeed = settings.interval;
            mid.LeftMuzzle = Muzzle(go.transform, "LeftMuzzle", -0.5f);
            mid.RightMuzzle = Muzzle(go.transform, "RightMuzzle", 0.5f);
            mid.LeftBullet = Bullet(settings.speed, left: true);
            mid.RightBullet = Bullet(settings.speed, left: false, mid: true);
        }
        else
        {
            var gun = go.AddComponent<TurretScript>();
            gun.ShootSpeed = settings.interval;
            gun.Muzzle = Muzzle(go.transform, "Muzzle", 0.5f);
            gun.Bullet = Bullet(settings.speed, left: false);
        }
    }

    private static Transform Muzzle(Transform turret, string name, float x)
    {
        var m = new GameObject(name, turret);
        m.transform.localPosition = new Vector3(x, 0f, 0f);
        return m.transform;
    }

    private static void Blade(Transform t, BladeSpec spec, Dictionary<char, Transform> points)
    {
        var go = new GameObject("Blade", t);
        var first = points[spec.Points[0]];
        go.transform.localPosition = first.localPosition;
        var line = go.AddComponent<LineRenderer>();
        line.width = 0.06f;
        line.color = new Color(1f, 1f, 1f, 0.35f);
        line.sortingOrder = 3;

        var picture = new GameObject("BladeSprite", go.transform);
        HazardPicture(picture, GameArt.Blade, 0.4f);

        var blade = go.AddComponent<MovingEnemyScript>();
        blade.MoveSpeed = spec.Speed;
        blade.Rotationspeed = spec.Spin;
        blade.BladeSprite = picture.transform;
        blade.MidLine = line;
        foreach (var p in spec.Points) blade.PathArray.Add(points[p]);
    }

    /// <summary>Makes <paramref name="go"/> a deadly picture: the sprite over a round trigger of the given radius.</summary>
    private static void HazardPicture(GameObject go, Sprite sprite, float radius)
    {
        go.tag = Tags.Obstacle;
        go.layer = PhysicsLayers.Hazard;
        go.transform.localScale = new Vector3(0.8f, 0.8f, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = 6;
        go.AddComponent<HazardColour>();
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = true;
    }

    /// <summary>A solid block: a sprite stretched to size over a unit box collider, placed by its centre.</summary>
    internal static GameObject Solid(Transform parent, string name, Vector2 centre, Vector2 size, string tag, int layer, Color color, Sprite sprite)
    {
        var go = new GameObject(name, parent);
        go.tag = tag;
        go.layer = layer;
        go.transform.localPosition = new Vector3(centre, 0f);
        go.transform.localScale = new Vector3(size, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.color = color;
        sr.sortingOrder = 1;
        go.AddComponent<BoxCollider2D>().size = Vector2.One;
        return go;
    }

    private static GameObject Trigger(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.layer = PhysicsLayers.Trigger;
        go.transform.localPosition = new Vector3(centre, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = true;
        return go;
    }
}
