
namespace Roomrise.Game.Gameplay.Tower;

/// <summary>Closes its room's door gap behind the character: every entry sends "CloseDoor" to the door's animation.</summary>
public sealed class DoorScript : Behaviour
{
    public const string CloseTrigger = "CloseDoor";

    public Animator? ParentAnim;

    protected override void Start()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Animator>() is { } a) { ParentAnim = a; return; }
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.CompareTag(Tags.Player)) ParentAnim?.SetTrigger(CloseTrigger);
    }
}
