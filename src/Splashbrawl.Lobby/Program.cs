/*
 * Turns the command line into a port and bind address, starts one LobbyServer on them, then polls
 * it from this thread until a stop is signalled. Requests are answered and lapsed rooms forgotten
 * only inside Poll, so the loop must keep turning. The exit code is 0 after help or a stop, 1 when
 * listening fails and 2 for bad arguments.
 */
using System.Globalization;
using System.Net;
using Splashbrawl.Lobby;

// The lobby for online parties across the internet: maps room codes to hosts. Runs until stopped (Ctrl+C).
const int DefaultPort = 47500;
int port = DefaultPort;
var bind = IPAddress.Any;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--help" or "-h":
            Console.WriteLine($"usage: Splashbrawl.Lobby [--port N] [--bind ADDRESS]   room codes to hosts for online parties; --port 1-65535 ({DefaultPort}), --bind an IPv4 address (0.0.0.0)");
            return 0;
        // With no value after it, the option falls through to the default case; otherwise ++i
        // consumes the value, so the error text quotes that.
        case "--port" when i + 1 < args.Length:
            // NumberStyles.None takes digits only, so "+80" or " 80" is refused.
            if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port < 1 || port > 65535)
                return Usage($"--port expects 1 to 65535, got '{args[i]}'");
            break;
        case "--bind" when i + 1 < args.Length:
            if (!IPAddress.TryParse(args[++i], out var parsed) || parsed.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
                return Usage($"--bind expects an IPv4 address, got '{args[i]}'");
            bind = parsed;
            break;
        default:
            return Usage(args[i].StartsWith('-') ? $"unknown option '{args[i]}' or a missing value" : $"unexpected argument '{args[i]}'");
    }
}

using var lobby = new LobbyServer();
if (!lobby.Start(bind, port))
{
    Console.Error.WriteLine($"lobby: UDP port {port} is in use");
    return 1;
}
Console.WriteLine($"lobby: listening on UDP {bind}:{lobby.Port}");
using var stop = new CancellationTokenSource();
// Cancelling the event keeps Ctrl+C from killing the process, so the loop ends and the lobby is
// disposed.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();
while (!stop.IsCancellationRequested)
{
    lobby.Poll();
    Thread.Sleep(2);
}
Console.WriteLine("lobby: stopped");
return 0;

static int Usage(string message)
{
    Console.Error.WriteLine("lobby: " + message + " (try --help)");
    return 2;
}
