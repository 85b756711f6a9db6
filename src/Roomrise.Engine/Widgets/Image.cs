namespace Roomrise.Engine.Widgets;

/// <summary>
/// A sprite (or, without one, a flat colour) stretched over the rectangle and tinted by <see cref="Graphic.color"/>.
/// <see cref="fillAmount"/> below 1 shows only part of it, as <see cref="fillMethod"/> says (a countdown ring
/// is a radial fill going from 1 to 0).
/// </summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Sprite? sprite;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    /// <summary>Radial fills sweep clockwise from the origin (else anticlockwise).</summary>
    public bool fillClockwise = true;
    /// <summary>Keep the sprite's shape: draw it as large as fits, centred, instead of stretched.</summary>
    public bool preserveAspect;

    /// <summary>The part shown, held within 0..1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? fill : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The rectangle actually drawn (smaller than <paramref name="r"/> when keeping the sprite's shape).</summary>
    public Rect DrawRect(Rect r)
    {
        if (!preserveAspect || sprite is null || sprite.rect.width <= 0 || sprite.rect.height <= 0 || r.width <= 0 || r.height <= 0) return r;
        float aspect = sprite.rect.width / (float)sprite.rect.height;
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.x + (r.width - w) / 2f, r.y + (r.height - h) / 2f, w, h);
    }
}
