using Roomrise.Engine;

namespace Roomrise.Game;

/// <summary>The test room's score strip across a floor's opening: one point the first time the character passes.</summary>
public sealed class TestRoomScoreGate : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || !GameManager.Instance.IsAlive()) return;
        var gm = GameManager.Instance!;
        gm.Score++;
        gm.scoreIncreased = true;
        var strip = GetComponent<BoxCollider2D>();
        if (strip is not null) strip.enabled = false;
        gm.crazymodeColorChange = true;
    }
}
