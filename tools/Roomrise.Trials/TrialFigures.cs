namespace Roomrise.Trials;

/// <summary>What the trials found: each trial that went wrong counts once, under the worst of what happened.</summary>
public sealed class TrialFigures
{
    public int Trials;
    public int Lost;    // progress or events damaged, or a failure reported as success
    public int Hangs;   // a run or a download that did not end when it should have
    public int Crashes; // a run that died by itself, or a download that failed in a way nobody planned for
    public readonly List<string> Notes = new();

    public bool Clean => Lost == 0 && Hangs == 0 && Crashes == 0;

    public void Note(string what)
    {
        lock (Notes) Notes.Add(what);
    }

    public override string ToString() => $"trials: {Trials}, lost: {Lost}, hangs: {Hangs}, crashes: {Crashes}";
}
