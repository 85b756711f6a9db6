/*
 * Passes each read straight on to GameArt and keeps no sprite itself, so level pieces such as
 * TestRoom's follow whatever GameArt returns.
 */
using Roomrise.Engine;
using Roomrise.Game.Art;

namespace Roomrise.Game;

/// <summary>The pictures the level's hand-built pieces use.</summary>
internal static class LevelArt
{
    public static Sprite Spike => GameArt.Spike;
    public static Sprite Star => GameArt.Star;
    public static Sprite Turret => GameArt.Turret;
    public static Sprite Bullet => GameArt.Bullet;
    public static Sprite LaunchPad => GameArt.LaunchPad;
    public static Sprite Square => GameArt.Square;
}
