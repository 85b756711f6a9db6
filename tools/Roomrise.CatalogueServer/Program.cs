/*
 * Parses the command line, then either writes the sample catalogue and exits or serves a folder
 * until the process is told to stop. The exit code is 0 on success, 1 when the server cannot start
 * and 2 for bad arguments.
 */
using Roomrise.CatalogueServer;

// roomrise catalogue server: serve a folder on 127.0.0.1, or repaint the sample catalogue
const string usage = """
    Usage: dotnet run --project tools/Roomrise.CatalogueServer -- [serve] [DIR] [--port N]
           dotnet run --project tools/Roomrise.CatalogueServer -- paint DIR
      serve    serves DIR (default: the shipped sample catalogue) on 127.0.0.1 until Ctrl+C,
               and prints the address to give the game with --catalogue
      paint    writes the sample catalogue (document, pictures, pages) into DIR
    """;

var rest = new List<string>(args);
string mode = "serve";
if (rest.Count > 0 && rest[0] is "serve" or "paint") { mode = rest[0]; rest.RemoveAt(0); }
int port = 0;
string? folder = null;
for (int i = 0; i < rest.Count; i++)
{
    if (rest[i] is "--help" or "-h") { Console.WriteLine(usage); return 0; }
    // A missing, non-numeric or out-of-range port falls through to the next check, where the
    // leading dash makes it an error: "--port 70000" exits with 2.
    if (rest[i] == "--port" && i + 1 < rest.Count && int.TryParse(rest[i + 1], out port) && port is >= 0 and <= 65535) { i++; continue; }
    if (rest[i].StartsWith('-') || folder is not null) { Console.Error.WriteLine($"catalogue server: unexpected argument '{rest[i]}'\n{usage}"); return 2; }
    folder = rest[i];
}

if (mode == "paint")
{
    if (folder is null) { Console.Error.WriteLine("catalogue server: paint needs a folder"); return 2; }
    SampleCatalogue.Write(folder);
    Console.WriteLine($"sample catalogue written to {Path.GetFullPath(folder)}");
    return 0;
}

folder ??= SampleCatalogue.ShippedFolder;
FolderServer server;
// The constructor already listens, so a bad folder or a taken port shows up here.
try { server = new FolderServer(folder, port, path => Console.WriteLine($"GET {path}")); }
catch (Exception e) when (e is DirectoryNotFoundException or System.Net.Sockets.SocketException)
{
    Console.Error.WriteLine($"catalogue server: {e.Message}");
    return 1;
}
using (server)
{
    Console.WriteLine($"serving {Path.GetFullPath(folder)} on {server.Address}");
    Console.WriteLine($"play with: dotnet run --project src/Roomrise -- --catalogue {server.Url(SampleCatalogue.DocumentName)}");
    var done = new TaskCompletionSource();
    // Cancelling the default Ctrl+C action keeps the process alive long enough for the await to
    // finish and the using block to dispose the server. Both handlers may fire, hence
    // TrySetResult, which tolerates a second call.
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.TrySetResult(); };
    AppDomain.CurrentDomain.ProcessExit += (_, _) => done.TrySetResult();
    await done.Task;
}
return 0;
