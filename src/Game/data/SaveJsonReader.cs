/*
 * Turns one save text into a record in a single forward pass, filling fields through a delegate
 * compiled once per record type. TryRead opens a reader and hands it to RecordReaders<T>.Read,
 * which matches element names to fields and calls that delegate; the delegate calls the typed Read
 * methods, and these come back to Read for nested records. They all share the cursor _at, which
 * each successful step leaves just past what it took. Nothing backtracks: the first mismatch
 * throws GiveUp, which unwinds the whole recursion to TryRead. RecordJson.FromJson then reads the
 * text again with the library, so both paths must agree on every text accepted here.
 */
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

namespace Game;

/// <summary>
/// A fast reader of the save dialect as the save writer produces it. It reads only the plain
/// forms and gives up (returns false) on anything else: other syntax, a value the field
/// cannot hold, an unknown or repeated element, a foreign "_t". The caller then reads the text
/// with the BSON library, which accepts what it accepts and reports what it refuses; this reader
/// never accepts a text the library would refuse, nor reads one differently.
/// </summary>
internal sealed class SaveJsonReader
{
    private readonly string _text;
    private int _at;

    private SaveJsonReader(string text) => _text = text;

    /// <summary>
    /// Carries a refusal from any depth of nesting straight to TryRead; it holds no message because
    /// the library path words the error.
    /// </summary>
    private sealed class GiveUp : Exception { }

    public static bool TryRead<T>(string text, out T? result) where T : class, new()
    {
        // Stays null on each false return: the assignment below happens only once Read has
        // finished, so a half-filled record never reaches the caller.
        result = null;
        try
        {
            var reader = new SaveJsonReader(text);
            reader.SkipSpace();
            // A root that is not a document, such as null or an array, is left to the library
            // path.
            if (reader.Peek() != '{') return false;
            // Reading ends at the root's closing brace; text after it is not looked at.
            result = RecordReaders<T>.Read(reader, root: true);
            return true;
        }
        catch (GiveUp)
        {
            return false;
        }
        catch (FormatException)
        {
            return false;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail()" and the
    /// compiler knows the path ends there.
    /// </summary>
    private static Exception Fail() => new GiveUp();

    // ---- tokens ---------------------------------------------------------------------------

    private char Peek() => _at < _text.Length ? _text[_at] : '\0';

    private void SkipSpace()
    {
        while (_at < _text.Length && _text[_at] is ' ' or '\n' or '\r' or '\t') _at++;
    }

    private void Expect(char c)
    {
        SkipSpace();
        if (Peek() != c) throw Fail();
        _at++;
    }

    /// <summary>
    /// Takes the word only when it stands whole at the cursor; on false the cursor has moved over
    /// white space at most, so callers can try one word after another.
    /// </summary>
    private bool TryWord(string word)
    {
        SkipSpace();
        if (string.CompareOrdinal(_text, _at, word, 0, word.Length) != 0) return false;
        int end = _at + word.Length;
        // The next character must not continue the word: "nullable" is not null, while "null," and
        // "NumberLong(" pass.
        if (end < _text.Length && (char.IsLetterOrDigit(_text[end]) || _text[end] is '_' or '$')) return false;
        _at = end;
        return true;
    }

    private bool TryNull() => TryWord("null");

    // A quoted string with the escapes the writer uses; any other form gives up.
    private string String()
    {
        SkipSpace();
        if (Peek() != '"') throw Fail();
        int start = ++_at;
        var text = _text;
        int i = start;
        while (i < text.Length && text[i] != '"' && text[i] != '\\' && text[i] >= 0x20) i++;
        if (i < text.Length && text[i] == '"')
        {
            // Without escapes the string is one slice of the text, and no builder is needed.
            _at = i + 1;
            return text.Substring(start, i - start);
        }
        // An escape or a bad character stopped the scan: the plain part read so far seeds the
        // builder, and the loop goes on from i.
        var sb = new System.Text.StringBuilder(text, start, i - start, Math.Max(16, (i - start) * 2));
        while (true)
        {
            if (i >= text.Length) throw Fail();
            char c = text[i];
            if (c == '"') break;
            if (c < 0x20) throw Fail();
            if (c != '\\')
            {
                // Copies a whole run of plain characters at once; the loop then looks at the
                // quote, backslash or control character that ended it.
                int run = i;
                while (i < text.Length && text[i] != '"' && text[i] != '\\' && text[i] >= 0x20) i++;
                sb.Append(text, run, i - run);
                continue;
            }
            if (i + 1 >= text.Length) throw Fail();
            char e = text[i + 1];
            i += 2;
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (i + 4 > text.Length
                        || !ushort.TryParse(text.AsSpan(i, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var u))
                        throw Fail();
                    sb.Append((char)u);
                    i += 4;
                    break;
                default: throw Fail();
            }
        }
        _at = i + 1;
        return sb.ToString();
    }

    private enum Num { Int, Long, Double }

    // A JSON number in its strict grammar, NumberLong(n) or NumberLong("n"), NaN or the infinities.
    private Num Number(out long whole, out double real)
    {
        SkipSpace();
        whole = 0;
        real = 0;
        if (TryWord("NumberLong"))
        {
            Expect('(');
            SkipSpace();
            bool quoted = Peek() == '"';
            if (quoted) _at++;
            int start = _at;
            if (Peek() == '-') _at++;
            int digits = _at;
            while (Peek() is >= '0' and <= '9') _at++;
            if (_at == digits || !long.TryParse(_text.AsSpan(start, _at - start), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out whole))
                throw Fail();
            if (quoted) Expect('"');
            Expect(')');
            // Long even when the value is small: NumberLong(5) suits an int or long field, but
            // float, double and enum fields give up on it.
            return Num.Long;
        }
        if (TryWord("NaN")) { real = double.NaN; return Num.Double; }
        if (TryWord("Infinity")) { real = double.PositiveInfinity; return Num.Double; }
        if (TryWord("-Infinity")) { real = double.NegativeInfinity; return Num.Double; }
        int s = _at;
        if (Peek() == '-') _at++;
        // A leading zero ends the whole part, so "012" yields 0 with the cursor on "1", and the
        // caller fails for want of a comma or closing bracket.
        if (Peek() == '0') _at++;
        else if (Peek() is >= '1' and <= '9') { while (Peek() is >= '0' and <= '9') _at++; }
        else throw Fail();
        bool isReal = false;
        if (Peek() == '.')
        {
            isReal = true;
            _at++;
            if (Peek() is < '0' or > '9') throw Fail();
            while (Peek() is >= '0' and <= '9') _at++;
        }
        if (Peek() is 'e' or 'E')
        {
            isReal = true;
            _at++;
            if (Peek() is '+' or '-') _at++;
            if (Peek() is < '0' or > '9') throw Fail();
            while (Peek() is >= '0' and <= '9') _at++;
        }
        // Refuses a number that runs on into something else, such as "12abc" or "1.2.3".
        if (char.IsLetter(Peek()) || Peek() is '_' or '$' or '.') throw Fail();
        var token = _text.AsSpan(s, _at - s);
        if (isReal)
        {
            real = double.Parse(token, NumberStyles.Float, CultureInfo.InvariantCulture);
            return Num.Double;
        }
        if (!long.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out whole)) throw Fail();
        // The size decides the form of a bare whole number: 2147483647 is Int, 2147483648 is Long.
        return whole is >= int.MinValue and <= int.MaxValue ? Num.Int : Num.Long;
    }

    // ---- values ---------------------------------------------------------------------------

    public int ReadInt32()
    {
        if (Number(out long w, out _) == Num.Double || w is < int.MinValue or > int.MaxValue) throw Fail();
        return (int)w;
    }

    public long ReadInt64()
    {
        if (Number(out long w, out _) == Num.Double) throw Fail();
        return w;
    }

    public double ReadDouble()
    {
        var kind = Number(out long w, out double d);
        // Long includes bare whole numbers beyond the int range: 3000000000 gives up, while
        // 3000000000.0 is a Double and passes.
        if (kind == Num.Long || IsNegativeZero(d)) throw Fail(); // the library has its own ways with these
        if (kind == Num.Int)
        {
            d = w; // an int32 is always held exactly
        }
        return d;
    }

    public float ReadSingle()
    {
        var kind = Number(out long w, out double d);
        if (kind == Num.Long || IsNegativeZero(d)) throw Fail();
        if (kind == Num.Int)
        {
            // A float holds every whole number up to 2^24 = 16777216; 16777217 would be rounded,
            // so larger values give up.
            if (w is > (1L << 24) or < -(1L << 24)) throw Fail();
            return w;
        }
        // Must come before the round-trip test, which NaN would fail because it never equals
        // itself.
        if (double.IsNaN(d)) return float.NaN;
        float f = (float)d;
        // 0.5 survives the trip through float and passes; 0.1 comes back as 0.10000000149011612
        // and gives up. 1e40 becomes infinity and differs too, while a written Infinity passes.
        if ((double)f != d) throw Fail(); // not held exactly, or out of range
        return f;
    }

    private static bool IsNegativeZero(double d) => d == 0 && double.IsNegative(d);

    public bool ReadBool()
    {
        if (TryWord("true")) return true;
        if (TryWord("false")) return false;
        throw Fail();
    }

    public string? ReadString() => TryNull() ? null : String();

    public TEnum ReadEnum<TEnum>() where TEnum : struct, Enum
    {
        // Only a bare number in int range will do, and it must have a name in the enum, as
        // DefinedEnumSerializer demands on the library path.
        if (Number(out long n, out _) != Num.Int) throw Fail();
        var value = (TEnum)Enum.ToObject(typeof(TEnum), (int)n);
        if (!Enum.IsDefined(value)) throw Fail();
        return value;
    }

    /// <summary>
    /// With created set, a null in the text gives an empty list, otherwise null; the flag comes
    /// from the field's nullability, worked out in Build.
    /// </summary>
    public List<T>? ReadList<T>(Func<SaveJsonReader, T> item, bool created)
    {
        if (TryNull()) return created ? new List<T>() : null;
        var list = new List<T>();
        ReadArray(item, list.Add);
        return list;
    }

    public Queue<T>? ReadQueue<T>(Func<SaveJsonReader, T> item, bool created)
    {
        if (TryNull()) return created ? new Queue<T>() : null;
        var queue = new Queue<T>();
        ReadArray(item, queue.Enqueue);
        return queue;
    }

    private void ReadArray<T>(Func<SaveJsonReader, T> item, Action<T> add)
    {
        Expect('[');
        SkipSpace();
        // The empty array is handled here, so after a comma an item must follow: "[1,]" fails in
        // the item reader.
        if (Peek() == ']') { _at++; return; }
        while (true)
        {
            add(item(this));
            SkipSpace();
            char c = Peek();
            _at++;
            if (c == ']') return;
            if (c != ',') throw Fail();
        }
    }

    public T? ReadRecord<T>(bool created) where T : class, new()
    {
        // Same rule for null as in ReadList: a fresh record when created is set, null when not.
        if (TryNull()) return created ? new T() : null;
        return RecordReaders<T>.Read(this, root: false);
    }

    // Element values that may be null where the element type allows it.
    public T? ReadNullableRecordItem<T>() where T : class, new() => TryNull() ? null : RecordReaders<T>.Read(this, root: false);

    private static class RecordReaders<T> where T : class, new()
    {
        /// <summary>
        /// Must stay the first field: static initializers run in textual order, and the ones below
        /// all read it. A field's position in this array is its number in Index, in the repeat mask
        /// and in the compiled switch.
        /// </summary>
        private static readonly FieldInfo[] Fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance);
        /// <summary>
        /// A shift of a ulong uses only the low six bits of the count, so field 64 would share its
        /// bit with field 0 and look repeated.
        /// </summary>
        private static readonly bool TooManyFields = Fields.Length > 64; // the repeat check keeps one bit per field
        /// <summary>
        /// Looks names up by a span of the text, without creating a string for each element; the
        /// match is ordinal, so case counts.
        /// </summary>
        private static readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> Index = BuildIndex();
        private static readonly Action<SaveJsonReader, T, int> ReadField = Build();

        private static Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> BuildIndex()
        {
            var index = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int i = 0; i < Fields.Length; i++) index[Fields[i].Name] = i;
            return index.GetAlternateLookup<ReadOnlySpan<char>>();
        }

        public static T Read(SaveJsonReader r, bool root)
        {
            if (TooManyFields) throw Fail();
            var record = new T();
            ulong seen = 0;
            bool sawType = false;
            r.Expect('{');
            r.SkipSpace();
            // An empty document gives a record with its defaults, as does each field the text
            // leaves out.
            if (r.Peek() == '}') { r._at++; return record; }
            while (true)
            {
                var name = r.Name();
                r.Expect(':');
                if (name.SequenceEqual(RecordJson.TypeElement))
                {
                    // the writer puts the class name at the root only; anything else goes the long way
                    if (!root || sawType || r.ReadString() != typeof(T).Name) throw Fail();
                    sawType = true;
                }
                else
                {
                    // An unknown element fails instead of being skipped, so the recursion only
                    // follows the declared field types.
                    if (!Index.TryGetValue(name, out int field)) throw Fail();
                    ulong bit = 1UL << field;
                    if ((seen & bit) != 0) throw Fail();
                    seen |= bit;
                    ReadField(r, record, field);
                }
                r.SkipSpace();
                char c = r.Peek();
                r._at++;
                if (c == '}') return record;
                if (c != ',') throw Fail();
            }
        }

        /// <summary>
        /// Compiles a switch over the field number whose case i does "obj.field = r.ReadX()",
        /// sparing a reflection call and boxing per value.
        /// </summary>
        private static Action<SaveJsonReader, T, int> Build()
        {
            var r = Expression.Parameter(typeof(SaveJsonReader), "r");
            var obj = Expression.Parameter(typeof(T), "obj");
            var index = Expression.Parameter(typeof(int), "index");
            var nullability = new NullabilityInfoContext();
            // The created flag is set for non-nullable reference fields other than strings, the
            // same test as in RecordJson.BuildClassMap; the two must change together, or a null
            // would read differently on the two paths. The block is typed void because all cases
            // of the switch need one common type.
            var cases = Fields.Select((f, i) => Expression.SwitchCase(
                Expression.Block(typeof(void), Expression.Assign(Expression.Field(obj, f),
                    Value(r, f.FieldType, !f.FieldType.IsValueType && f.FieldType != typeof(string)
                                          && nullability.Create(f).ReadState == NullabilityState.NotNull))),
                Expression.Constant(i))).ToArray();
            // The default case only guards the switch, as Index yields no other numbers. A type
            // without public fields gets an empty body.
            Expression body = cases.Length == 0
                ? Expression.Empty()
                : Expression.Switch(index, Expression.Throw(Expression.New(typeof(GiveUp))), cases);
            return Expression.Lambda<Action<SaveJsonReader, T, int>>(body, r, obj, index).Compile();
        }

        /// <summary>
        /// Picks the Read method for a type. The methods are bound by name when the tree is built,
        /// so a changed parameter list shows up at run time and not when compiling. A field of a
        /// new kind needs its own branch here.
        /// </summary>
        private static Expression Value(ParameterExpression r, Type type, bool created)
        {
            if (type == typeof(int)) return Expression.Call(r, nameof(ReadInt32), null);
            if (type == typeof(long)) return Expression.Call(r, nameof(ReadInt64), null);
            if (type == typeof(float)) return Expression.Call(r, nameof(ReadSingle), null);
            if (type == typeof(double)) return Expression.Call(r, nameof(ReadDouble), null);
            if (type == typeof(bool)) return Expression.Call(r, nameof(ReadBool), null);
            if (type == typeof(string)) return Expression.Call(r, nameof(ReadString), null);
            if (type.IsEnum) return Expression.Call(r, nameof(ReadEnum), new[] { type });
            if (type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(List<>) || type.GetGenericTypeDefinition() == typeof(Queue<>)))
            {
                var item = type.GetGenericArguments()[0];
                var r2 = Expression.Parameter(typeof(SaveJsonReader), "r2");
                // Items are never created from null: a null record in a list stays null, whatever
                // the field's own flag says.
                Expression itemValue = item.IsClass && item != typeof(string)
                    ? Expression.Call(r2, nameof(ReadNullableRecordItem), new[] { item })
                    : Value(r2, item, false);
                var itemReader = Expression.Lambda(typeof(Func<,>).MakeGenericType(typeof(SaveJsonReader), item), itemValue, r2);
                var name = type.GetGenericTypeDefinition() == typeof(List<>) ? nameof(ReadList) : nameof(ReadQueue);
                return Expression.Call(r, name, new[] { item }, itemReader, Expression.Constant(created));
            }
            if (type.IsClass) return Expression.Call(r, nameof(ReadRecord), new[] { type }, Expression.Constant(created));
            throw new NotSupportedException("no save form for " + type);
        }
    }

    /// <summary>
    /// The span points into the text itself, so it stays valid while the cursor moves on.
    /// </summary>
    private ReadOnlySpan<char> Name()
    {
        SkipSpace();
        if (Peek() != '"') throw Fail();
        int start = ++_at;
        int i = start;
        while (i < _text.Length && _text[i] != '"')
        {
            if (_text[i] == '\\' || _text[i] < 0x20) throw Fail(); // escaped names go the long way
            i++;
        }
        if (i >= _text.Length) throw Fail();
        _at = i + 1;
        return _text.AsSpan(start, i - start);
    }
}
