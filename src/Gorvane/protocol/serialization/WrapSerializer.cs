namespace Gorvane.protocol;

/// <summary>
/// JSON text of messages and other objects, and objects of JSON text, by public member names.
/// Stateless; safe to call from many threads at once (the per-class descriptions are cached in a concurrent map).
/// </summary>
public static class WrapSerializer
{
    /// <summary>
    /// Compact JSON of <paramref name="value"/>: public fields (own class, then base classes), then public
    /// properties likewise; null members written as null; statics never written. The runtime class decides
    /// what is written, so <paramref name="type"/> does not change the result.
    /// </summary>
    public static string Serialize(Type? type, object? value) => JsonWriter.Write(value);

    public static string Serialize(object? value) => JsonWriter.Write(value);

    /// <summary>
    /// Describes these classes and the classes their members hold, so that the first text of a command compiles
    /// nothing on the thread that writes it: each member's reader is a method compiled with the description, a few
    /// milliseconds a class. For a worker thread.
    /// </summary>
    public static void Prepare(IEnumerable<Type> types)
    {
        var seen = new HashSet<Type>();
        var todo = new Stack<Type>(types);
        while (todo.TryPop(out var type))
        {
            if (!seen.Add(type)) continue;
            var model = TypeModel.Of(type);
            if (model.Inner != null) todo.Push(model.Inner);
            if (model.KeyType != null) todo.Push(model.KeyType);
            if (model.Kind == ValueKind.Object)
                foreach (var m in model.Shape.Members) todo.Push(m.Type);
        }
    }

    /// <summary>
    /// Reads <paramref name="jsonString"/> into a new object of <paramref name="type"/>. With
    /// <paramref name="isCloning"/> every list and nested object is made anew rather than filled into
    /// what the constructor made. An empty text, JSON null or a text body gives null.
    /// Throws <see cref="JsonReadException"/> when the text is no JSON or does not fit the class.
    /// </summary>
    public static object? DeserializeObject(string? jsonString, Type type, bool isCloning)
    {
        if (string.IsNullOrWhiteSpace(jsonString)) return null;
        var node = JsonTree.Parse(jsonString);
        return new JsonBinder(false, isCloning).ReadRoot(node, type);
    }

    public static T? DeserializeObject<T>(string? jsonString, bool isCloning = false) where T : class
        => (T?)DeserializeObject(jsonString, typeof(T), isCloning);

    /// <summary>
    /// Reads a tree node as the frame readers pass it on (every scalar a text, null as ""), without
    /// writing it out first. Same result as <c>DeserializeObject(node.ToTreeJson(), type, false)</c>.
    /// </summary>
    public static object? DeserializeTree(JNode node, Type type)
    {
        if (node.IsMissing) return null;
        return new JsonBinder(true, false).ReadRoot(node, type);
    }

    /// <summary>
    /// The body of a received command, <paramref name="node"/> being the envelope's "message" in tree form.
    /// An absent body is a plain <see cref="Message"/> whatever the name; three names go to their own
    /// readers (<see cref="Commands.DeserializeCustom"/>); any other body is read into
    /// <paramref name="type"/>, a null body (and a body that is a text) giving null.
    /// <paramref name="isGameCmd"/> does not change the result.
    /// Throws <see cref="JsonReadException"/> when the body does not fit the class.
    /// </summary>
    public static Message? DeserializeCommand(string cmdName, bool isGameCmd, Type type, JNode node)
    {
        if (node.IsMissing) return new Message();
        if (Commands.HasCustomReader(cmdName)) return Commands.DeserializeCustom(cmdName, node);
        var body = DeserializeTree(node, type);
        if (body is null or Message) return (Message?)body;
        throw new JsonReadException($"{type.Name} of \"{cmdName}\" is no command body");
    }
}
