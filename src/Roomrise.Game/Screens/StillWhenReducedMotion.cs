
namespace Roomrise.Game.Screens;

/// <summary>Holds its object's animation still while the reduced-motion setting is on.</summary>
public sealed class StillWhenReducedMotion : Behaviour
{
    protected override void Update()
    {
        var animator = GetComponent<Animator>();
        if (animator is not null) animator.speed = DesktopSettings.ReducedMotion ? 0f : 1f;
    }
}
