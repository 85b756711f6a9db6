namespace Roomrise.Game;

/// <summary>The side of a room's floor where its door gap is.</summary>
public enum DoorSide { Right, Left }
