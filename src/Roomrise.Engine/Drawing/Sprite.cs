using System.Numerics;

namespace Roomrise.Engine.Drawing;

/// <summary>A rectangle of a texture (pixels, origin top-left), with a pivot (0..1, origin bottom-left) and a scale.</summary>
public sealed class Sprite
{
    public Texture2D texture { get; }
    public RectInt rect { get; }
    /// <summary>Normalised pivot: (0.5, 0.5) is the centre, (0.5, 0) the middle of the bottom edge.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public string name { get; set; }

    /// <summary>Throws <see cref="ArgumentException"/> when the rectangle is empty or not inside the texture.</summary>
    public Sprite(Texture2D texture, RectInt rect, Vector2 pivot, float pixelsPerUnit, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0
            || rect.x + rect.width > texture.width || rect.y + rect.height > texture.height)
            throw new ArgumentException($"sprite rectangle {rect.x},{rect.y} {rect.width}x{rect.height} is not inside the {texture.width}x{texture.height} texture '{texture.Name}'", nameof(rect));
        if (!(pixelsPerUnit > 0) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentException($"pixels per unit must be positive, not {pixelsPerUnit}", nameof(pixelsPerUnit));
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.name = name ?? texture.Name;
    }

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit) =>
        new(texture, new RectInt(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>
    /// A rectangle given from the image's bottom-left corner, y up (how downloaded pictures are cut), turned into
    /// this class's rows-from-the-top rectangle.
    /// </summary>
    public static Sprite FromBottomLeft(Texture2D texture, int x, int y, int width, int height, Vector2 pivot, float pixelsPerUnit, string? name = null) =>
        new(texture, new RectInt(x, texture.height - y - height, width, height), pivot, pixelsPerUnit, name);

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
}

public readonly record struct RectInt(int x, int y, int width, int height);
