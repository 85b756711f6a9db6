namespace Roomrise.Trials;

/// <summary>What the trials found: each trial that went wrong counts once, under the worst of what happened.</summary>
public sealed class TrialFigures
{
    public int Trials;
    public int Lost;    // progress or events damaged, or a failure reported as success
    public int Hangs;   // a run or a download that did not end when it should have
    public int Crashes; // a run that died by itself, or a download that failed in a way nobody planned for
    public readonly List<string> Notes = new();
    /// <summary>Classes of trials that could not run here, and why.</summary>
    public readonly List<string> Skipped = new();

    public bool Clean => Lost == 0 && Hangs == 0 && Crashes == 0;

    public void Note(string what)
    {
        lock (Notes) Notes.Add(what);
    }

    /// <summary>One trial that went wrong, counted under its kind ("hang", "crash", else lost), with what happened.</summary>
    public void Failed(string kind, string what)
    {
        Note(what);
        lock (Notes)
        {
            if (kind == "hang") Hangs++;
            else if (kind == "crash") Crashes++;
            else Lost++;
        }
    }

    public void Skip(string what)
    {
        lock (Skipped) Skipped.Add(what);
    }

    /// <summary>Counts trials that may run at once.</summary>
    public void Ran(int n = 1) => Interlocked.Add(ref Trials, n);

    public override string ToString() => $"trials: {Trials}, lost: {Lost}, hangs: {Hangs}, crashes: {Crashes}";
}
