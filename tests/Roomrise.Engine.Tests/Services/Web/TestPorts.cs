using System.Net;
using System.Net.Sockets;

namespace Roomrise.Engine.Tests.Services.Web;

internal static class TestPorts
{
    /// <summary>A loopback port that was free a moment ago.</summary>
    public static int Free()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
