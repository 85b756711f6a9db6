namespace Roomrise.Game.Gameplay.Tower.Rooms;

/// <summary>Settings of one turret of a room (counted in reading order from 1): seconds between shots, bullet speed.</summary>
public sealed record TurretSpec(int Number, int Interval, int BulletSpeed, int Line);
