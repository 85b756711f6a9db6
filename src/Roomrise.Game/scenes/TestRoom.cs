using System.Numerics;
using Roomrise.Engine;
using Roomrise.Game.Art;

namespace Roomrise.Game;

/// <summary>
/// A hand-built stack of three rooms that shows every piece of the run until the tower builds itself:
/// a launch pad under an opening, a right-running conveyor that carries the character towards a spike,
/// a left-running one, stars at jump height and a turret whose bullets cross the top room.
/// </summary>
public static class TestRoom
{
    public const float Left = -Tuning.RoomHalfWidth, Right = Tuning.RoomHalfWidth;
    private const float FloorThickness = 0.4f, ConveyorThickness = 0.25f;

    /// <summary>Builds the rooms in the colours given; hazards are recoloured by the game manager anyway.</summary>
    public static GameObject Build(Color structure, Color belt)
    {
        var root = new GameObject("TestRoom");
        var t = root.transform;
        float h = Tuning.RoomHeight;

        // floors: the ground, then one opening per floor, on alternating sides
        Floor(t, "Floor0", Left, Right, 0f, PhysicsLayers.Ground, structure);
        Floor(t, "Floor1", -1.6f, Right, h, PhysicsLayers.Ground, structure);
        Floor(t, "Floor2", Left, 1.6f, 2 * h, PhysicsLayers.Ground, structure);
        Floor(t, "Ceiling", Left, Right, 3 * h, PhysicsLayers.Ground, structure);

        Conveyor(t, "ConveyorRight", 0.2f, h, 2, right: true, belt);
        Conveyor(t, "ConveyorLeft", -3.0f, 2 * h, 2, right: false, belt);

        // the pad's trigger is its lower half: the character must come down on it, or run into it
        var pad = Piece(t, "LaunchPad", new Vector2(-2.6f, 0.15f), new Vector2(0.9f, 0.3f), Tags.LaunchPad, PhysicsLayers.Trigger, structure);
        var padArt = pad.GetComponent<SpriteRenderer>()!;
        padArt.sprite = LevelArt.LaunchPad;
        padArt.sortingOrder = 2;
        pad.transform.localScale = new Vector3(0.9f, 0.6f, 1f);
        pad.GetComponent<BoxCollider2D>()!.size = new Vector2(1f, 0.5f);

        // one point per floor passed: strips across the openings, just above each floor's top
        ScoreGate(t, "ScoreGate1", Left, -1.6f, h);
        ScoreGate(t, "ScoreGate2", 1.6f, Right, 2 * h);

        Piece(t, "Spike", new Vector2(3.0f, h + 0.3f), new Vector2(0.6f, 0.6f), Tags.Obstacle, PhysicsLayers.Hazard, structure, LevelArt.Spike);

        foreach (var p in new[] { new Vector2(1.8f, 2.2f), new Vector2(-2.6f, 4.6f), new Vector2(-1.8f, 5.2f), new Vector2(0f, 7.9f) })
            Piece(t, "Star", p, new Vector2(0.45f, 0.45f), Tags.Star, PhysicsLayers.Trigger, Color.yellow, LevelArt.Star, circle: true);

        var turret = new GameObject("Turret", t);
        turret.transform.position = new Vector3(Left + 0.35f, 2 * h + 1.05f, 0f);
        turret.tag = Tags.Obstacle;
        var turretSprite = turret.AddComponent<SpriteRenderer>();
        turretSprite.sprite = LevelArt.Turret;
        turretSprite.color = structure;
        turretSprite.sortingOrder = 5;
        turret.transform.localScale = new Vector3(0.7f, 0.7f, 1f);
        var muzzle = new GameObject("Muzzle", turret.transform);
        muzzle.transform.localPosition = new Vector3(0.5f, 0f, 0f);
        var gun = turret.AddComponent<TurretScript>();
        gun.ShootSpeed = 2;
        gun.Muzzle = muzzle.transform;
        gun.Bullet = RoomBuilder.Bullet(3, left: false);
        return root;
    }

    /// <summary>
    /// A belt of <paramref name="tiles"/> one-unit tiles from <paramref name="x0"/>, sunk into the floor whose top
    /// is <paramref name="top"/> and flush with it (no step to trip on); the tiles' stripes run its way.
    /// </summary>
    internal static GameObject Conveyor(Transform? parent, string name, float x0, float top, int tiles, bool right, Color color)
    {
        var belt = Floor(parent, name, x0, x0 + tiles, top, right ? PhysicsLayers.ConveyorRight : PhysicsLayers.ConveyorLeft, color, ConveyorThickness);
        belt.GetComponent<SpriteRenderer>()!.enabled = false;
        for (int i = 0; i < tiles; i++)
        {
            var tile = new GameObject("Belt", parent);
            tile.transform.position = new Vector3(x0 + i + 0.5f, top - ConveyorThickness / 2f, 0f);
            var art = tile.AddComponent<SpriteRenderer>();
            art.color = color;
            art.sortingOrder = 2;
            tile.AddComponent<ConveyorStripes>().right = right;
        }
        return belt;
    }

    private static void ScoreGate(Transform parent, string name, float x0, float x1, float floorTop)
    {
        var gate = new GameObject(name, parent);
        gate.layer = PhysicsLayers.Trigger;
        gate.transform.position = new Vector3((x0 + x1) / 2f, floorTop + 0.1f, 0f);
        var strip = gate.AddComponent<BoxCollider2D>();
        strip.size = new Vector2(x1 - x0, 0.2f);
        strip.isTrigger = true;
        gate.AddComponent<ScoretriggerScript>();
    }

    internal static GameObject Floor(Transform? parent, string name, float x0, float x1, float top, int layer, Color color,
        float thickness = FloorThickness)
    {
        var size = new Vector2(x1 - x0, thickness);
        var go = Piece(parent, name, new Vector2((x0 + x1) / 2f, top - thickness / 2f), size, "Untagged", layer, color);
        go.GetComponent<BoxCollider2D>()!.isTrigger = false;
        if (layer != PhysicsLayers.Ground) go.GetComponent<SpriteRenderer>()!.sortingOrder = 2;
        return go;
    }

    internal static GameObject Piece(Transform? parent, string name, Vector2 centre, Vector2 size, string tag, int layer,
        Color color, Sprite? art = null, bool circle = false)
    {
        var go = new GameObject(name, parent);
        go.transform.position = new Vector3(centre, 0f);
        go.transform.localScale = new Vector3(size, 1f);
        go.tag = tag;
        go.layer = layer;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = art ?? BuiltinSprites.Square;
        sprite.color = color;
        sprite.sortingOrder = 1;
        if (circle)
        {
            var c = go.AddComponent<CircleCollider2D>();
            c.radius = 0.5f;
            c.isTrigger = true;
        }
        else
        {
            var b = go.AddComponent<BoxCollider2D>();
            b.size = Vector2.One;
            b.isTrigger = true;
        }
        return go;
    }
}
