/*
 * Describes types by reflection so that JSON code can read and write them without inspecting them
 * each time. TypeModel.Of sorts a type into a ValueKind and records its element and key types and
 * the class to create for it. For a plain object, the first use of Shape builds an ObjectShape,
 * which lists the members as MemberModel entries with their getters and setters and works out how
 * to create the class. Models are cached per type and shared between threads. A member looks up
 * the model of its own type only on demand, so classes that refer to themselves do not loop.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gorvane.protocol;

/// <summary>
/// Decides how a value is written and read. Array, List and Enumerable are all sequences;
/// Enumerable marks one for which no way to fill it was found, or an array of more than one
/// dimension.
/// </summary>
internal enum ValueKind
{
    String, Bool, Char,
    SByte, Byte, Int16, UInt16, Int32, UInt32, Int64, UInt64,
    Single, Double, Decimal,
    Enum, Nullable,
    Guid, DateTime, DateTimeOffset, TimeSpan,
    Array, List, Dictionary, Enumerable,
    Object, AnyObject, Node, JsonElement,
}

/// <summary>One public field or property of a class, as the serializer sees it.</summary>
internal sealed class MemberModel
{
    public required string Name { get; init; }
    public required Type Type { get; init; }
    public required Func<object, object?> Get { get; init; }
    /// <summary>
    /// Filled on first use without a lock. Threads that race here do the same work twice and store
    /// equivalent results, which is harmless because a reference is written in one step.
    /// </summary>
    private TypeModel? model;
    private string? quotedName;

    /// <summary>The name as written before the value: "name":</summary>
    public string QuotedName
    {
        get
        {
            if (quotedName != null) return quotedName;
            var sb = new System.Text.StringBuilder();
            JsonText.AppendString(sb, Name);
            return quotedName = sb.Append(':').ToString();
        }
    }

    /// <summary>The description of the member's declared type.</summary>
    public TypeModel Model => model ??= TypeModel.Of(Type);

    /// <summary>Written only when not null (a field newer peers add and older ones do not send).</summary>
    public bool OmitNull { get; init; }

    /// <summary>Null for read-only members (a getter-only property, a readonly field).</summary>
    public Action<object, object?>? Set { get; init; }

    /// <summary>Place in <see cref="ObjectShape.Members"/>.</summary>
    public int Index { get; internal set; }

    /// <summary>The member to assign, for the typed setters; null for read-only members and members of structs.</summary>
    internal MemberInfo? Assignable { get; init; }

    /// <summary>
    /// Holds the one setter compiled by Typed. Type is fixed, so only one of the three properties
    /// below can ask for it, and the cast back to its delegate type holds.
    /// </summary>
    private Delegate? typedSet;

    /// <summary>Setters without boxing, for text, whole-number and boolean members; null where there is none.</summary>
    public Action<object, string>? SetString => Type == typeof(string) ? Typed<string>() : null;
    /// <summary>
    /// The declared type must be exactly int: an int? or enum member gives null here and has only
    /// the boxing Set.
    /// </summary>
    public Action<object, int>? SetInt32 => Type == typeof(int) ? Typed<int>() : null;
    public Action<object, bool>? SetBool => Type == typeof(bool) ? Typed<bool>() : null;

    /// <summary>
    /// Compiles (o, v) =&gt; ((Declaring)o).Member = v on the first call and keeps it. Members
    /// without Assignable give null before anything is compiled, so callers must be ready for null.
    /// </summary>
    private Action<object, T>? Typed<T>()
    {
        if (Assignable == null) return null;
        if (typedSet != null) return (Action<object, T>)typedSet;
        var o = Expression.Parameter(typeof(object), "o");
        var v = Expression.Parameter(typeof(T), "v");
        var access = Expression.MakeMemberAccess(Expression.Convert(o, Assignable.DeclaringType!), Assignable);
        var set = Expression.Lambda<Action<object, T>>(Expression.Assign(access, v), o, v).Compile();
        typedSet = set;
        return set;
    }
}

/// <summary>What the serializer knows about one type; built once per type and shared by all threads.</summary>
internal sealed class TypeModel
{
    /// <summary>
    /// Threads asking for a new type together may each build a model, but GetOrAdd hands all of
    /// them the one that was stored.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypeModel> cache = new();

    public Type Type { get; }
    public ValueKind Kind { get; }
    /// <summary>Element type of arrays and lists, value type of maps, underlying type of enums and nullables.</summary>
    public Type? Inner { get; private set; }
    /// <summary>Key type of maps.</summary>
    public Type? KeyType { get; private set; }
    /// <summary>Class instantiated when a list or map of this declared type is read.</summary>
    public Type? ConcreteType { get; private set; }
    /// <summary>Add method of a list that is no <see cref="IList"/> (a set, for example).</summary>
    public MethodInfo? AddMethod { get; private set; }

    /// <summary>
    /// Null for kinds other than Object, so Shape may be read only after checking Kind. Lazy builds
    /// the shape once even when threads race, and puts off the member reflection and compiling
    /// until a shape is needed.
    /// </summary>
    private readonly Lazy<ObjectShape>? shape;
    private Func<object>? createConcrete;

    /// <summary>A new <see cref="ConcreteType"/>, through a compiled constructor; null when there is none.</summary>
    public object? CreateConcrete()
    {
        if (createConcrete != null) return createConcrete();
        // Only a public constructor without arguments counts. The null answer is not remembered,
        // so this lookup runs again at each call for such a type.
        if (ConcreteType == null || ConcreteType.GetConstructor(Type.EmptyTypes) is not { } plain) return null;
        createConcrete = Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(plain), typeof(object))).Compile();
        return createConcrete();
    }

    private TypeModel(Type type)
    {
        Type = type;
        // Classify also fills Inner, KeyType, ConcreteType and AddMethod as it goes; it must run
        // once, here, before the model is shared.
        Kind = Classify(type);
        if (Kind == ValueKind.Object) shape = new Lazy<ObjectShape>(() => new ObjectShape(type));
    }

    public static TypeModel Of(Type type) => cache.GetOrAdd(type, static t => new TypeModel(t));

    /// <summary>Members in writing order and the constructor; only for <see cref="ValueKind.Object"/>.</summary>
    public ObjectShape Shape => shape!.Value;

    /// <summary>
    /// The order of the tests matters. A string is also an IEnumerable and would become a sequence
    /// of characters, arrays and maps are enumerable too, and whatever matches nothing ends as
    /// Object, to be written by its members.
    /// </summary>
    private ValueKind Classify(Type t)
    {
        if (t == typeof(string)) return ValueKind.String;
        if (t == typeof(bool)) return ValueKind.Bool;
        if (t == typeof(char)) return ValueKind.Char;
        if (t == typeof(int)) return ValueKind.Int32;
        if (t == typeof(long)) return ValueKind.Int64;
        if (t == typeof(double)) return ValueKind.Double;
        if (t == typeof(float)) return ValueKind.Single;
        if (t == typeof(short)) return ValueKind.Int16;
        if (t == typeof(byte)) return ValueKind.Byte;
        if (t == typeof(sbyte)) return ValueKind.SByte;
        if (t == typeof(ushort)) return ValueKind.UInt16;
        if (t == typeof(uint)) return ValueKind.UInt32;
        if (t == typeof(ulong)) return ValueKind.UInt64;
        if (t == typeof(decimal)) return ValueKind.Decimal;
        if (t == typeof(Guid)) return ValueKind.Guid;
        if (t == typeof(DateTime)) return ValueKind.DateTime;
        if (t == typeof(DateTimeOffset)) return ValueKind.DateTimeOffset;
        if (t == typeof(TimeSpan)) return ValueKind.TimeSpan;
        if (t == typeof(object)) return ValueKind.AnyObject;
        if (t == typeof(JNode)) return ValueKind.Node;
        if (t == typeof(JsonElement)) return ValueKind.JsonElement;
        if (t.IsEnum)
        {
            Inner = Enum.GetUnderlyingType(t);
            return ValueKind.Enum;
        }
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null)
        {
            Inner = nullable;
            return ValueKind.Nullable;
        }
        if (t.IsArray)
        {
            Inner = t.GetElementType();
            // An int[][] has rank 1 and is an Array with Inner int[]; an int[,] has rank 2 and
            // becomes Enumerable with Inner int.
            return t.GetArrayRank() == 1 ? ValueKind.Array : ValueKind.Enumerable;
        }
        if (TryMap(t)) return ValueKind.Dictionary;
        if (typeof(IEnumerable).IsAssignableFrom(t))
            return TryList(t) ? ValueKind.List : ValueKind.Enumerable;
        return ValueKind.Object;
    }

    private static Type? GenericInterface(Type t, Type open)
    {
        // GetInterfaces does not include the type itself, so a declared type such as
        // IDictionary<string,int> has to be tested first.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == open) return t;
        foreach (var i in t.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == open) return i;
        return null;
    }

    /// <summary>
    /// Recognizes a map and records its types: Dictionary&lt;string,int&gt; gives key string and
    /// value int, while a Hashtable, having no generic interface, gives string and object. True
    /// means only that it is a map; ConcreteType may still be null.
    /// </summary>
    private bool TryMap(Type t)
    {
        var g = GenericInterface(t, typeof(IDictionary<,>)) ?? GenericInterface(t, typeof(IReadOnlyDictionary<,>));
        if (g != null)
        {
            var args = g.GetGenericArguments();
            KeyType = args[0];
            Inner = args[1];
        }
        else if (typeof(IDictionary).IsAssignableFrom(t))
        {
            KeyType = typeof(string);
            Inner = typeof(object);
        }
        else return false;

        // A class is created as itself only if it can be filled through IDictionary. An interface
        // gets a Dictionary<K,V> instead, and any other map, such as ImmutableDictionary, gets no
        // ConcreteType and so can be written but not created here.
        if (!t.IsAbstract && !t.IsInterface && typeof(IDictionary).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            ConcreteType = t;
        else if (t.IsInterface)
            ConcreteType = typeof(Dictionary<,>).MakeGenericType(KeyType!, Inner!);
        return true;
    }

    /// <summary>
    /// Finds the element type and a way to fill the sequence; false makes the caller choose
    /// Enumerable. Inner is set in either case, and is object for an untyped sequence such as
    /// ArrayList.
    /// </summary>
    private bool TryList(Type t)
    {
        var coll = GenericInterface(t, typeof(ICollection<>));
        var en = GenericInterface(t, typeof(IEnumerable<>));
        Inner = (coll ?? en)?.GetGenericArguments()[0] ?? typeof(object);
        if (t.IsInterface)
        {
            var list = typeof(List<>).MakeGenericType(Inner);
            // IReadOnlyList<int> accepts a List<int>, so that is created for it; ISet<int> does
            // not and is refused.
            if (!t.IsAssignableFrom(list)) return false;
            ConcreteType = list;
            return true;
        }
        if (t.IsAbstract || t.GetConstructor(Type.EmptyTypes) == null) return false;
        ConcreteType = t;
        if (typeof(IList).IsAssignableFrom(t)) return true;
        if (coll == null) return false;
        // Taken from ICollection<T>, not from the class, so it is found even where the class
        // implements Add explicitly, as LinkedList<T> does.
        AddMethod = coll.GetMethod("Add");
        return AddMethod != null;
    }
}

/// <summary>The public members of a class in writing order, and how to create it.</summary>
internal sealed class ObjectShape
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    /// <summary>Fields of the class, then of each base class going up; then its properties likewise; each class in declaration order.</summary>
    public MemberModel[] Members { get; }
    /// <summary>
    /// Exact names are tried before names in any case. With members "id" and "ID", the name "ID"
    /// finds the second, while "Id" matches neither exactly and finds the first.
    /// </summary>
    private readonly Dictionary<string, MemberModel> byName;
    private readonly Dictionary<string, MemberModel> byNameIgnoreCase;

    /// <summary>The constructor without arguments, when the class has a public one.</summary>
    public Func<object>? Create { get; }
    /// <summary>Otherwise its only public constructor, filled by parameter name.</summary>
    public ConstructorInfo? Constructor { get; }
    /// <summary>
    /// Stays empty unless Constructor is set.
    /// </summary>
    public ParameterInfo[] Parameters { get; } = System.Array.Empty<ParameterInfo>();
    /// <summary>Why the class cannot be created, when it cannot.</summary>
    public string? CreateFault { get; }

    /// <summary>
    /// Lists the members first and then settles creation. The early returns come after Members is
    /// complete, so a class that cannot be created can still be written. Exactly one of Create,
    /// Constructor and CreateFault ends up set.
    /// </summary>
    public ObjectShape(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Add(t);

        // Shared by fields and properties and filled from the class upwards, so a member that
        // hides or overrides a base member of the same name is listed once, in its most derived
        // form. Names differing only in case count as different.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var members = new List<MemberModel>();
        // Reflection promises no order, so the metadata token supplies the declaration order. If B
        // has fields x and y and a property P, and its base A has a field z, the result is x, y,
        // z, P.
        foreach (var t in chain)
            foreach (var f in t.GetFields(Declared).OrderBy(f => f.MetadataToken))
                if (!Ignored(f) && seen.Add(f.Name)) members.Add(FieldModel(type, f));
        // Indexers and properties without a public getter are left out. A property with a public
        // getter but no public setter stays in and is written, with a null Set.
        foreach (var t in chain)
            foreach (var p in t.GetProperties(Declared).OrderBy(p => p.MetadataToken))
                if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && !Ignored(p) && seen.Add(p.Name))
                    members.Add(PropertyModel(type, p));
        Members = members.ToArray();
        for (var i = 0; i < Members.Length; i++) Members[i].Index = i;

        byName = new Dictionary<string, MemberModel>(StringComparer.Ordinal);
        byNameIgnoreCase = new Dictionary<string, MemberModel>(StringComparer.OrdinalIgnoreCase);
        foreach (var m in Members)
        {
            byName.TryAdd(m.Name, m);
            // TryAdd keeps the earliest member in writing order when names differ only in case;
            // Add would throw.
            byNameIgnoreCase.TryAdd(m.Name, m);
        }
        // Looks into the same dictionary by a span of characters. This works because the ordinal
        // string comparers support such lookups; a comparer that does not would make this call
        // throw.
        byNameSpan = byName.GetAlternateLookup<ReadOnlySpan<char>>();
        byNameIgnoreCaseSpan = byNameIgnoreCase.GetAlternateLookup<ReadOnlySpan<char>>();

        if (type.IsAbstract || type.IsInterface)
        {
            CreateFault = "cannot create " + type.Name + ": it is abstract";
            return;
        }
        // Reflection reports no constructor without arguments for a struct that declares none, so
        // structs must be handled before the lookup below. The result is a boxed default value.
        if (type.IsValueType)
        {
            Create = () => Activator.CreateInstance(type)!;
            return;
        }
        var plain = type.GetConstructor(Type.EmptyTypes);
        if (plain != null)
        {
            Create = Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(plain), typeof(object))).Compile();
            return;
        }
        // With a single public constructor there is no doubt which to call; with none or several
        // the shape records a fault text instead of throwing, since the type may only ever be
        // written.
        var ctors = type.GetConstructors();
        if (ctors.Length == 1)
        {
            Constructor = ctors[0];
            Parameters = ctors[0].GetParameters();
        }
        else
            CreateFault = "cannot create " + type.Name + ": no constructor without arguments and " + ctors.Length + " public constructors";
    }

    public MemberModel? Find(string name)
        => byName.TryGetValue(name, out var m) ? m : byNameIgnoreCase.GetValueOrDefault(name);

    private readonly Dictionary<string, MemberModel>.AlternateLookup<ReadOnlySpan<char>> byNameSpan;
    private readonly Dictionary<string, MemberModel>.AlternateLookup<ReadOnlySpan<char>> byNameIgnoreCaseSpan;

    /// <summary><see cref="Find(string)"/> for the member name at the reader, without making a string of it.</summary>
    public MemberModel? Find(ref Utf8JsonReader r)
    {
        var raw = r.ValueSpan;
        // These names need the slower decoding: escapes must be resolved, a name split over buffer
        // segments is not in ValueSpan, and a longer one might not fit the stack buffer.
        if (r.ValueIsEscaped || r.HasValueSequence || raw.Length > 128) return Find(r.GetString()!);
        Span<char> chars = stackalloc char[128];
        // UTF-8 never decodes to more UTF-16 characters than it has bytes (two bytes give one,
        // four bytes give two), so 128 characters hold any name that passed the test above.
        var key = chars[..Encoding.UTF8.GetChars(raw, chars)];
        return byNameSpan.TryGetValue(key, out var m) ? m : byNameIgnoreCaseSpan.TryGetValue(key, out m) ? m : null;
    }

    // [JsonIgnore] leaves a member out; with WhenWritingNull it is still read, and written only when set.
    private static bool Ignored(MemberInfo m)
        => m.GetCustomAttribute<JsonIgnoreAttribute>(true) is { } a && a.Condition != JsonIgnoreCondition.WhenWritingNull;

    /// <summary>
    /// False for a member without the attribute, as the comparison with null fails.
    /// </summary>
    private static bool OmittedWhenNull(MemberInfo m)
        => m.GetCustomAttribute<JsonIgnoreAttribute>(true)?.Condition == JsonIgnoreCondition.WhenWritingNull;

    /// <summary>
    /// The owner is the class being described, while the field may be declared in a base class; the
    /// compiled code casts to the declaring class, which fits every derived object.
    /// </summary>
    private static MemberModel FieldModel(Type owner, FieldInfo f)
    {
        Action<object, object?>? set = null;
        // A boxed struct is set by reflection because SetValue changes the box itself; a compiled
        // cast would unbox a copy and the assignment would be lost. A readonly field keeps a null
        // Set.
        if (!f.IsInitOnly && !f.IsLiteral)
            set = owner.IsValueType ? f.SetValue : CompileSet(f.DeclaringType!, f, f.FieldType);
        return new MemberModel
        {
            Assignable = set != null && !owner.IsValueType ? f : null,
            Name = f.Name,
            Type = f.FieldType,
            Get = owner.IsValueType ? f.GetValue : CompileGet(f.DeclaringType!, f),
            Set = set,
            OmitNull = OmittedWhenNull(f),
        };
    }

    private static MemberModel PropertyModel(Type owner, PropertyInfo p)
    {
        Action<object, object?>? set = null;
        // Structs take the reflection route for the same reason as in FieldModel.
        if (p.SetMethod is { IsPublic: true })
            set = owner.IsValueType ? p.SetValue : CompileSet(p.DeclaringType!, p, p.PropertyType);
        return new MemberModel
        {
            Assignable = set != null && !owner.IsValueType ? p : null,
            Name = p.Name,
            Type = p.PropertyType,
            Get = owner.IsValueType ? p.GetValue : CompileGet(p.DeclaringType!, p),
            Set = set,
            OmitNull = OmittedWhenNull(p),
        };
    }

    private static Func<object, object?> CompileGet(Type declaring, MemberInfo m)
    {
        var o = Expression.Parameter(typeof(object), "o");
        var access = Expression.MakeMemberAccess(Expression.Convert(o, declaring), m);
        // The outer conversion boxes value types. Without it, an int member would not fit the
        // object result and building the lambda would throw.
        return Expression.Lambda<Func<object, object?>>(Expression.Convert(access, typeof(object)), o).Compile();
    }

    private static Action<object, object?> CompileSet(Type declaring, MemberInfo m, Type valueType)
    {
        var o = Expression.Parameter(typeof(object), "o");
        var v = Expression.Parameter(typeof(object), "v");
        var access = Expression.MakeMemberAccess(Expression.Convert(o, declaring), m);
        // The value must already have the member's type, as unboxing does not convert: a boxed
        // long given to an int member throws InvalidCastException, and null throws for a value
        // type that is not nullable.
        var assign = Expression.Assign(access, Expression.Convert(v, valueType));
        return Expression.Lambda<Action<object, object?>>(assign, o, v).Compile();
    }
}
