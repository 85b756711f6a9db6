using System.Numerics;

namespace Roomrise.Game.Art;

/// <summary>
/// The game's sprites, all painted in code the first time they are asked for and shared after that.
/// The level's shapes are white and grey so a SpriteRenderer's colour (the palette) recolours them;
/// characters keep their own colours. Sizes are in world units; pivots are at the centre unless noted.
/// </summary>
public static class GameArt
{
    public const int CharacterCount = CharacterTable.Count;
    /// <summary>Frames of a conveyor's stripe cycle; showing them in turn moves the stripes one period.</summary>
    public const int ConveyorFrames = 8;

    /// <summary>The trigger of a character's revive animation, and how long it plays (the invincibility).</summary>
    public const string RevivedTrigger = "RevivedTrigger";
    public const float ReviveSeconds = 5f;
    /// <summary>The trigger that shuts a door.</summary>
    public const string CloseDoorTrigger = "CloseDoor";
    public const float CloseDoorSeconds = 0.3f;

    private static Sprite? glow, chunk;
    private static Sprite? square, sideWall, spike, turret, midTurret, bullet, blade, pathDot, launchPad, star, door, background;
    private static Sprite? goldStar, iceStar, greenPad, pinkPad;
    private static readonly Sprite?[] characters = new Sprite?[CharacterCount];
    private static readonly Sprite?[] masks = new Sprite?[CharacterCount];
    private static readonly Sprite?[] conveyors = new Sprite?[ConveyorFrames * 2];
    private static readonly object gate = new();

    /// <summary>White, 1 x 1 unit (64 px a unit): floors and room walls, tinted.</summary>
    public static Sprite Square => Once(ref square, () => HazardArt.Plain("Square"));
    /// <summary>White, 1 x 1 unit, pivot at the middle of the bottom edge, so scaling y grows it upward.</summary>
    public static Sprite SideWall => Once(ref sideWall, () => HazardArt.Plain("SideWall", 0f));
    /// <summary>A spike, 1 x 1 unit, point up, its base on the bottom edge.</summary>
    public static Sprite Spike => Once(ref spike, HazardArt.Spike);
    /// <summary>A turret, 1 x 1 unit, firing along +x: its muzzle is at (0.5, 0) in its own units.</summary>
    public static Sprite Turret => Once(ref turret, HazardArt.Turret);
    /// <summary>A turret with muzzles at (-0.5, 0) and (0.5, 0), 1 x 1 unit.</summary>
    public static Sprite MidTurret => Once(ref midTurret, HazardArt.MidTurret);
    /// <summary>A bullet, 0.375 x 0.25 units, nose along +x.</summary>
    public static Sprite Bullet => Once(ref bullet, HazardArt.Bullet);
    /// <summary>A saw blade, 1 unit across.</summary>
    public static Sprite Blade => Once(ref blade, HazardArt.Blade);
    /// <summary>A small ring, 0.25 units, for the points of a blade's path.</summary>
    public static Sprite PathDot => Once(ref pathDot, HazardArt.PathDot);
    /// <summary>A launch pad, 1 x 0.5 units.</summary>
    public static Sprite LaunchPad => Once(ref launchPad, HazardArt.LaunchPad);
    /// <summary>A star, 1 x 1 unit picture (the star is 0.84 across).</summary>
    public static Sprite Star => Once(ref star, HazardArt.Star);
    /// <summary>
    /// The star the character collects, 1 x 1 unit picture, in its own colours (draw it untinted): gold with a dark
    /// rim, or ice-blue on palettes whose hazards or background are gold-like, so a star never reads as a hazard
    /// and stands out on light and dark backgrounds alike.
    /// </summary>
    public static Sprite StarPickup(PaletteData palette) => StarLooksIcy(palette)
        ? iceStar ?? Once(ref iceStar, () => HazardArt.StarPickup(IceStar.body, IceStar.rim, IceStar.light, "IceStar"))
        : goldStar ?? Once(ref goldStar, () => HazardArt.StarPickup(GoldStar.body, GoldStar.rim, GoldStar.light, "GoldStar"));

    /// <summary>
    /// The launch pad in its own colours (draw it untinted): green inside a dark rim, which reads on light and
    /// dark backgrounds and tells a helper from the hazards; pink where the hazards themselves are green.
    /// </summary>
    public static Sprite LaunchPadColoured(PaletteData palette) => GreenLike(palette.ObstacleColor)
        ? pinkPad ?? Once(ref pinkPad, () => HazardArt.LaunchPad(PinkPad.body, PinkPad.rim, "LaunchPadPink"))
        : greenPad ?? Once(ref greenPad, () => HazardArt.LaunchPad(GreenPad.body, GreenPad.rim, "LaunchPadGreen"));

    /// <summary>The launch pad for the palette in use now.</summary>
    public static Sprite LaunchPadColouredNow() => LaunchPadColoured(PaletteTable.InUse());

    internal static readonly (Color body, Color rim) GreenPad = (Color.FromHex("#3DDC84"), Color.FromHex("#06251A"));
    internal static readonly (Color body, Color rim) PinkPad = (Color.FromHex("#FF6FB5"), Color.FromHex("#3A0A22"));

    /// <summary>The body and rim colours of the launch pad on <paramref name="palette"/>.</summary>
    internal static (Color body, Color rim) PadColours(PaletteData palette) => GreenLike(palette.ObstacleColor) ? PinkPad : GreenPad;

    /// <summary>The collectible star for the palette in use now.</summary>
    public static Sprite StarPickupNow() => StarPickup(PaletteTable.InUse());

    internal static readonly (Color body, Color rim, Color light) GoldStar =
        (Color.FromHex("#FFC83D"), Color.FromHex("#3D2A05"), Color.FromHex("#FFF1B8"));
    internal static readonly (Color body, Color rim, Color light) IceStar =
        (Color.FromHex("#7AEBFF"), Color.FromHex("#0B2E44"), Color.FromHex("#E8FCFF"));

    /// <summary>The body and rim colours of the star on <paramref name="palette"/>.</summary>
    internal static (Color body, Color rim) StarColours(PaletteData palette)
    {
        var look = StarLooksIcy(palette) ? IceStar : GoldStar;
        return (look.body, look.rim);
    }

    // a saturated, bright colour between orange and yellow would take the gold star's look
    private static bool StarLooksIcy(PaletteData palette) => GoldLike(palette.ObstacleColor) || GoldLike(palette.BackgroundColor);

    private static bool GoldLike(Color c) => Hue(c) is >= 15f and <= 70f;
    private static bool GreenLike(Color c) => Hue(c) is >= 85f and <= 170f;

    /// <summary>The hue in degrees of a bright, saturated colour; -1 for pale, dark or grey ones, which no pick avoids.</summary>
    private static float Hue(Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        if (max < 0.6f || max - min < 0.45f * max) return -1f;
        float hue = max == c.r ? 60f * ((c.g - c.b) / (max - min)) : max == c.g ? 60f * (2f + (c.b - c.r) / (max - min)) : 60f * (4f + (c.r - c.g) / (max - min));
        return hue < 0f ? hue + 360f : hue;
    }

    /// <summary>A door leaf, 1 x 0.25 units, floor-like so a shut door reads as floor.</summary>
    public static Sprite Door => Once(ref door, HazardArt.Door);
    /// <summary>White, 1 x 1 unit: the level's background, tinted with the palette's background colour.</summary>
    public static Sprite Background => Once(ref background, () => HazardArt.Plain("Background"));

    /// <summary>Character <paramref name="index"/> (0 to 50), 1 x 1 unit, facing +x, in its own colours.</summary>
    public static Sprite Character(int index)
    {
        CheckCharacter(index);
        // the cached sprite is returned before any closure is made: callers may ask every frame
        return characters[index] ?? MakeCharacter(index);
    }

    private static Sprite MakeCharacter(int index) => Once(ref characters[index], () => PaintCharacter(index));

    private static Sprite PaintCharacter(int index)
    {
        var name = $"Character{index}";
        var tex = CharacterPainter.Paint(CharacterTable.Get(index), name);
        return new Sprite(tex, new RectInt(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), CharacterPainter.Ppu, name);
    }

    public static string CharacterName(int index)
    {
        CheckCharacter(index);
        return CharacterTable.Get(index).Name;
    }

    /// <summary>The shape of character <paramref name="index"/> in white, a little larger than it, same size and pivot.</summary>
    public static Sprite BackgroundMask(int characterIndex)
    {
        CheckCharacter(characterIndex);
        return masks[characterIndex] ?? MakeMask(characterIndex);
    }

    /// <summary>
    /// The shape to show behind <paramref name="skin"/>: its white silhouette when it is one of the characters
    /// (a tint then gives the shape in one colour), else the sprite itself.
    /// </summary>
    public static Sprite? SilhouetteOf(Sprite? skin)
    {
        if (skin is null) return null;
        for (int i = 0; i < CharacterCount; i++)
            if (ReferenceEquals(characters[i], skin)) return BackgroundMask(i);
        return skin;
    }

    private static Sprite MakeMask(int characterIndex) => Once(ref masks[characterIndex], () => PaintMask(characterIndex));

    private static Sprite PaintMask(int characterIndex)
    {
        var name = $"BackgroundMask{characterIndex}";
        var tex = CharacterPainter.PaintMask(CharacterTable.Get(characterIndex), name);
        return new Sprite(tex, new RectInt(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), CharacterPainter.Ppu, name);
    }

    /// <summary>Frame <paramref name="frame"/> (0 to <see cref="ConveyorFrames"/> - 1) of a conveyor tile, 1 x 0.25 units, joining its copies side by side.</summary>
    public static Sprite Conveyor(bool right, int frame)
    {
        if ((uint)frame >= ConveyorFrames)
            throw new ArgumentOutOfRangeException(nameof(frame), frame, $"conveyor frames are 0 to {ConveyorFrames - 1}");
        int slot = (right ? ConveyorFrames : 0) + frame;
        return conveyors[slot] ?? MakeConveyor(right, frame, slot);
    }

    private static Sprite MakeConveyor(bool right, int frame, int slot) =>
        Once(ref conveyors[slot], () => HazardArt.Conveyor(right, frame, ConveyorFrames));

    /// <summary>A soft white disc 1.5 units across, for glows.</summary>
    public static Sprite Glow => Once(ref glow, HazardArt.Glow);

    /// <summary>A white disc with a dark rim: the pieces of a character's death burst.</summary>
    internal static Sprite Chunk => Once(ref chunk, HazardArt.Chunk);

    /// <summary>
    /// Gives a character skin (an object with a SpriteRenderer) the revive animation behind
    /// "RevivedTrigger": for <see cref="ReviveSeconds"/> it blinks, quickly at first and slower towards
    /// the end so the player sees the invincibility running out, with a glow in the palette's obstacle
    /// colour pulsing behind it. Uses the object's Animator, adding one when it has none.
    /// </summary>
    public static Animator AddReviveAnimation(GameObject character)
    {
        var skin = character.GetComponent<SpriteRenderer>();
        var glowObject = new GameObject("ReviveGlow", character.transform);
        var glowRenderer = glowObject.AddComponent<SpriteRenderer>();
        glowRenderer.sprite = Glow;
        glowRenderer.sortingOrder = (skin?.sortingOrder ?? 0) - 1;
        glowRenderer.color = Color.clear;
        glowObject.SetActive(false);

        var blinks = new List<Keyframe>();
        float t = 0f;
        for (float period = 0.16f; t + period <= ReviveSeconds - 0.05f; period = Math.Min(0.5f, period * 1.06f))
        {
            blinks.Add(new Keyframe(t, 1f));
            blinks.Add(new Keyframe(t + period * 0.45f, 1f));
            blinks.Add(new Keyframe(t + period * 0.5f, 0.3f));
            blinks.Add(new Keyframe(t + period * 0.95f, 0.3f));
            t += period;
        }
        blinks.Add(new Keyframe(t, 1f));
        blinks.Add(new Keyframe(ReviveSeconds, 1f));

        var pulse = new List<Keyframe>();
        for (float p = 0f; p < ReviveSeconds - 0.4f; p += 0.8f)
        {
            pulse.Add(new Keyframe(p, 0.25f));
            pulse.Add(new Keyframe(p + 0.4f, 0.7f));
        }
        pulse.Add(new Keyframe(ReviveSeconds - 0.4f, 0.25f));
        pulse.Add(new Keyframe(ReviveSeconds, 0f));

        var clip = new AnimationClip("Revived") { length = ReviveSeconds };
        clip.Add(new AnimationTrack(null, AnimatedProperty.SpriteAlpha, blinks.ToArray()));
        clip.Add(new AnimationTrack("ReviveGlow", AnimatedProperty.Active,
            new Keyframe(0f, 1f), new Keyframe(ReviveSeconds - 0.02f, 1f), new Keyframe(ReviveSeconds, 0f)));
        // the glow takes the palette in use when it plays, so it reads on every background
        clip.Add(new AnimationTrack("ReviveGlow", (go, alpha) =>
        {
            if (go.GetComponent<SpriteRenderer>() is { } r) r.color = ObstacleColourNow().WithAlpha(alpha);
        }, pulse.ToArray()));

        var animator = character.GetComponent<Animator>() ?? character.AddComponent<Animator>();
        animator.AddTrigger(RevivedTrigger, clip);
        return animator;
    }

    /// <summary>
    /// Gives a door the "CloseDoor" animation: its child <paramref name="leafPath"/> (the piece that fills
    /// the gap, hidden while the door is open) is shown and grows across the gap along its x axis over
    /// <see cref="CloseDoorSeconds"/>, ending at the scale it was built with. Give the leaf a pivot on the
    /// wall's side so it slides out of the wall. Uses the door's Animator, adding one when it has none.
    /// </summary>
    public static Animator AddCloseDoorAnimation(GameObject door, string leafPath = "Leaf")
    {
        var leaf = door.transform.Find(leafPath)
            ?? throw new ArgumentException($"the door \"{door.name}\" has no child \"{leafPath}\"", nameof(leafPath));
        float full = leaf.localScale.X;
        leaf.gameObject.SetActive(false);
        var clip = new AnimationClip("CloseDoor")
            .Add(new AnimationTrack(leafPath, AnimatedProperty.Active, new Keyframe(0f, 1f)))
            .Add(new AnimationTrack(leafPath, AnimatedProperty.LocalScaleX,
                new Keyframe(0f, full * 0.1f), new Keyframe(CloseDoorSeconds * 0.8f, full * 1.04f), new Keyframe(CloseDoorSeconds, full)));
        var animator = door.GetComponent<Animator>() ?? door.AddComponent<Animator>();
        animator.AddTrigger(CloseDoorTrigger, clip);
        return animator;
    }

    /// <summary>The obstacle colour of the palette in use, read from the settings store now.</summary>
    internal static Color ObstacleColourNow() => PaletteTable.InUse().ObstacleColor;

    private static void CheckCharacter(int index)
    {
        if ((uint)index >= CharacterCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"characters are numbered 0 to {CharacterCount - 1}");
    }

    // Sprites are painted on first use; the lock lets a loading thread warm them up beside the game.
    private static Sprite Once(ref Sprite? slot, Func<Sprite> make)
    {
        if (slot is { } ready) return ready;
        lock (gate) return slot ??= make();
    }
}
