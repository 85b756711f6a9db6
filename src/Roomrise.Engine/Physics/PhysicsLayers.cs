namespace Roomrise.Engine.Physics;

/// <summary>
/// The 32 layers an object can be on (<see cref="GameObject.layer"/>), named in this one place.
/// Layers decide what ground checks see (<see cref="Physics2D.OverlapCircle(System.Numerics.Vector2, float, int)"/>
/// takes a mask of them) and, through <see cref="Physics2D.IgnoreLayerCollision"/>, which pairs may touch.
///
/// Ground:        floors the character stands on and jumps from.
/// Wall:          the solid side walls that turn the character back.
/// Player:        the character.
/// Hazard:        deadly parts (bullets, blades, spikes), all triggers.
/// Trigger:       non-deadly trigger zones: score gates, doors, stars, launch pads, tutorial zones.
/// ConveyorRight: floors that carry the character to the right.
/// ConveyorLeft:  floors that carry the character to the left.
/// The remaining layers are free and unnamed.
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;

    public const int Default = 0;
    public const int Ground = 1;
    public const int Wall = 2;
    public const int Player = 3;
    public const int Hazard = 4;
    public const int Trigger = 5;
    public const int ConveyorRight = 6;
    public const int ConveyorLeft = 7;

    private static readonly string[] names = BuildNames();

    private static string[] BuildNames()
    {
        var n = new string[Count];
        Array.Fill(n, "");
        n[Default] = "Default";
        n[Ground] = "Ground";
        n[Wall] = "Wall";
        n[Player] = "Player";
        n[Hazard] = "Hazard";
        n[Trigger] = "Trigger";
        n[ConveyorRight] = "ConveyorRight";
        n[ConveyorLeft] = "ConveyorLeft";
        return n;
    }

    /// <summary>The name of a layer ("" for an unnamed or out-of-range one).</summary>
    public static string NameOf(int layer) => (uint)layer < Count ? names[layer] : "";

    /// <summary>The layer of that name, or -1.</summary>
    public static int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(names, name);
    }

    /// <summary>The mask bit of a layer; 0 for a layer outside 0..31, which no mask matches.</summary>
    public static int Bit(int layer) => (uint)layer < Count ? 1 << layer : 0;
}
