
namespace Roomrise.Game.Gameplay.Tower;

/// <summary>A room's score gate: the first pass of the character scores a point; then the gate is spent.</summary>
public sealed class ScoretriggerScript : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag(Tags.Player)) return;
        var gm = GameManager.Instance;
        if (!gm.IsAlive()) return;
        gm.Score++;
        gm.scoreIncreased = true;
        var box = GetComponent<BoxCollider2D>();
        if (box is not null) box.enabled = false;
        gm.crazymodeColorChange = true;
        RunRecorder.RoomEntered(transform);
    }
}
