using System.Numerics;

namespace Roomrise.Game.Scenes;

/// <summary>
/// "GameScene": the palettes, the camera, the background, the growing side walls, the start floor and
/// the room spawner, the tutorial's rooms, the camera follower, the character, the game manager, the score
/// labels, the end-of-run screens and the tutorial's windows.
/// </summary>
public static class GameScene
{
    /// <summary>Where the character starts: on the ground floor, in the middle.</summary>
    public static readonly Vector3 Start = new(0f, Tuning.PlayerRadius + 0.01f, 0f);

    public static void Build()
    {
        // a run starts here, before anything draws a random number: it gets a seed of its own and is recorded
        // (the tower of the day when the daily climb is chosen)
        var runs = Runs.Of(GameEngine.Current);
        DailyClimb.Of(GameEngine.Current).Arm(runs);
        runs.Begin();
        // started on its own (for development) the level makes the program-wide objects the splash would have
        PersistentServices.Build();
        var palettes = BuildPalettes();
        int current = PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_PALETTE);
        var palette = (uint)current < (uint)palettes.Count ? palettes[current] : palettes[0];

        var cameraObject = new GameObject("Main Camera");
        cameraObject.transform.position = new Vector3(0f, 4.5f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = Tuning.ViewHalfHeight;
        camera.backgroundColor = palette.BackgroundColor;

        // the background rides with the camera so it always fills the view, turned or not
        var background = Sprite("Background", cameraObject.transform, GameArt.Background, new Vector3(0f, 0f, 10f), new Vector2(BackgroundSpan, BackgroundSpan), -100);
        // laid out in the palette's colour: rooms built with the scene copy it before the game manager's start
        background.GetComponent<SpriteRenderer>()!.color = palette.BackgroundColor;
        var downLeak = Sprite("DownLeakMask", null, GameArt.Square, new Vector3(0f, -4.4f, 0f), new Vector2(12f, 8f), 3);
        downLeak.GetComponent<SpriteRenderer>()!.color = palette.BackgroundColor;

        float wallX = Tuning.RoomHalfWidth + RoomBuilder.WallThickness / 2f;
        var rWall = SideWall("RWall", wallX, palette.ObstacleColor, palette.WallColor);
        var lWall = SideWall("LWall", -wallX, palette.ObstacleColor, palette.WallColor);

        TowerStart.BuildStartFloor(palette.ObstacleColor);
        // laid out off: the tutorial switches it on for a normal run and climbs its own rooms otherwise
        var spawner = TowerStart.BuildSpawner();
        spawner.enabled = false;
        var tutorialRooms = TutorialRooms.Build();

        var skins = new List<Sprite>(GameArt.CharacterCount);
        for (int i = 0; i < GameArt.CharacterCount; i++) skins.Add(GameArt.Character(i));
        var player = CharacterBuilder.Build(Start, skins);
        player.DoubleJumpParticles = GameEffects.DoubleJumpPuff;
        player.Deathparticles = GameEffects.DeathBurst;
        player.starCollectionPrefab = GameEffects.StarBurst;
        player.JumpSfx = GameSounds.Jump;
        player.JumpPadSfx = GameSounds.LaunchPad;
        player.DeathSfx = GameSounds.Death;
        player.CoinSfx = GameSounds.Star;

        // behind the skin and a little larger: the character cuts its outline out of whatever it passes
        var follow = cameraObject.AddComponent<CameraScript>();
        follow.offset = new Vector3(0f, 3f, -10f);
        follow.FollowTransform = player.transform;

        var mask = Sprite("BackgroundMask", player.transform, null, Vector3.Zero, new Vector2(Tuning.PlayerRadius * 2.5f), 19);

        var managerObject = new GameObject("GameManager");
        var sfx = managerObject.AddComponent<AudioSource>();
        sfx.playOnAwake = false;
        // the character plays through the manager's source: it follows the sound setting and outlives the character
        player.InGameAudioSource = sfx;

        var canvasObject = new GameObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var ink = palette.ObstacleColor;
        // the counters sit in a band of their own along the top edge, in the walls' ink, so they never lie over a
        // ledge, a star or a launch pad in the middle of the view and read the same over every palette
        var back = palette.BackgroundColor;
        WidgetFactory.CreateImage("CounterBand", canvasObject.transform, new Vector2(0.5f, 1f), new Vector2(0f, -CounterBandHeight / 2f),
            new Vector2(Canvas.DefaultReferenceResolution.X, CounterBandHeight), ink).raycastTarget = false;
        // the manager gives the shadow the palette's colour; a faint copy below the number gives it depth
        var scoreText = WidgetFactory.CreateText("ScoreText", canvasObject.transform, new Vector2(0.5f, 1f), new Vector2(0f, -CounterBandHeight / 2f), new Vector2(600f, CounterBandHeight),
            "0", TextStyle.BoldLabel(112, back).WithShadow(new Vector2(0f, -8f), ink));
        // the stars' own look: the counter is plainly theirs
        var starIcon = WidgetFactory.CreateShape("StarIcon", canvasObject.transform, new Vector2(1f, 1f), new Vector2(-80f, -CounterBandHeight / 2f), new Vector2(84f, 84f),
            Color.white, sprite: GameArt.StarPickupNow());
        starIcon.preserveAspect = true;
        var starText = WidgetFactory.CreateText("StarCountText", canvasObject.transform, new Vector2(1f, 1f), new Vector2(-230f, -CounterBandHeight / 2f), new Vector2(200f, 100f),
            "0", TextStyle.BoldLabel(72, back) with { Alignment = TextAnchor.MiddleRight });

        var manager = managerObject.AddComponent<GameManager>();
        managerObject.AddComponent<RunRecorder>().Player = player.gameObject;
        manager.Background = background;
        manager.BackgroundMask = mask;
        manager.DownLeakMask = downLeak;
        manager.RWall = rWall;
        manager.LWall = lWall;
        manager.ScoreText = scoreText;
        manager.currentstarScoreText = starText;
        manager.PlayerSkinObjects = CharacterBuilder.Skins(player);
        manager.ColorPalettes = palettes;
        manager.MenuAudioSfxSource = sfx;
        manager.ButtonclickSfx = GameSounds.ButtonClick;
        manager.CoinPickSfx = GameSounds.GameOverReveal;
        GameOverScreens.Build(manager, player.gameObject);
        TutorialScreens.Build(spawner.gameObject, tutorialRooms);
        // the rate lies in the counters' band: written in the counters' colour, and kept out of the screens'
        // recolouring, which would paint it in the band's own ink
        MenuScene.BuildFrameRate(canvasObject.transform, new MenuScene.Look(ink, back), tag: null);
        PauseScreen.Build(PaletteTable.InUse(), player.gameObject);
    }

    /// <summary>Height of the counters' band along the top of the view, in reference pixels (of 1920).</summary>
    public const float CounterBandHeight = 150f;

    private static List<ColorPalette> BuildPalettes()
    {
        var root = new GameObject("ColorPalettes");
        var list = new List<ColorPalette>(PaletteTable.Count);
        foreach (var data in PaletteTable.All)
        {
            var p = new GameObject(data.Name, root.transform).AddComponent<ColorPalette>();
            p.BackgroundColor = data.BackgroundColor;
            p.ObstacleColor = data.ObstacleColor;
            p.WallColor = data.WallColor;
            list.Add(p);
        }
        return list;
    }

    /// <summary>Low enough that no view of the start floor (shaken or turned) reaches below the walls.</summary>
    private const float WallFoot = -12f;

    /// <summary>
    /// A side wall standing below the ground floor, its picture growing upward as the game manager stretches
    /// it: the wall itself in the palette's obstacle colour, and beyond it, as far as any view reaches, the
    /// tower's outside in the palette's wall colour. The solid part is a fixed, very tall body of its own: a
    /// collider stretched every frame would be rebuilt in the physics world every frame.
    /// </summary>
    private static Transform SideWall(string name, float x, Color color, Color outside)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, WallFoot, 0f);
        float outward = MathF.Sign(x);
        // the manager stretches the wall by the game clock (t + 10); four units per unit of that keeps the
        // top of the wall well above the quickest climb (about two units a second). Both pictures lie over the
        // bullets, which fly on through the walls: a shot goes into the wall and is gone.
        WallPicture(go.transform, "Art", 0f, RoomBuilder.WallThickness, color, Tags.Structure);
        WallPicture(go.transform, "Outside", outward * (RoomBuilder.WallThickness + OutsideWidth) / 2f, OutsideWidth, outside, Tags.Outside);

        var body = new GameObject(name + "Body");
        body.tag = Tags.Wall;
        body.layer = PhysicsLayers.Wall;
        body.transform.position = new Vector3(x, WallFoot, 0f);
        var box = body.AddComponent<BoxCollider2D>();
        box.size = new Vector2(RoomBuilder.WallThickness, WallHeight);
        box.offset = new Vector2(0f, WallHeight / 2f);
        return go.transform;
    }

    private static void WallPicture(Transform wall, string name, float x, float width, Color color, string tag)
    {
        var art = new GameObject(name, wall);
        art.tag = tag;
        art.transform.localPosition = new Vector3(x, 0f, 0f);
        art.transform.localScale = new Vector3(width, WallRisePerSecond, 1f);
        var sprite = art.AddComponent<SpriteRenderer>();
        sprite.sprite = GameArt.SideWall;
        sprite.color = color;
        sprite.sortingOrder = 7;
    }

    /// <summary>
    /// Wide enough to fill the view beside the tower wherever the camera is, turned too (crazy mode): the
    /// view's corners reach its half-diagonal (8.6 units) from the camera, which stays inside the tower.
    /// </summary>
    private const float OutsideWidth = 12f;

    /// <summary>The background's side: more than the view's diagonal, so a turned view is still filled.</summary>
    private const float BackgroundSpan = 2f * Tuning.ViewHalfHeight * 1.2f;

    /// <summary>World units the wall's picture rises per second of the game clock.</summary>
    private const float WallRisePerSecond = 4f;

    /// <summary>Far more than any run climbs.</summary>
    private const float WallHeight = 100_000f;

    private static GameObject Sprite(string name, Transform? parent, Sprite? art, Vector3 localPosition, Vector2 size, int order)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        go.transform.localScale = new Vector3(size, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = art;
        r.sortingOrder = order;
        return go;
    }
}
