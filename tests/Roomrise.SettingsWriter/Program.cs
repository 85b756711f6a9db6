// Usage: Roomrise.SettingsWriter DATA_DIR
// Saves generation after generation (every key of a generation holds the same number), one generation a
// "frame" as the engine runs them: the background save may come due at any moment, and the store takes what it
// writes only where a frame ends. Every third generation is flushed and printed once it is on disk, until the
// test kills the process.
using var store = SettingsStore.Open(args[0]);
int generation = store.GetInt("generation");
while (true)
{
    generation++;
    store.SetInt("generation", generation);
    store.SetFloat("Xp", generation + 0.25f);
    store.SetString("name", "gen" + generation);
    for (int i = 0; i < 50; i++) store.SetInt("Item" + i, generation);
    store.FrameEnded();
    if (generation % 3 != 0) continue;
    store.Flush();
    Console.Out.WriteLine(generation);
    Console.Out.Flush();
}
