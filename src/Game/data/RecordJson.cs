using System.Reflection;
using MongoDB.Bson;
using MongoDB.Bson.IO;
using MongoDB.Bson.Serialization;
using MongoDB.Bson.Serialization.Serializers;

[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Tests")]
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Bench")]

namespace Game;

/// <summary>A save text that cannot be read: malformed JSON, a foreign record, an unknown element or a value out of range.</summary>
public sealed class RecordJsonException : FormatException
{
    public RecordJsonException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Records to their JSON save text and back. The text is the shell form of the BSON library:
/// one line, the root document opened by "_t" with the record's class name, then every field
/// in declaration order; nested records carry no "_t".
/// </summary>
public static class RecordJson
{
    /// <summary>The discriminator element of a root record.</summary>
    public const string TypeElement = "_t";

    /// <summary>Every record type of the save files, in the order they are declared.</summary>
    public static readonly IReadOnlyList<Type> RecordTypes = new[]
    {
        typeof(SaveTime), typeof(PlayerData), typeof(Warehouse), typeof(ItemPrice), typeof(CompanyData),
        typeof(IndustryData), typeof(StaffInfo), typeof(CompanyStatisticData), typeof(BuildManageData),
        typeof(BuildData), typeof(ManagerManageData), typeof(ManagerData), typeof(CoomperatorData),
        typeof(CoomperatorItem), typeof(UnLockData), typeof(MessageData), typeof(PlaySetting), typeof(AdNumData),
        typeof(TradeData), typeof(HistoryCollect), typeof(CardUse), typeof(SATData), typeof(ScienceATechnoloyData),
        typeof(UpdateSATDate), typeof(HospitalData), typeof(HospitalSkill), typeof(RobotRaceData),
        typeof(RobotoData), typeof(PlayerRobotData), typeof(StockData), typeof(StockListData), typeof(AuctionData),
        typeof(AuctionitemData), typeof(AuctionNpcData), typeof(AwardData), typeof(HorseRaceData), typeof(HorseData),
        typeof(MakeNeedItem), typeof(Achieves), typeof(AchieveData), typeof(BankData),
    };

    private static readonly JsonWriterSettings WriterSettings = new() { OutputMode = JsonOutputMode.Shell };
    private static readonly BsonSerializationArgs RootArgs = new() { NominalType = typeof(object) };

    static RecordJson()
    {
        foreach (var type in RecordTypes)
            BsonClassMap.RegisterClassMap(BuildClassMap(type));
    }

    /// <summary>Makes sure the class maps exist (they are registered once, on first use).</summary>
    public static void EnsureRegistered() { }

    /// <summary>The JSON text of a record, with the root "_t" element.</summary>
    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        EnsureRegistered();
        return SaveJsonWriter.WriteRoot(record);
    }

    /// <summary>The same text written by the BSON library's own writer (the reference of <see cref="ToJson"/>).</summary>
    internal static string ToJsonByLibrary(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var sw = new StringWriter(new System.Text.StringBuilder(4096), System.Globalization.CultureInfo.InvariantCulture);
        using (var writer = new JsonWriter(sw, WriterSettings))
        {
            var serializer = BsonSerializer.LookupSerializer(record.GetType());
            serializer.Serialize(BsonSerializationContext.CreateRoot(writer), RootArgs, record);
        }
        return sw.ToString();
    }

    /// <summary>
    /// Reads a record from the first JSON document of the text (whatever follows it is ignored).
    /// Fields the text does not name keep their defaults. Raises <see cref="RecordJsonException"/>
    /// on every kind of bad text.
    /// </summary>
    public static T FromJson<T>(string text) where T : class, new()
    {
        EnsureRegistered();
        if (text != null && SaveJsonReader.TryRead<T>(text, out var fast)) return fast!;
        return FromJsonByLibrary<T>(text!);
    }

    /// <summary>
    /// Reads a record with the BSON library alone (the reference of <see cref="FromJson{T}"/>). A text nested deeper
    /// than a record of type T can be is refused before the library reads it: the library skips and reads unknown
    /// values recursively, and a crafted text of a few hundred kilobytes would exhaust the stack.
    /// </summary>
    internal static T FromJsonByLibrary<T>(string text) where T : class, new()
    {
        try
        {
            ArgumentNullException.ThrowIfNull(text);
            CheckDepth(text, NestingLimit<T>.Depth, typeof(T));
            using var reader = new JsonReader(text);
            CheckRootType(reader, typeof(T));
            var result = BsonSerializer.Deserialize<T>(reader);
            return result ?? throw new FormatException($"Expected a {typeof(T).Name} document but found null.");
        }
        catch (Exception e) when (e is not OutOfMemoryException and not RecordJsonException)
        {
            throw new RecordJsonException(e.Message, e);
        }
    }

    /// <summary>
    /// The deepest nesting of documents and arrays a text of a record of type T may have: the record's own, and two
    /// levels more for the library's extended forms of a single value ({ "$numberLong" : … } and the like).
    /// </summary>
    internal static class NestingLimit<T>
    {
        public static readonly int Depth = RecordDepth(typeof(T), new HashSet<Type>()) + 2;
    }

    private static int RecordDepth(Type type, HashSet<Type> open)
    {
        if (!open.Add(type)) throw new InvalidOperationException($"{type.Name} contains itself: its texts have no depth limit");
        int deepest = 0;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            deepest = Math.Max(deepest, ValueDepth(field.FieldType, open));
        open.Remove(type);
        return 1 + deepest;
    }

    private static int ValueDepth(Type type, HashSet<Type> open)
    {
        if (type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(List<>) || type.GetGenericTypeDefinition() == typeof(Queue<>)))
            return 1 + ValueDepth(type.GetGenericArguments()[0], open);
        if (type.IsClass && type != typeof(string)) return RecordDepth(type, open);
        return 0;
    }

    /// <summary>
    /// Refuses a text whose first JSON value opens more than <paramref name="limit"/> documents and arrays inside
    /// each other. The scan splits the text the way the library's scanner does: brackets inside quoted texts (either
    /// quote) and inside regular expressions do not count. It stops at the end of the first value; what is not JSON
    /// is left for the library to report.
    /// </summary>
    internal static void CheckDepth(string text, int limit, Type record)
    {
        int depth = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '{' or '[':
                    if (++depth > limit)
                        throw new RecordJsonException($"The text is nested deeper than a {record.Name} can be (more than {limit} levels).");
                    break;
                case '}' or ']':
                    if (--depth <= 0) return;
                    break;
                case '"' or '\'':
                    i = SkipQuoted(text, i, c);
                    break;
                case '/':
                    i = SkipQuoted(text, i, '/');
                    break;
            }
        }
    }

    // The index of the closing character of the quoted run opened at text[start]; a backslash escapes the next one.
    private static int SkipQuoted(string text, int start, char close)
    {
        for (int i = start + 1; i < text.Length; i++)
        {
            if (text[i] == '\\') i++;
            else if (text[i] == close) return i;
        }
        return text.Length;
    }

    // The root "_t", when present, must name the record class. Our writer puts it first, so
    // normally only one element is looked at; a text with another order is scanned to the end.
    private static void CheckRootType(JsonReader reader, Type type)
    {
        if (reader.ReadBsonType() != BsonType.Document) return; // the deserializer reports it
        var bookmark = reader.GetBookmark();
        reader.ReadStartDocument();
        while (reader.ReadBsonType() != BsonType.EndOfDocument)
        {
            var name = reader.ReadName();
            if (name != TypeElement)
            {
                reader.SkipValue();
                continue;
            }
            if (reader.CurrentBsonType != BsonType.String)
                throw new FormatException($"Unknown discriminator value '{BsonValueText(reader)}'.");
            var value = reader.ReadString();
            if (value != type.Name)
                throw new FormatException($"Unknown discriminator value '{value}'.");
            break;
        }
        reader.ReturnToBookmark(bookmark);
    }

    private static string BsonValueText(JsonReader reader)
    {
        var value = BsonValueSerializer.Instance.Deserialize(BsonDeserializationContext.CreateRoot(reader));
        return value.ToString() ?? "";
    }

    private static BsonClassMap BuildClassMap(Type type)
    {
        var cm = new BsonClassMap(type);
        cm.AutoMap();
        cm.SetIdMember(null); // "Id" is an ordinary field here, never "_id"
        cm.SetIgnoreExtraElements(false);
        var nullability = new NullabilityInfoContext();
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        for (int i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            var mm = cm.GetMemberMap(field.Name) ?? throw new InvalidOperationException($"{type.Name}.{field.Name} is not mapped");
            mm.SetElementName(field.Name);
            mm.SetOrder(i + 1);
            var fieldType = field.FieldType;
            if (fieldType.IsEnum)
            {
                mm.SetSerializer((IBsonSerializer)Activator.CreateInstance(typeof(DefinedEnumSerializer<>).MakeGenericType(fieldType))!);
            }
            else if (!fieldType.IsValueType && fieldType != typeof(string)
                     && nullability.Create(field).ReadState == NullabilityState.NotNull)
            {
                // Members a new record creates: a null in the text gives a fresh empty one.
                mm.SetSerializer((IBsonSerializer)Activator.CreateInstance(typeof(CreatedMemberSerializer<>).MakeGenericType(fieldType))!);
            }
        }
        cm.Freeze();
        return cm;
    }

    /// <summary>A member that is never absent in a live record: null reads as a new empty value.</summary>
    private sealed class CreatedMemberSerializer<TValue> : SerializerBase<TValue> where TValue : class, new()
    {
        private IBsonSerializer<TValue>? _inner;
        private IBsonSerializer<TValue> Inner => _inner ??= BsonSerializer.LookupSerializer<TValue>();

        public override TValue Deserialize(BsonDeserializationContext context, BsonDeserializationArgs args)
        {
            if (context.Reader.GetCurrentBsonType() == BsonType.Null)
            {
                context.Reader.ReadNull();
                return new TValue();
            }
            return Inner.Deserialize(context, args);
        }

        public override void Serialize(BsonSerializationContext context, BsonSerializationArgs args, TValue value)
            => Inner.Serialize(context, args, value);
    }

    /// <summary>An enumeration saved as its number; a number with no name is refused.</summary>
    private sealed class DefinedEnumSerializer<TEnum> : SerializerBase<TEnum> where TEnum : struct, Enum
    {
        private static readonly EnumSerializer<TEnum> Inner = new(BsonType.Int32);

        public override TEnum Deserialize(BsonDeserializationContext context, BsonDeserializationArgs args)
        {
            var value = Inner.Deserialize(context, args);
            if (!Enum.IsDefined(value))
                throw new FormatException($"{Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)} is not a value of {typeof(TEnum).Name}.");
            return value;
        }

        public override void Serialize(BsonSerializationContext context, BsonSerializationArgs args, TEnum value)
            => Inner.Serialize(context, args, value);
    }
}
