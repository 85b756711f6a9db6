using Roomrise.Engine;

namespace Roomrise.Game.Tests.Tutorial;

/// <summary>Stands for the room spawner on its holder: laid out disabled, it counts the frames it runs.</summary>
public sealed class SpawnerProbe : Behaviour
{
    public int Frames;

    protected override void Update() => Frames++;
}
