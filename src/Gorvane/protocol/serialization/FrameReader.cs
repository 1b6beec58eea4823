using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gorvane.protocol;

/// <summary>
/// Reads a received socket frame straight from the JSON tokens into its packet, without the tree. It gives
/// the packet the tree reader would give, with the same rules (every scalar read as its text, null as "", the
/// depth cap, the custom readers); whatever it does not read as plainly as that (an error of any kind, a
/// repeated member, an envelope whose name comes after its body, a class made through its constructor) it
/// leaves to the tree reader, which then gives the packet or the error exactly as before.
/// </summary>
internal static class FrameReader
{
    private static FrameReaderDeferral Defer() => FrameReaderDeferral.Instance;

    private static readonly JsonReaderOptions options = new()
    {
        MaxDepth = JsonTree.MaxDepth + 2,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    /// <summary>The packet of the frame, or false when the tree reader is to read it.</summary>
    public static bool TryRead(string frame, out Packet? packet)
    {
        packet = null;
        if (frame.Length > PacketCodec.MaxFrameChars) return false;
        var buf = ArrayPool<byte>.Shared.Rent(Math.Max(Encoding.UTF8.GetMaxByteCount(frame.Length), 16));
        try
        {
            var n = Encoding.UTF8.GetBytes(frame, 0, frame.Length, buf, 0);
            var r = new Utf8JsonReader(new ReadOnlySpan<byte>(buf, 0, n), options);
            if (!r.Read()) return false;
            packet = ReadEnvelope(ref r, false);
            // text after the frame's value is the tree reader's to refuse
            if (r.Read()) throw Defer();
            return true;
        }
        catch (Exception)
        {
            // bad JSON, a body that does not fit, anything unusual: the tree reader says what it is
            packet = null;
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buf);
        }
    }

    /// <summary>
    /// An envelope {"name":..,"message":..}: the frame's own, or (<paramref name="inner"/>) the one inside
    /// "game", whose body's "targetRoomID" is the room. The name must come first.
    /// </summary>
    private static Packet ReadEnvelope(ref Utf8JsonReader r, bool inner)
    {
        if (r.TokenType != JsonTokenType.StartObject) throw Defer();
        string? name = null;
        Packet? packet = null;
        while (Next(ref r))
        {
            if (r.ValueTextEquals("name"u8))
            {
                if (name != null) throw Defer();
                name = ReadName(ref r);
            }
            else if (r.ValueTextEquals("message"u8))
            {
                if (name == null || packet != null) throw Defer();
                r.Read();
                packet = inner ? ReadGameBody(ref r, name)
                    : name == Commands.GAME ? ReadEnvelope(ref r, true)
                    : new Packet(name, ReadBody(ref r, name));
            }
            else
            {
                r.Read();
                Skip(ref r);
            }
        }
        return packet ?? throw Defer();
    }

    private static Packet ReadGameBody(ref Utf8JsonReader r, string name)
    {
        // without a body object there is no room to file the command under
        if (r.TokenType != JsonTokenType.StartObject) throw Defer();
        var room = 0;
        var body = ReadBody(ref r, name, true, ref room) ?? throw Defer();
        return new GamePacket(Commands.GAME, name, body, room);
    }

    private static string ReadName(ref Utf8JsonReader r)
    {
        r.Read();
        if (r.TokenType != JsonTokenType.String) throw Defer();
        return r.GetString()!;
    }

    private static Message? ReadBody(ref Utf8JsonReader r, string name)
    {
        var room = 0;
        return ReadBody(ref r, name, false, ref room);
    }

    /// <summary>A command body; with <paramref name="roomKey"/> the body's "targetRoomID" is noted as the tree reader reads it.</summary>
    private static Message? ReadBody(ref Utf8JsonReader r, string name, bool roomKey, ref int room)
    {
        if (!Commands.OpCodeToPacketType.TryGetValue(name, out var type)) throw Defer();
        var model = TypeModel.Of(type);
        if (name == Commands.UPDATE_PROPERTIES_RESPONSE)
        {
            if (r.TokenType != JsonTokenType.StartObject) throw Defer();
            return PropertyTableReader.Read(ref r, roomKey, ref room);
        }
        if (Commands.HasCustomReader(name) || model.Kind != ValueKind.Object) throw Defer();
        // a body that is a text reads as no body, which the tree reader handles
        if (r.TokenType != JsonTokenType.StartObject) throw Defer();
        var body = new Binder(roomKey).ReadObject(ref r, model, null);
        room = body.room;
        return body.value as Message ?? throw Defer();
    }

    /// <summary>Moves to the next member name of the object; false at its end.</summary>
    internal static bool Next(ref Utf8JsonReader r)
    {
        if (!r.Read()) throw Defer();
        if (r.TokenType == JsonTokenType.EndObject) return false;
        if (r.TokenType != JsonTokenType.PropertyName) throw Defer();
        Unescapes(ref r);
        return true;
    }

    /// <summary>The tree reader makes a string of every key and text, which fails on a broken escape; so does this.</summary>
    private static void Unescapes(ref Utf8JsonReader r)
    {
        if (r.ValueIsEscaped) r.GetString();
    }

    /// <summary>Skips the value at the reader, keeping to the depth cap of the tree reader.</summary>
    internal static void Skip(ref Utf8JsonReader r)
    {
        if (r.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray))
        {
            if (r.TokenType == JsonTokenType.String) Unescapes(ref r);
            return;
        }
        var depth = r.CurrentDepth;
        if (depth >= JsonTree.MaxDepth) throw Defer();
        while (true)
        {
            if (!r.Read()) throw Defer();
            var t = r.TokenType;
            if (t is JsonTokenType.EndObject or JsonTokenType.EndArray)
            {
                if (r.CurrentDepth == depth) return;
            }
            else if (t is JsonTokenType.StartObject or JsonTokenType.StartArray && r.CurrentDepth >= JsonTree.MaxDepth)
                throw Defer();
            else if (t is JsonTokenType.String or JsonTokenType.PropertyName) Unescapes(ref r);
        }
    }

    /// <summary>The text of a scalar as the tree keeps it (a number as its digits, null as ""); null for objects and arrays.</summary>
    internal static string? ScalarText(ref Utf8JsonReader r) => r.TokenType switch
    {
        JsonTokenType.String => r.GetString(),
        JsonTokenType.Number => Encoding.UTF8.GetString(r.ValueSpan),
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "",
        _ => null,
    };

    /// <summary>A scalar read as a whole number with the given styles, as the tree reader parses its text.</summary>
    internal static bool TryInt(ref Utf8JsonReader r, NumberStyles styles, out int value)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.Number:
                return int.TryParse(r.ValueSpan, styles, CultureInfo.InvariantCulture, out value);
            case JsonTokenType.String when !r.ValueIsEscaped:
                return int.TryParse(r.ValueSpan, styles, CultureInfo.InvariantCulture, out value);
            case JsonTokenType.String:
                return int.TryParse(r.GetString(), styles, CultureInfo.InvariantCulture, out value);
            case JsonTokenType.Null:
                return int.TryParse("", styles, CultureInfo.InvariantCulture, out value);
            default:
                value = 0;
                return false;
        }
    }

    /// <summary>
    /// Binds objects as the tree reader binds a body in tree form, member by member in text order, reading
    /// into what the object already holds. A member met twice is left to the tree reader, which keeps the
    /// first place and the last value.
    /// </summary>
    private readonly struct Binder
    {
        private readonly bool roomKey;

        public Binder(bool roomKey)
        {
            this.roomKey = roomKey;
        }

        public (object value, int room) ReadObject(ref Utf8JsonReader r, TypeModel model, object? existing)
        {
            if (r.CurrentDepth >= JsonTree.MaxDepth) throw Defer();
            ObjectShape shape;
            object target;
            if (existing != null && !existing.GetType().IsValueType)
            {
                // filled in place as the class it is
                target = existing;
                shape = TypeModel.Of(existing.GetType()).Shape;
            }
            else
            {
                shape = model.Shape;
                target = shape.Create?.Invoke() ?? throw Defer();
            }
            var room = 0;
            var seen = shape.Members.Length <= 64 ? 0UL : throw Defer();
            while (Next(ref r))
            {
                var member = shape.Find(ref r);
                if (roomKey && r.ValueTextEquals("targetRoomID"u8))
                {
                    r.Read();
                    room = TryInt(ref r, NumberStyles.AllowLeadingSign, out var v) ? v : 0;
                    // the body's own member of that name is read below from the same token
                    if (member == null)
                    {
                        Skip(ref r);
                        continue;
                    }
                }
                else r.Read();
                if (member == null)
                {
                    Skip(ref r);
                    continue;
                }
                var bit = 1UL << member.Index;
                if ((seen & bit) != 0) throw Defer();
                seen |= bit;
                ReadMember(ref r, member, target);
            }
            return (target, room);
        }

        private void ReadMember(ref Utf8JsonReader r, MemberModel member, object target)
        {
            var model = member.Model;
            if (member.Set == null)
            {
                // read-only: a list or object it already holds is still filled
                var current = member.Get(target);
                if (current == null || model.Kind is not (ValueKind.List or ValueKind.Dictionary or ValueKind.Object))
                {
                    Skip(ref r);
                    return;
                }
                Read(ref r, model, current);
                return;
            }
            switch (model.Kind)
            {
                case ValueKind.String when member.SetString != null:
                    member.SetString(target, ScalarText(ref r) ?? throw Defer());
                    return;
                case ValueKind.Int32 when member.SetInt32 != null:
                    member.SetInt32(target, TryInt(ref r, NumberStyles.Integer, out var i) ? i : throw Defer());
                    return;
                case ValueKind.Bool when member.SetBool != null:
                    member.SetBool(target, bool.TryParse(ScalarText(ref r) ?? throw Defer(), out var b) ? b : throw Defer());
                    return;
            }
            var existing = model.Kind is ValueKind.List or ValueKind.Dictionary or ValueKind.Object ? member.Get(target) : null;
            member.Set(target, Read(ref r, model, existing));
        }

        private object? Read(ref Utf8JsonReader r, TypeModel model, object? existing)
        {
            var t = r.TokenType;
            var scalar = t is not (JsonTokenType.StartObject or JsonTokenType.StartArray);
            switch (model.Kind)
            {
                case ValueKind.Node:
                case ValueKind.AnyObject:
                    return JsonTree.ReadValue(ref r, r.CurrentDepth);
                case ValueKind.JsonElement:
                case ValueKind.Enumerable:
                    throw Defer();
                case ValueKind.Object:
                case ValueKind.List:
                case ValueKind.Array:
                case ValueKind.Dictionary:
                    if (scalar)
                    {
                        // an empty text (or null) is no value; any other text does not fit
                        if (ScalarText(ref r)!.Length == 0) return null;
                        throw Defer();
                    }
                    return model.Kind switch
                    {
                        ValueKind.Object => t == JsonTokenType.StartObject ? new Binder(false).ReadObject(ref r, model, existing).value : throw Defer(),
                        ValueKind.Dictionary => t == JsonTokenType.StartObject ? ReadMap(ref r, model, existing) : throw Defer(),
                        _ => t == JsonTokenType.StartArray ? ReadList(ref r, model, existing) : throw Defer(),
                    };
                case ValueKind.Nullable:
                    if (scalar && ScalarText(ref r)!.Length == 0) return null;
                    return Read(ref r, TypeModel.Of(model.Inner!), null);
                default:
                    // the other scalars read from their text as the tree reader reads them
                    if (!scalar) throw Defer();
                    return JsonBinder.ReadTreeScalar(ScalarText(ref r)!, model);
            }
        }

        private object ReadList(ref Utf8JsonReader r, TypeModel model, object? existing)
        {
            if (r.CurrentDepth >= JsonTree.MaxDepth) throw Defer();
            var itemModel = TypeModel.Of(model.Inner!);
            if (model.Kind == ValueKind.Array)
            {
                var items = new List<object?>();
                while (r.Read() && r.TokenType != JsonTokenType.EndArray) items.Add(Read(ref r, itemModel, null));
                var arr = Array.CreateInstance(model.Inner!, items.Count);
                for (var i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
                return arr;
            }
            var list = existing ?? model.CreateConcrete() ?? throw Defer();
            if (list is List<int> ints && itemModel.Kind == ValueKind.Int32)
            {
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                {
                    if (r.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray
                        || !TryInt(ref r, NumberStyles.Integer, out var v)) throw Defer();
                    ints.Add(v);
                }
                return list;
            }
            if (list is not IList asList) throw Defer();
            while (r.Read() && r.TokenType != JsonTokenType.EndArray) asList.Add(Read(ref r, itemModel, null));
            return list;
        }

        private object ReadMap(ref Utf8JsonReader r, TypeModel model, object? existing)
        {
            if (r.CurrentDepth >= JsonTree.MaxDepth) throw Defer();
            var map = existing as IDictionary ?? model.CreateConcrete() as IDictionary ?? throw Defer();
            var keyModel = TypeModel.Of(model.KeyType!);
            var valueModel = TypeModel.Of(model.Inner!);
            while (Next(ref r))
            {
                // a repeated key ends with its last value, as in the tree
                var text = r.GetString()!;
                var key = JsonBinder.ReadTreeScalar(text, keyModel) ?? throw Defer();
                r.Read();
                map[key] = Read(ref r, valueModel, null);
            }
            return map;
        }
    }

}

/// <summary>
/// The "update_properties" body read from tokens as its custom reader reads the tree: missing or mistyped
/// keys read 0, false, "" or an empty list, a repeated key takes its last value. A "compressed" key after
/// the property lists (which would change how they read) is left to the tree reader.
/// </summary>
internal static class PropertyTableReader
{
    private static FrameReaderDeferral Defer() => FrameReaderDeferral.Instance;

    public static UpdatePropertiesCmd Read(ref Utf8JsonReader r, bool roomKey, ref int room)
    {
        Enter(ref r);
        var cmd = new UpdatePropertiesCmd();
        var listsRead = false;
        List<PlayerPropertiesCmd>? players = null;
        List<PropertyCmd>? bank = null;
        while (FrameReader.Next(ref r))
        {
            if (r.ValueTextEquals("timeout"u8))
            {
                r.Read();
                cmd.timeout = AsInt(ref r);
            }
            else if (r.ValueTextEquals("compressed"u8))
            {
                if (listsRead) throw Defer();
                r.Read();
                cmd.compressed = AsBool(ref r);
            }
            else if (r.ValueTextEquals("players"u8))
            {
                listsRead = true;
                r.Read();
                players = ReadSeats(ref r, cmd.compressed);
            }
            else if (r.ValueTextEquals("bankProperties"u8))
            {
                listsRead = true;
                r.Read();
                bank = ReadProperties(ref r, cmd.compressed);
            }
            else if (roomKey && r.ValueTextEquals("targetRoomID"u8))
            {
                r.Read();
                room = AsInt(ref r);
            }
            else
            {
                r.Read();
                FrameReader.Skip(ref r);
            }
        }
        cmd.players = players ?? new List<PlayerPropertiesCmd>();
        cmd.bankProperties = bank ?? new List<PropertyCmd>();
        return cmd;
    }

    private static void Enter(ref Utf8JsonReader r)
    {
        if (r.CurrentDepth >= JsonTree.MaxDepth) throw Defer();
    }

    /// <summary>True at an array, which is then read; anything else is skipped, reading as an empty list.</summary>
    private static bool EnterArray(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.StartArray)
        {
            FrameReader.Skip(ref r);
            return false;
        }
        Enter(ref r);
        return true;
    }

    private static List<PlayerPropertiesCmd> ReadSeats(ref Utf8JsonReader r, bool compressed)
    {
        var seats = new List<PlayerPropertiesCmd>();
        if (!EnterArray(ref r)) return seats;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            var id = 0;
            List<PropertyCmd>? properties = null;
            if (r.TokenType == JsonTokenType.StartObject)
            {
                Enter(ref r);
                while (FrameReader.Next(ref r))
                {
                    if (r.ValueTextEquals("playerID"u8))
                    {
                        r.Read();
                        id = AsInt(ref r);
                    }
                    else if (r.ValueTextEquals("properties"u8))
                    {
                        r.Read();
                        properties = ReadProperties(ref r, compressed);
                    }
                    else
                    {
                        r.Read();
                        FrameReader.Skip(ref r);
                    }
                }
            }
            else FrameReader.Skip(ref r);
            seats.Add(new PlayerPropertiesCmd(id, properties ?? new List<PropertyCmd>()));
        }
        return seats;
    }

    private static List<PropertyCmd> ReadProperties(ref Utf8JsonReader r, bool compressed)
    {
        var list = new List<PropertyCmd>();
        if (!EnterArray(ref r)) return list;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray) list.Add(ReadProperty(ref r, compressed));
        return list;
    }

    private static PropertyCmd ReadProperty(ref Utf8JsonReader r, bool compressed)
    {
        string type = "", id = "", name = "", color = "", company = "";
        int mortgage = 0, owner = 0, houseCost = 0, hotelCost = 0, houses = 0;
        bool mortgaged = false, hotel = false;
        List<int>? rents = null;
        if (r.TokenType == JsonTokenType.StartObject)
        {
            Enter(ref r);
            while (FrameReader.Next(ref r))
            {
                var k = KeyAt(ref r, compressed);
                r.Read();
                switch (k)
                {
                    case Key.Type: type = AsText(ref r); break;
                    case Key.Id: id = AsText(ref r); break;
                    case Key.Name: name = AsText(ref r); break;
                    case Key.Color: color = AsText(ref r); break;
                    case Key.Company: company = AsText(ref r); break;
                    case Key.Mortgage: mortgage = AsInt(ref r); break;
                    case Key.Owner: owner = AsInt(ref r); break;
                    case Key.HouseCost: houseCost = AsInt(ref r); break;
                    case Key.HotelCost: hotelCost = AsInt(ref r); break;
                    case Key.Houses: houses = AsInt(ref r); break;
                    case Key.Mortgaged: mortgaged = AsBool(ref r); break;
                    case Key.Hotel: hotel = AsBool(ref r); break;
                    case Key.Rents: rents = AsInts(ref r); break;
                    default: FrameReader.Skip(ref r); break;
                }
            }
        }
        else FrameReader.Skip(ref r);

        var p = new PropertyCmd { type = type, id = id, name = name, mortage = mortgage, isMortaged = mortgaged, ownerID = owner };
        if (p.type == "land")
        {
            p.colorID = color;
            p.houseCost = houseCost;
            p.hotelCost = hotelCost;
            p.numHouses = houses;
            p.hasHotel = hotel;
            p.rents = rents ?? new List<int>();
        }
        else if (p.type == "company")
        {
            p.companyType = company;
        }
        return p;
    }

    private enum Key { Other, Type, Id, Name, Color, Company, Mortgage, Owner, HouseCost, HotelCost, Houses, Mortgaged, Hotel, Rents }

    // the two key forms, in the order of Key (after Other)
    private static readonly byte[][] shortKeys = Keys("t", "i", "n", "c", "iL", "m", "o", "hC", "htC", "nH", "iM", "hH", "r");
    private static readonly byte[][] fullKeys = Keys("type", "id", "name", "colorID", "companyType", "mortage", "ownerID",
        "houseCost", "hotelCost", "numHouses", "isMortaged", "hasHotel", "rents");

    private static byte[][] Keys(params string[] names) => names.Select(Encoding.UTF8.GetBytes).ToArray();

    private static Key KeyAt(ref Utf8JsonReader r, bool compressed)
    {
        var keys = compressed ? shortKeys : fullKeys;
        for (var i = 0; i < keys.Length; i++)
            if (r.ValueTextEquals(keys[i])) return (Key)(i + 1);
        return Key.Other;
    }

    /// <summary>JNode.Value: a scalar's text, "" for null, objects and arrays.</summary>
    private static string AsText(ref Utf8JsonReader r)
    {
        var text = FrameReader.ScalarText(ref r);
        if (text != null) return text;
        FrameReader.Skip(ref r);
        return "";
    }

    /// <summary>JNode.AsInt: optionally signed digits only; anything else 0.</summary>
    private static int AsInt(ref Utf8JsonReader r)
    {
        if (r.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
        {
            FrameReader.Skip(ref r);
            return 0;
        }
        return FrameReader.TryInt(ref r, NumberStyles.AllowLeadingSign, out var v) ? v : 0;
    }

    /// <summary>JNode.AsBool: any non-empty text but "false" (in any case) is true.</summary>
    private static bool AsBool(ref Utf8JsonReader r)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.True:
            case JsonTokenType.Number:
                return true;
            case JsonTokenType.False:
            case JsonTokenType.Null:
                return false;
            case JsonTokenType.String:
                var text = r.GetString()!;
                return text.Length > 0 && !text.Equals("false", StringComparison.OrdinalIgnoreCase);
            default:
                FrameReader.Skip(ref r);
                return false;
        }
    }

    /// <summary>The items of an array, each read as <see cref="AsInt"/>; empty for anything else.</summary>
    private static List<int> AsInts(ref Utf8JsonReader r)
    {
        var list = new List<int>();
        if (!EnterArray(ref r)) return list;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray) list.Add(AsInt(ref r));
        return list;
    }
}

/// <summary>Thrown inside the token readers when a frame is left to the tree reader; never escapes them.</summary>
internal sealed class FrameReaderDeferral : Exception
{
    public static readonly FrameReaderDeferral Instance = new();
}
