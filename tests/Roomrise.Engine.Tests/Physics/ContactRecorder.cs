
namespace Roomrise.Engine.Tests.Physics;

/// <summary>Records the contact reports its object gets, and may act on them as game code would.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public readonly List<string> Triggers = new();
    public readonly List<Collision2D> Collisions = new();
    public Action<ContactRecorder, Collider2D>? OnTrigger;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        Triggers.Add(other.name);
        OnTrigger?.Invoke(this, other);
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => Collisions.Add(collision);
}
