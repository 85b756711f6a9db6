
namespace Roomrise.Game.Gameplay;

/// <summary>Rolls the character's picture the way it runs: clockwise to the right, anticlockwise to the left.</summary>
public sealed class PlayerRotationScript : Behaviour
{
    /// <summary>Shared by every copy; the controller sets exactly one of the two each physics step.</summary>
    public static bool RotateLeft;
    public static bool RotateRight;
    /// <summary>Degrees per second.</summary>
    public float RotateSpeed;
    public bool isRotatable;

    protected override void Update()
    {
        if (!isRotatable) return;
        if (RotateLeft) transform.Rotate(RotateSpeed * Time.deltaTime);
        if (RotateRight) transform.Rotate(-RotateSpeed * Time.deltaTime);
    }
}
