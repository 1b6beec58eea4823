/*
 * Runs a fake game server on a local port and drives it by hand from standard input. Each line is
 * split into a command and its argument, and the switch passes them to the server. The loop ends
 * at "quit" or at the end of input, and the server is then disposed.
 */
using Gorvane.Tests.Fakes;

// Loopback game server for trying the client by hand:
//   dotnet run --project tests/FakeGameServer -- --port 16100
// Then type commands on standard input (see "help").
var port = 16100;
// Stops before the last argument so that a value can follow; a number that does not parse leaves
// the port as it was.
for (var i = 0; i < args.Length - 1; i++)
    if (args[i] == "--port" && int.TryParse(args[i + 1], out var p)) port = p;

using var server = new FakeGameServer(port) { Log = line => Console.WriteLine(line) };
Console.WriteLine("listening on 127.0.0.1:" + server.Port + "; type 'help' for commands");

string? input;
while ((input = Console.ReadLine()) != null)
{
    var line = input.Trim();
    var space = line.IndexOf(' ');
    // Only the first space splits the line, so JSON keeps its own spaces.
    var cmd = space < 0 ? line : line[..space];
    var rest = space < 0 ? "" : line[(space + 1)..].Trim();
    try
    {
        switch (cmd)
        {
            case "": break;
            case "help":
                Console.WriteLine("send JSON | merged JSON ;; JSON ... | split N JSON | zero | drop | reset | refuse | listen | pong on|off | frames | quit");
                break;
            case "send": server.Send(rest); break;
            case "merged": server.SendMerged(rest.Split(";;", StringSplitOptions.TrimEntries)); break;
            case "split":
                {
                    var sp = rest.IndexOf(' ');
                    var size = int.Parse(rest[..sp]);
                    var bytes = FakeGameServer.Frame(rest[(sp + 1)..]);
                    // The extra chunk covers the remainder: 10 bytes at size 3 give 4 chunks. Max
                    // prevents a division by zero.
                    server.SendSplit(bytes, Enumerable.Repeat(size, bytes.Length / Math.Max(1, size) + 1));
                    break;
                }
            case "zero": server.SendRaw(new byte[] { 0 }); break;
            case "drop": server.Drop(); break;
            case "reset": server.Drop(reset: true); break;
            case "refuse": server.RefuseConnects(); break;
            case "listen": server.Listen(); break;
            case "pong": server.AnswerPings = rest != "off"; Console.WriteLine("pong " + (server.AnswerPings ? "on" : "off")); break;
            case "frames": foreach (var f in server.Frames) Console.WriteLine(f); break;
            case "quit": return;
            default: Console.WriteLine("unknown command; type 'help'"); break;
        }
    }
    catch (Exception e)
    {
        // A mistyped command is reported and the session goes on.
        Console.WriteLine("failed: " + e.Message);
    }
}
