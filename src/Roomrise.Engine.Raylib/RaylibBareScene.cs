using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Roomrise.Engine.Raylib;

/// <summary>A frame of plain Raylib-cs calls: rectangles, tinted turned sprites and two texts (see <see cref="IGameBackend.BareScene"/>).</summary>
internal sealed class RaylibBareScene : IBareScene
{
    private const int ViewW = 540, ViewH = 960;
    private readonly int count;
    private readonly Raylib_cs.Texture2D sprite;
    private readonly RenderTexture2D target;
    private int frame;

    public RaylibBareScene(int count)
    {
        this.count = Math.Max(1, count);
        var image = RL.GenImageColor(64, 64, Raylib_cs.Color.White);
        sprite = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        target = RL.LoadRenderTexture(ViewW, ViewH);
    }

    public void Frame(bool viaTarget)
    {
        frame++;
        if (viaTarget)
        {
            RL.BeginTextureMode(target);
            Scene();
            RL.EndTextureMode();
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            float sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
            float scale = MathF.Min(sw / ViewW, sh / ViewH);
            float w = ViewW * scale, h = ViewH * scale;
            RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, ViewW, -ViewH), new Rectangle((sw - w) / 2, (sh - h) / 2, w, h),
                Vector2.Zero, 0, Raylib_cs.Color.White);
            RL.EndDrawing();
        }
        else
        {
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            float sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
            float scale = MathF.Min(sw / ViewW, sh / ViewH);
            float w = ViewW * scale, h = ViewH * scale;
            // the view straight into the letterboxed viewport: a scissor and a camera scale
            RL.BeginScissorMode((int)((sw - w) / 2), (int)((sh - h) / 2), (int)w, (int)h);
            RL.BeginMode2D(new Camera2D(new Vector2((sw - w) / 2, (sh - h) / 2), Vector2.Zero, 0, scale));
            Scene();
            RL.EndMode2D();
            RL.EndScissorMode();
            RL.EndDrawing();
        }
    }

    private void Scene()
    {
        RL.ClearBackground(new Raylib_cs.Color(40, 44, 60, 255));
        for (int i = 0; i < count; i++)
        {
            int x = (i * 97) % (ViewW - 40), y = (i * 53 + frame) % (ViewH - 40);
            RL.DrawRectangle(x, y, 40, 12, new Raylib_cs.Color(200, 80, 90, 255));
            RL.DrawTexturePro(sprite, new Rectangle(0, 0, 64, 64), new Rectangle(ViewW - x, ViewH - y, 30, 30), new Vector2(15, 15),
                (frame + i) % 360, new Raylib_cs.Color(90, 200, 120, 255));
        }
        RL.DrawText("12", ViewW / 2 - 20, 60, 72, Raylib_cs.Color.White);
        RL.DrawText("TAP TO JUMP", ViewW / 2 - 150, ViewH - 120, 40, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        RL.UnloadRenderTexture(target);
        RL.UnloadTexture(sprite);
    }
}
