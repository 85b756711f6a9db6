namespace Roomrise.Engine.Physics;

/// <summary>Dynamic bodies are moved by the simulation; kinematic ones by their velocity or by code and push
/// nothing aside; static ones never move by themselves.</summary>
public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}
