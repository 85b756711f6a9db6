using System.Numerics;

namespace Roomrise.Game.Gameplay.Tower;

/// <summary>
/// The "rooms" preview (--preview rooms): every room template of both lists, four at a time stacked as in
/// the tower, live (turrets firing, blades going round), each labelled with its list, number and band.
/// The pages turn every 4 s; the left and right arrow keys turn them by hand.
/// </summary>
public sealed class RoomsPreview : Behaviour
{
    public const int PerPage = 4;
    public const float PageSeconds = 4f;

    private readonly List<(RoomData data, Template template, string list, int index)> rooms = new();
    private readonly List<GameObject> shown = new();
    private readonly List<Text> labels = new();
    private Canvas? canvas;
    private int page;
    private float left;
    private Color hazard, background;

    public static void Build()
    {
        var palette = PaletteTable.Get(0);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = Tuning.ViewHalfHeight;
        cam.backgroundColor = palette.BackgroundColor;
        cam.transform.position = new Vector3(0f, PerPage * RoomBuilder.Height / 2f, -10f);
        var preview = new GameObject("RoomsPreview").AddComponent<RoomsPreview>();
        preview.hazard = palette.ObstacleColor;
        preview.background = palette.BackgroundColor;
        // the level's two tall side walls, which every room stands between
        foreach (float x in new[] { -RoomBuilder.HalfWidth - 0.25f, RoomBuilder.HalfWidth + 0.25f })
        {
            var wall = new GameObject("SideWall");
            wall.transform.position = new Vector3(x, PerPage * RoomBuilder.Height / 2f, 0f);
            wall.transform.localScale = new Vector3(0.5f, 40f, 1f);
            var sr = wall.AddComponent<SpriteRenderer>();
            sr.sprite = GameArt.Square;
            sr.color = palette.ObstacleColor;
        }
        preview.canvas = WidgetFactory.CreateCanvas("Labels");
    }

    protected override void Start()
    {
        for (int i = 0; i < RoomLibrary.RightRooms.Count; i++) rooms.Add((RoomLibrary.RightRooms[i], RoomLibrary.RightTemplates[i], "right", i));
        for (int i = 0; i < RoomLibrary.LeftRooms.Count; i++) rooms.Add((RoomLibrary.LeftRooms[i], RoomLibrary.LeftTemplates[i], "left", i));
        Show(0);
    }

    private int Pages => (rooms.Count + PerPage - 1) / PerPage;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.RightArrow)) Show(page + 1);
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) Show(page - 1);
        else if ((left -= Time.deltaTime) <= 0f) Show(page + 1);
        // no game manager here: the hazards take the palette's colour as the level's would
        foreach (var o in GameObject.FindGameObjectsWithTag(Tags.Obstacle))
            if (o.GetComponent<SpriteRenderer>() is { } sr) sr.color = hazard;
    }

    private void Show(int next)
    {
        page = ((next % Pages) + Pages) % Pages;
        left = PageSeconds;
        foreach (var go in shown) Destroy(go);
        // stars and bullets are made without a parent: they go with their page
        foreach (var go in GameObject.FindGameObjectsWithTag(Tags.Star)) Destroy(go);
        foreach (var go in GameObject.FindGameObjectsWithTag(Tags.Obstacle))
            if (go.transform.parent is null) Destroy(go);
        foreach (var t in labels) Destroy(t.gameObject);
        shown.Clear();
        labels.Clear();
        for (int k = 0; k < PerPage; k++)
        {
            int i = page * PerPage + k;
            if (i >= rooms.Count) break;
            var (data, template, _, index) = rooms[i];
            float y = k * RoomBuilder.Height;
            var room = Instantiate(template, new Vector3(0f, y, 0f), 0f, null);
            shown.Add(room);
            // what the level's background colour would give the room's masked sprites
            foreach (var mask in room.GetComponentsInChildren<BackgroundMaskSpriteScript>())
                if (mask.GetComponent<SpriteRenderer>() is { } m) m.color = background;
            string band = RoomLibrary.Band(index) switch { 0 => "gentle", 1 => "varied", _ => "hardest" };
            var label = WidgetFactory.CreateText("Label" + k, canvas!.transform, WidgetFactory.Center,
                new Vector2(0f, (y + 2.65f - PerPage * RoomBuilder.Height / 2f) * 1920f / (2f * Tuning.ViewHalfHeight)), new Vector2(1000f, 70f),
                // short enough to stand inside the room: the name says the list and the number
                $"{data.Name}  {band}", 44, hazard.WithAlpha(0.6f));
            label.raycastTarget = false;
            labels.Add(label);
        }
    }
}
