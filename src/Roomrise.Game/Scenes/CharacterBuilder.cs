using System.Numerics;

namespace Roomrise.Game.Scenes;

/// <summary>The character as the level lays it out: body, foot point, ground tests and the skins.</summary>
public static class CharacterBuilder
{
    /// <summary>Layers the character stands and jumps on: floors and both kinds of conveyor.</summary>
    public static int GroundMask => LayerMask.FromLayers(PhysicsLayers.Ground, PhysicsLayers.ConveyorRight, PhysicsLayers.ConveyorLeft);

    private static readonly PhysicsMaterial2D Slick = new("Slick") { friction = 0f };

    /// <summary>Builds the character at <paramref name="position"/>; <paramref name="skins"/> pictures, one per character index.</summary>
    public static PlayerScript Build(Vector3 position, IReadOnlyList<Sprite>? skins = null)
    {
        var go = new GameObject("Player");
        go.tag = Tags.Player;
        go.layer = PhysicsLayers.Player;
        go.transform.position = position;

        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = Tuning.GravityScale;
        rb.freezeRotation = true;
        var body = go.AddComponent<CircleCollider2D>();
        body.radius = Tuning.PlayerRadius;
        // the character's speed is set every step; friction would only eat into it
        body.sharedMaterial = Slick;

        var foot = new GameObject("Foot", go.transform);
        foot.transform.localPosition = new Vector3(0f, Tuning.FootOffset, 0f);

        var player = go.AddComponent<PlayerScript>();
        player.Movespeed = Tuning.Movespeed;
        player.hitIndex = 0;
        player.FootObject = foot.transform;
        player.JumpSpeed = Tuning.JumpSpeed;
        player.JumpIndex = 2;
        player.JumpRadius = Tuning.JumpRadius;
        player.JumpLayer = GroundMask;
        player.LaunchThrust = Tuning.LaunchThrust;
        player.ConvLayerR = LayerMask.FromLayers(PhysicsLayers.ConveyorRight);
        player.convSpeed = Tuning.ConvSpeed;
        player.ConvLayerL = LayerMask.FromLayers(PhysicsLayers.ConveyorLeft);
        // the sound source is the scene's to give: one on the character would fall silent with it at its death

        var skinRoot = new GameObject("Skins", go.transform);
        var roll = skinRoot.AddComponent<PlayerRotationScript>();
        roll.RotateSpeed = Tuning.RotateSpeed;
        roll.isRotatable = true;
        if (skins is not null)
        {
            for (int i = 0; i < skins.Count; i++)
            {
                var skin = new GameObject("Skin" + i, skinRoot.transform);
                skin.transform.localScale = new Vector3(Tuning.PlayerRadius * 2f / skins[i].size.X, Tuning.PlayerRadius * 2f / skins[i].size.Y, 1f);
                var sprite = skin.AddComponent<SpriteRenderer>();
                sprite.sprite = skins[i];
                sprite.sortingOrder = 20;
                GameArt.AddReviveAnimation(skin);
                skin.SetActive(false);
            }
        }
        return player;
    }

    /// <summary>The skin objects, by character index.</summary>
    public static List<GameObject> Skins(PlayerScript player)
    {
        var list = new List<GameObject>();
        var root = player.transform.Find("Skins");
        if (root is null) return list;
        for (int i = 0; i < root.childCount; i++) list.Add(root.GetChild(i).gameObject);
        return list;
    }
}
