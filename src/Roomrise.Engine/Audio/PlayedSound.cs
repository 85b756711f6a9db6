namespace Roomrise.Engine.Audio;

/// <summary>One sound started, as tests and diagnostics see it (headless runs hear nothing but record everything).</summary>
public readonly record struct PlayedSound(string Clip, string Source, float Volume, bool OneShot, bool Loop, int Frame);
