
namespace Roomrise.Game.Gameplay.Tower;

/// <summary>A spike. The death itself comes from its "Obstacle" tag through the character; this only notes it.</summary>
public sealed class SpikeScript : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.CompareTag(Tags.Player)) Log.Info("Game Over");
    }
}
