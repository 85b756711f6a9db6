using System.Numerics;

namespace Roomrise.Engine;

/// <summary>A rectangle of a texture (pixels, origin top-left), with a pivot (0..1, origin bottom-left) and a scale.</summary>
public sealed class Sprite
{
    public Texture2D texture { get; }
    public RectInt rect { get; }
    /// <summary>Normalised pivot: (0.5, 0.5) is the centre, (0.5, 0) the middle of the bottom edge.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public string name { get; set; }

    public Sprite(Texture2D texture, RectInt rect, Vector2 pivot, float pixelsPerUnit, string? name = null)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.name = name ?? texture.Name;
    }

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit) =>
        new(texture, new RectInt(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
}

public readonly record struct RectInt(int x, int y, int width, int height);
