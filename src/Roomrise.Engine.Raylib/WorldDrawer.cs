using System.Numerics;
using Raylib_cs;

namespace Roomrise.Engine.Raylib;

/// <summary>Draws the visible set of a render walk into the current target (the game view), in its order.</summary>
public sealed class WorldDrawer
{
    private readonly TextureCache cache;

    public WorldDrawer(TextureCache cache) => this.cache = cache;

    public void Draw(RenderWalk walk, int viewWidth, int viewHeight)
    {
        var worldToPixels = walk.View.WorldToPixelsTopDown(viewWidth, viewHeight);
        Rlgl.DisableBackfaceCulling(); // mirrored sprites and turned cameras reverse the winding
        for (int i = 0; i < walk.Count; i++)
        {
            switch (walk[i])
            {
                case SpriteRenderer s when s.sprite is not null:
                    Quads.DrawSprite(cache, s.sprite, s.transform.localToWorld * worldToPixels, s.color, s.flipX, s.flipY);
                    break;
            }
        }
        Rlgl.SetTexture(0);
    }
}
