using System.Numerics;

namespace Roomrise.Engine.Drawing;

/// <summary>
/// Where a camera looks at draw time: centre and rotation with the shake applied, half sizes in world units.
/// Maps world points to game-view pixels and back.
/// </summary>
public readonly struct CameraView
{
    public readonly Vector2 Center;
    /// <summary>Rotation in degrees, anticlockwise.</summary>
    public readonly float Rotation;
    public readonly float HalfWidth, HalfHeight;
    public readonly float Cos, Sin;

    public CameraView(Vector2 center, float rotationDegrees, float halfWidth, float halfHeight)
    {
        Center = center;
        Rotation = rotationDegrees;
        HalfWidth = halfWidth;
        HalfHeight = halfHeight;
        float r = rotationDegrees * Mathf.Deg2Rad;
        Cos = MathF.Cos(r);
        Sin = MathF.Sin(r);
    }

    /// <summary>The view's right and up directions in the world.</summary>
    public Vector2 Right => new(Cos, Sin);
    public Vector2 Up => new(-Sin, Cos);

    /// <summary>The axis-aligned box around the (possibly turned) view.</summary>
    public void Aabb(out Vector2 min, out Vector2 max)
    {
        float hx = MathF.Abs(Cos) * HalfWidth + MathF.Abs(Sin) * HalfHeight;
        float hy = MathF.Abs(Sin) * HalfWidth + MathF.Abs(Cos) * HalfHeight;
        min = new Vector2(Center.X - hx, Center.Y - hy);
        max = new Vector2(Center.X + hx, Center.Y + hy);
    }

    /// <summary>True when a world box overlaps the turned view rectangle (separating axes: the world's and the view's).</summary>
    public bool Overlaps(float minX, float minY, float maxX, float maxY, in Vector2 viewMin, in Vector2 viewMax)
    {
        if (maxX < viewMin.X || minX > viewMax.X || maxY < viewMin.Y || minY > viewMax.Y) return false;
        float cx = (minX + maxX) * 0.5f - Center.X, cy = (minY + maxY) * 0.5f - Center.Y;
        float ex = (maxX - minX) * 0.5f, ey = (maxY - minY) * 0.5f;
        float ac = MathF.Abs(Cos), asn = MathF.Abs(Sin);
        // on the view's right axis
        if (MathF.Abs(cx * Cos + cy * Sin) > HalfWidth + ex * ac + ey * asn) return false;
        // on the view's up axis
        if (MathF.Abs(-cx * Sin + cy * Cos) > HalfHeight + ex * asn + ey * ac) return false;
        return true;
    }

    /// <summary>World to game-view pixels with the origin at the view's top-left and y down (how the window draws).</summary>
    public Matrix3x2 WorldToPixelsTopDown(int viewWidth, int viewHeight)
    {
        float ppu = viewHeight / (2f * HalfHeight);
        // translate to the centre, undo the camera's turn, scale to pixels with y flipped, move the origin to top-left
        return Matrix3x2.CreateTranslation(-Center.X, -Center.Y)
               * Matrix3x2.CreateRotation(-Rotation * Mathf.Deg2Rad)
               * Matrix3x2.CreateScale(ppu, -ppu)
               * Matrix3x2.CreateTranslation(viewWidth * 0.5f, viewHeight * 0.5f);
    }

    /// <summary>A world point in game-view pixels, origin bottom-left, y up.</summary>
    public Vector2 WorldToScreen(Vector2 world, int viewWidth, int viewHeight)
    {
        float ppu = viewHeight / (2f * HalfHeight);
        float dx = world.X - Center.X, dy = world.Y - Center.Y;
        float lx = dx * Cos + dy * Sin, ly = -dx * Sin + dy * Cos;
        return new Vector2(viewWidth * 0.5f + lx * ppu, viewHeight * 0.5f + ly * ppu);
    }

    /// <summary>A game-view pixel (origin bottom-left, y up) as a world point.</summary>
    public Vector2 ScreenToWorld(Vector2 screen, int viewWidth, int viewHeight)
    {
        float upp = 2f * HalfHeight / viewHeight;
        float lx = (screen.X - viewWidth * 0.5f) * upp, ly = (screen.Y - viewHeight * 0.5f) * upp;
        return new Vector2(Center.X + lx * Cos - ly * Sin, Center.Y + lx * Sin + ly * Cos);
    }
}
