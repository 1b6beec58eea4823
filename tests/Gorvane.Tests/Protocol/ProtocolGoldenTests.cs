using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Gorvane.protocol;

namespace Gorvane.Tests.Protocol;

/// <summary>
/// What the protocol does with every name it knows, recorded once in a golden file: the class a server frame
/// of each command name reads into and how that class writes an empty body again, the same for every link
/// request, the wire names of the name constants and the error codes. A change to any of them shows as a
/// difference against the file; the text the code gives now is left beside it as "*.actual".
/// </summary>
public class ProtocolGoldenTests
{
    private static string GoldenPath([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Golden", "protocol.txt");

    private static string Describe()
    {
        var sb = new StringBuilder();
        sb.Append("# server frames: name -> class read, its empty body written again\n");
        foreach (var name in Commands.OpCodeToPacketType.Keys)
        {
            var frame = name == Commands.GAME
                ? "{\"name\":\"game\",\"message\":{\"name\":\"pong\",\"message\":{\"targetRoomID\":4}}}"
                : "{\"name\":" + WrapSerializer.Serialize(name) + ",\"message\":{}}";
            var packet = PacketCodec.ToPacket(frame);
            var what = packet switch
            {
                null => "unreadable",
                GamePacket g => $"{g.GetType().Name} {g.gamename}: {g.message?.GetType().Name}",
                _ => $"{packet.message?.GetType().Name ?? "no body"} {WrapSerializer.Serialize(packet.message)}",
            };
            sb.Append(name).Append(" -> ").Append(what).Append('\n');
        }
        sb.Append("# link requests: name -> class read, its empty body written again\n");
        foreach (var (name, type) in Commands.OpRequestCodeToPacketType)
        {
            var (_, body) = PacketCodec.ReadLinkEnvelope("{\"name\":" + WrapSerializer.Serialize(name) + ",\"message\":{}}");
            var read = PacketCodec.ReadLinkBody(body, type);
            sb.Append(name).Append(" -> ").Append(read?.GetType().Name).Append(' ').Append(WrapSerializer.Serialize(read)).Append('\n');
        }
        sb.Append("# name constants\n");
        foreach (var f in typeof(Commands).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).OrderBy(f => f.MetadataToken))
            sb.Append(f.Name).Append(" = ").Append(f.GetRawConstantValue()).Append('\n');
        sb.Append("# error codes\n");
        foreach (var t in new[] { typeof(BaseErrorCodes), typeof(StartTeamGameErrorCodes) })
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Static).OrderBy(f => f.MetadataToken))
                sb.Append(t.Name).Append('.').Append(f.Name).Append(" = ").Append(f.GetValue(null)).Append('\n');
        return sb.ToString();
    }

    [Fact]
    public void Every_command_request_name_and_error_code_behaves_as_the_golden_file_records()
    {
        var actual = Describe();
        var path = GoldenPath();
        var golden = File.Exists(path) ? File.ReadAllText(path).ReplaceLineEndings("\n") : "";
        if (golden != actual) File.WriteAllText(path + ".actual", actual);
        Assert.True(golden == actual, "differs from " + path + "; the text given now is in " + path + ".actual");
    }
}
