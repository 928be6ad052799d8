/*
 * Turns a record object into save text by appending characters to one pooled buffer. WriteRoot
 * picks the delegate for the record's runtime type, and that delegate, compiled once per type from
 * the public instance fields, calls back into the value methods here. Nested records, lists and
 * queues recurse through Record, List and Queue on the same writer, so the call order is the text
 * order. A BankData with a list skips the buffer and is laid out directly in its final string.
 * Each writer serves a single call and hands its buffer back at the end, while the escape table,
 * the cache of escaped texts and the compiled delegates are shared by all calls.
 */
using System.Buffers;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game;

/// <summary>
/// Writes records in the save dialect: the shell form of the BSON library's JSON writer,
/// character for character (the tests hold the two side by side), but several times faster.
/// </summary>
internal sealed class SaveJsonWriter
{
    /// <summary>
    /// Rented, so it may be longer than asked for and hold old characters past _length. Grow can
    /// replace it, so it must be returned through the field, not through a reference taken earlier.
    /// </summary>
    private char[] _buffer;
    private int _length;

    private SaveJsonWriter(int capacity) => _buffer = ArrayPool<char>.Shared.Rent(capacity);

    /// <summary>The text of a root record: "{ "_t" : "Class", ... }".</summary>
    public static string WriteRoot(object record)
    {
        // A bank whose Data is null takes the general path below, which writes the element as
        // null.
        if (record is BankData bank && bank.Data != null) return WriteBank(bank.Data);
        var writer = new SaveJsonWriter(16 * 1024);
        try
        {
            // The true marks the root, the one level that carries the type element.
            RecordWriters.For(record.GetType())(writer, record, true);
            return new string(_span(writer));
        }
        finally
        {
            // Runs after the string has copied the characters out, and also when a field writer
            // throws.
            ArrayPool<char>.Shared.Return(writer._buffer);
        }
    }

    // The snapshot ring is megabytes of already escaped texts: it is laid out straight into its string.
    private static string WriteBank(List<string> data)
    {
        // Head and tail must equal what the general path gives for BankData, spaces included. They
        // spell out its single field, so a field added to that class has to be added here as well.
        const string head = "{ \"" + RecordJson.TypeElement + "\" : \"" + nameof(BankData) + "\", \"" + nameof(BankData.Data) + "\" : [";
        const string tail = "] }";
        var parts = new string?[data.Count];
        // A long, so that the sum of many large texts cannot wrap before the check against
        // int.MaxValue.
        long length = head.Length + tail.Length;
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = data[i] == null ? null : EscapedText(data[i]);
            // A text costs its escaped length plus two quotation marks, a null costs the four
            // letters of null, and every entry but the first adds two for the comma and space. The
            // entries "ab" and null give 4 + (4 + 2) = 10.
            length += (parts[i]?.Length + 2 ?? 4) + (i > 0 ? 2 : 0);
        }
        if (length > int.MaxValue) throw new InvalidOperationException("the snapshot ring is too large to be written");
        // The callback has to fill exactly the length counted above: one character more throws,
        // one fewer leaves a zero character at the end of the text. Any change to the layout must
        // be made in both loops.
        return string.Create((int)length, parts, static (span, parts) =>
        {
            head.AsSpan().CopyTo(span);
            int at = head.Length;
            for (int i = 0; i < parts.Length; i++)
            {
                if (i > 0) { span[at++] = ','; span[at++] = ' '; }
                var part = parts[i];
                if (part == null)
                {
                    "null".AsSpan().CopyTo(span[at..]);
                    at += 4;
                    continue;
                }
                span[at++] = '"';
                part.AsSpan().CopyTo(span[at..]);
                at += part.Length;
                span[at++] = '"';
            }
            tail.AsSpan().CopyTo(span[at..]);
        });
    }

    private static ReadOnlySpan<char> _span(SaveJsonWriter w) => w._buffer.AsSpan(0, w._length);

    /// <summary>
    /// Makes room for extra characters and returns the free tail of the buffer. It does not move
    /// _length; the caller writes and then adds what it used. The span is good only until the next
    /// Grow, which may give the array back to the pool.
    /// </summary>
    private Span<char> Grow(int extra)
    {
        if (_length + extra > _buffer.Length)
        {
            // At least doubling keeps the total copying proportional to the text; the second
            // operand covers a single piece larger than that.
            var bigger = ArrayPool<char>.Shared.Rent(Math.Max(_buffer.Length * 2, _length + extra));
            _buffer.AsSpan(0, _length).CopyTo(bigger);
            ArrayPool<char>.Shared.Return(_buffer);
            _buffer = bigger;
        }
        return _buffer.AsSpan(_length);
    }

    /// <summary>
    /// The compiled writers look up this and the other value methods by name and argument types. A
    /// changed parameter type can therefore still compile and fail only when a record's writer is
    /// built.
    /// </summary>
    public void Raw(string text)
    {
        text.AsSpan().CopyTo(Grow(text.Length));
        _length += text.Length;
    }

    private void Raw(ReadOnlySpan<char> text)
    {
        text.CopyTo(Grow(text.Length));
        _length += text.Length;
    }

    private void Char(char c)
    {
        Grow(1)[0] = c;
        _length++;
    }

    // ---- values -------------------------------------------------------------------------

    public void Null() => Raw("null");

    public void Bool(bool value) => Raw(value ? "true" : "false");

    public void Int(int value)
    {
        // Eleven characters fit the longest int, -2147483648.
        value.TryFormat(Grow(11), out int n, default, CultureInfo.InvariantCulture);
        _length += n;
    }

    /// <summary>
    /// Values within the int range go bare and larger ones quoted: 5 becomes NumberLong(5),
    /// 5000000000 becomes NumberLong("5000000000").
    /// </summary>
    public void Long(long value)
    {
        bool small = value is >= int.MinValue and <= int.MaxValue;
        Raw(small ? "NumberLong(" : "NumberLong(\"");
        // Twenty characters fit long.MinValue, its sign and 19 digits.
        value.TryFormat(Grow(20), out int n, default, CultureInfo.InvariantCulture);
        _length += n;
        Raw(small ? ")" : "\")");
    }

    /// <summary>
    /// Widening comes first, so the digits are those of the double: 0.1f is written as
    /// 0.10000000149011612.
    /// </summary>
    public void Float(float value) => Double(value);

    public void Double(double value)
    {
        if (double.IsNaN(value)) { Raw("NaN"); return; }
        if (double.IsPositiveInfinity(value)) { Raw("Infinity"); return; }
        if (double.IsNegativeInfinity(value)) { Raw("-Infinity"); return; }
        // G17 needs at most 24 characters, as in -1.7976931348623157E+308.
        var span = Grow(32);
        value.TryFormat(span, out int n, "G17", CultureInfo.InvariantCulture);
        // A result of digits alone would read as an integer, so it gets ".0": 5 becomes 5.0 and -3
        // becomes -3.0, while 0.5 and 1E+20 stay as they are.
        bool digitsOnly = true;
        for (int i = 0; i < n; i++)
        {
            char c = span[i];
            if (c is < '0' or > '9' && !(i == 0 && c == '-')) { digitsOnly = false; break; }
        }
        // Must come before the suffix, which Raw writes at _length.
        _length += n;
        if (digitsOnly) Raw(".0");
    }

    // One bit per UTF-16 unit: set when the unit is written as it is (printable ASCII other than
    // the quotation mark and the backslash, and the other characters of WrittenAsItIs).
    private static readonly ulong[] Plain = BuildPlain();

    // The loops over every character (of the table, of each text saved) are compiled optimised at once, ahead by the
    // warm-up: unoptimised, the first day's save spent milliseconds in them and compiled them again on the way.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ulong[] BuildPlain()
    {
        var bits = new ulong[0x10000 / 64];
        for (int u = 0; u < 0x10000; u++)
        {
            char c = (char)u;
            bool plain = u < 0x80 ? u is >= 0x20 and < 0x7F and not '"' and not '\\' : WrittenAsItIs(c);
            // The upper bits choose the word and the lower six the bit: 'A' is 65, so word 1, bit
            // 1. Escape reads the table with the same split.
            if (plain) bits[u >> 6] |= 1UL << (u & 63);
        }
        return bits;
    }

    // Long texts (the saved games inside the snapshot ring) are escaped once and remembered for as
    // long as the text itself lives, so a new day escapes only the newest snapshot.
    private const int CachedLength = 8192;
    /// <summary>
    /// Keys are compared by reference, not by content. An equal text in another string instance is
    /// escaped again, so the saving depends on the ring keeping the same string objects.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, string> EscapedTexts = new();

    public void String(string? value)
    {
        if (value == null) { Null(); return; }
        Char('"');
        if (value.Length >= CachedLength) Raw(EscapedText(value));
        else Escape(value);
        Char('"');
    }

    private static string EscapedText(string text)
    {
        if (text.Length < CachedLength) return Escaped(text);
        // Concurrent callers may both run the escaping for one text; that costs only time, as the
        // result depends on nothing but the text.
        return EscapedTexts.GetValue(text, Escaped);

        static string Escaped(string text)
        {
            // The size is a guess, a quarter more than the text plus 16; Grow covers texts with
            // more escapes.
            var w = new SaveJsonWriter(text.Length + text.Length / 4 + 16);
            try
            {
                w.Escape(text);
                return new string(_span(w));
            }
            finally
            {
                ArrayPool<char>.Shared.Return(w._buffer);
            }
        }
    }

    /// <summary>
    /// Copies unescaped stretches in one block rather than character by character. For a"b it
    /// writes a, then \", then b.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Escape(string value)
    {
        var plain = Plain;
        int run = 0;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if ((plain[c >> 6] >> (c & 63) & 1) != 0) continue;
            Raw(value.AsSpan(run, i - run));
            Escaped(c);
            // The next stretch starts after the character just escaped, which must not be copied
            // again.
            run = i + 1;
        }
        // Writes what follows the last escape, which is the whole text when nothing needed
        // escaping.
        Raw(value.AsSpan(run));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Escaped(char c)
    {
        switch (c)
        {
            case '"': Raw("\\\""); return;
            case '\\': Raw("\\\\"); return;
            case '\b': Raw("\\b"); return;
            case '\f': Raw("\\f"); return;
            case '\n': Raw("\\n"); return;
            case '\r': Raw("\\r"); return;
            case '\t': Raw("\\t"); return;
        }
        var span = Grow(6);
        span[0] = '\\';
        span[1] = 'u';
        ((int)c).TryFormat(span[2..], out _, "x4", CultureInfo.InvariantCulture);
        _length += 6;
    }

    /// <summary>Whether the save writer leaves the character as it is (letters but modifier letters, digits, numbers, spaces, punctuation, symbols).</summary>
    public static bool WrittenAsItIs(char c) => CharUnicodeInfo.GetUnicodeCategory(c) switch
    {
        UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.OtherLetter
            or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber
            or UnicodeCategory.SpaceSeparator
            or UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation
            or UnicodeCategory.ClosePunctuation or UnicodeCategory.InitialQuotePunctuation
            or UnicodeCategory.FinalQuotePunctuation or UnicodeCategory.OtherPunctuation
            or UnicodeCategory.MathSymbol or UnicodeCategory.CurrencySymbol or UnicodeCategory.ModifierSymbol
            or UnicodeCategory.OtherSymbol => true,
        _ => false,
    };

    // ---- documents and arrays -------------------------------------------------------------

    public void StartDocument() => Char('{');

    /// <summary>
    /// The name is written without escaping, so it must contain nothing that needs it.
    /// </summary>
    public void Element(string name, bool first)
    {
        Raw(first ? " \"" : ", \"");
        Raw(name);
        Raw("\" : ");
    }

    /// <summary>
    /// With the bare brace of StartDocument, the leading space makes a record without content "{
    /// }".
    /// </summary>
    public void EndDocument(bool empty) => Raw(" }");

    /// <summary>
    /// A null list is written as null and an empty one as []. The item callback must write exactly
    /// one value, since the separators are placed here.
    /// </summary>
    public void List<T>(List<T>? list, Action<SaveJsonWriter, T> item)
    {
        if (list == null) { Null(); return; }
        Char('[');
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) Raw(", ");
            item(this, list[i]);
        }
        Char(']');
    }

    /// <summary>
    /// Enumerates from the oldest entry to the newest without removing any, so the record is
    /// unchanged by saving.
    /// </summary>
    public void Queue<T>(Queue<T>? queue, Action<SaveJsonWriter, T> item)
    {
        if (queue == null) { Null(); return; }
        Char('[');
        bool first = true;
        foreach (var value in queue)
        {
            if (!first) Raw(", ");
            first = false;
            item(this, value);
        }
        Char(']');
    }

    /// <summary>
    /// Writes by the declared type T, so fields that only a derived class has would be left out.
    /// The writer for T is first needed here, at run time, which lets a record type refer to itself
    /// without endless building.
    /// </summary>
    public void Record<T>(T? record) where T : class
    {
        if (record == null) { Null(); return; }
        RecordWriters<T>.Write(this, record, false);
    }

    /// <summary>Writers of each record type, compiled once from the field list.</summary>
    private static class RecordWriters
    {
        /// <summary>
        /// Read and changed only under its own lock, as saves may run on several threads.
        /// </summary>
        private static readonly Dictionary<Type, Action<SaveJsonWriter, object, bool>> ByType = new();

        public static Action<SaveJsonWriter, object, bool> For(Type type)
        {
            lock (ByType)
            {
                if (ByType.TryGetValue(type, out var w)) return w;
                // The type is known only at run time, so the generic class is closed by reflection
                // once; the cached delegate spares later saves that cost.
                var method = typeof(RecordWriters<>).MakeGenericType(type).GetMethod(nameof(RecordWriters<object>.WriteObject))!;
                w = method.CreateDelegate<Action<SaveJsonWriter, object, bool>>();
                ByType[type] = w;
                return w;
            }
        }
    }

    private static class RecordWriters<T> where T : class
    {
        /// <summary>
        /// The runtime builds this once per T. If Build throws, every later use of this T fails
        /// too.
        /// </summary>
        public static readonly Action<SaveJsonWriter, T, bool> Write = Build();

        public static void WriteObject(SaveJsonWriter w, object record, bool root) => Write(w, (T)record, root);

        /// <summary>
        /// Builds one delegate for both root and nested use. A nested SaveTime comes out as {
        /// "Year" : 1, "Month" : 2, "Day" : 3 }.
        /// </summary>
        private static Action<SaveJsonWriter, T, bool> Build()
        {
            var w = Expression.Parameter(typeof(SaveJsonWriter), "w");
            var obj = Expression.Parameter(typeof(T), "obj");
            var root = Expression.Parameter(typeof(bool), "root");
            var body = new List<Expression>();
            // Properties, static fields and non-public fields are not saved. Renaming or moving a
            // public field changes the saved text.
            var fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance);
            body.Add(Expression.Call(w, nameof(StartDocument), null));
            // the root opens with the class name
            body.Add(Expression.IfThen(root, Expression.Block(
                Expression.Call(w, nameof(Raw), null, Expression.Constant(" \"" + RecordJson.TypeElement + "\" : \"" + typeof(T).Name + "\"")))));
            for (int i = 0; i < fields.Length; i++)
            {
                // Only the first field can lack a comma before it, and only in a nested record; in
                // the root the type element precedes it. That is known when the delegate runs,
                // hence an expression instead of a constant.
                var first = i == 0
                    ? (Expression)Expression.Not(root)
                    : Expression.Constant(false);
                body.Add(Expression.Call(w, nameof(Element), null, Expression.Constant(fields[i].Name), first));
                body.Add(Value(w, Expression.Field(obj, fields[i]), fields[i].FieldType));
            }
            body.Add(Expression.Call(w, nameof(EndDocument), null, Expression.Constant(fields.Length == 0)));
            return Expression.Lambda<Action<SaveJsonWriter, T, bool>>(Expression.Block(body), w, obj, root).Compile();
        }

        /// <summary>
        /// Chooses the writer call from the declared type, recursing for list items. The order
        /// matters: string, List and Queue are classes too and must be matched before the IsClass
        /// case.
        /// </summary>
        private static Expression Value(ParameterExpression w, Expression value, Type type)
        {
            if (type == typeof(int)) return Expression.Call(w, nameof(Int), null, value);
            if (type == typeof(long)) return Expression.Call(w, nameof(Long), null, value);
            if (type == typeof(float)) return Expression.Call(w, nameof(Float), null, value);
            if (type == typeof(double)) return Expression.Call(w, nameof(Double), null, value);
            if (type == typeof(bool)) return Expression.Call(w, nameof(Bool), null, value);
            if (type == typeof(string)) return Expression.Call(w, nameof(String), null, value);
            // Saved as the number, so DifficultyMode.Hard is written as 2 and renumbering a member
            // changes the meaning of existing saves.
            if (type.IsEnum) return Expression.Call(w, nameof(Int), null, Expression.Convert(value, typeof(int)));
            if (type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(List<>) || type.GetGenericTypeDefinition() == typeof(Queue<>)))
            {
                var item = type.GetGenericArguments()[0];
                var w2 = Expression.Parameter(typeof(SaveJsonWriter), "w2");
                var v2 = Expression.Parameter(item, "v2");
                // The item writer uses only its own parameters and captures nothing. For List<int>
                // it amounts to (w2, v2) => w2.Int(v2).
                var itemWriter = Expression.Lambda(typeof(Action<,>).MakeGenericType(typeof(SaveJsonWriter), item), Value(w2, v2, item), w2, v2);
                var name = type.GetGenericTypeDefinition() == typeof(List<>) ? nameof(List) : nameof(Queue);
                return Expression.Call(w, name, new[] { item }, value, itemWriter);
            }
            if (type.IsClass) return Expression.Call(w, nameof(Record), new[] { type }, value);
            // Reached by value types without a case above, such as DateTime or int?. It throws
            // while the record's writer is being built, before any of that record is written.
            throw new NotSupportedException("no save form for " + type);
        }
    }
}
