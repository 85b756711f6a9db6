using System.Numerics;

namespace Roomrise.Game.Scenes;

/// <summary>
/// Plain solid and trigger pieces for levels laid out by hand (the test fixtures' corridors and rooms): a
/// floor slab whose top is at a given height, and a sprite with a box or circle collider.
/// </summary>
public static class LevelPieces
{
    private const float FloorThickness = 0.4f;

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
