namespace Roomrise.Engine.Physics;

/// <summary>A set of layers as 32 bits, one per layer of <see cref="PhysicsLayers"/>; converts to and from int.</summary>
public readonly record struct LayerMask(int value)
{
    public static readonly LayerMask Nothing = new(0);
    public static readonly LayerMask Everything = new(~0);

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => (value & PhysicsLayers.Bit(layer)) != 0;

    /// <summary>The mask of the named layers. An unknown name is a mistake in the caller's data and throws.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = PhysicsLayers.IndexOf(name);
            if (layer < 0) throw new ArgumentException($"no layer is named \"{name}\"", nameof(layerNames));
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The mask of the given layer numbers.</summary>
    public static int FromLayers(params int[] layers)
    {
        int mask = 0;
        foreach (var layer in layers) mask |= PhysicsLayers.Bit(layer);
        return mask;
    }

    public static int NameToLayer(string name) => PhysicsLayers.IndexOf(name);
    public static string LayerToName(int layer) => PhysicsLayers.NameOf(layer);
}
