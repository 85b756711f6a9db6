
// Usage: Roomrise.AnalyticsWriter EVENTS_FILE FIRST_SCORE
// Sends progression events with scores FIRST_SCORE, FIRST_SCORE + 1, ... and prints each score once the
// client reports it on disk, until the process is killed.
var client = new AnalyticsClient(args[0]);
client.Initialize();
int first = int.Parse(args[1]);
for (int i = 0; ; i++)
{
    client.NewProgressionEvent(ProgressionStatus.Complete, "Level0", first + i);
    if (!client.WaitUntilWritten(i + 1, TimeSpan.FromSeconds(30))) return 1;
    Console.Out.WriteLine(first + i);
    Console.Out.Flush();
}
