namespace Roomrise.Game.Gameplay.Tower.Rooms;

/// <summary>The side of a room's floor where its door gap is.</summary>
public enum DoorSide { Right, Left }
