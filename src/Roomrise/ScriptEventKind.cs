namespace Roomrise;

/// <summary>What one line of an input script does.</summary>
public enum ScriptEventKind { Tap, Down, Up, Key, Click, Quit, Move, Wheel }
