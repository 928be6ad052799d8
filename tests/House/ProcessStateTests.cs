/*
 * Walks the static fields of the game assembly and checks, one at a time, that ProcessState.Reset
 * undoes a change made to them. GameStatics collects the fields, KeyOf names them, and names found
 * in Unchanging are skipped. A writable field goes to CheckValue, which replaces its value; a
 * read-only one goes to CheckContents, which changes what the held object contains. Both take
 * their replacements from Dirty and return null when the reset worked, or a text saying what was
 * kept. The statics belong to the whole process, so the loop resets again after each field,
 * whatever happened.
 */
using System.Collections;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;
using Game;
using Xunit;

namespace Tests.House;

/// <summary>
/// Every static of the game that can change is put back by <see cref="ProcessState.Reset"/>: the test finds the
/// statics by reflection, gives each one a value of its own (or an entry, for a collection the reset empties),
/// resets, and fails on each that kept it. Statics that never change once their class is set up are listed below
/// with the reason, so a new static is either reset or named here; it cannot be forgotten.
/// </summary>
public class ProcessStateTests : FreshStateTest
{
    /// <summary>Statics whose value is fixed once their class is set up, by "Type.field", with what they hold.</summary>
    private static readonly Dictionary<string, string> Unchanging = new(StringComparer.Ordinal)
    {
        ["Game.AssetsLoadScript.CommonTables"] = "the list of the common tables",
        ["Game.AssetsLoadScript.DifficultyTables"] = "the list of a difficulty's tables",
        ["Game.DiskFileLayer.Instance"] = "the disk, without state of its own",
        ["Game.RecordJson.RecordTypes"] = "the saved record types",
        ["Game.RecordJson.WriterSettings"] = "the writer settings of the save dialect",
        ["Game.RecordJson.DefinedEnumSerializer`1.Inner"] = "a per-type serializer",
        ["Game.SaveJsonReader.RecordReaders`1.Fields"] = "a per-type reader, made from the type",
        ["Game.SaveJsonWriter.Plain"] = "the table of characters written as they are",
        ["Game.SaveJsonWriter.EscapedTexts"] = "a cache of escaped texts, each the same whenever it is made",
        ["Game.SaveJsonWriter.RecordWriters.ByType"] = "the per-type writers, made from the types",
        ["Game.PlayerInfo.Memento.Fields"] = "the player's fields, from the type",
        ["Game.Unit.NumUnit"] = "the Chinese digits",
        ["Game.XmlLoad.ReaderSettings"] = "the table reader's settings",
        ["Game.XmlData.NoRows"] = "the empty row list",
        ["Game.PlayerInfo.BranchCards"] = "the branch licence of each company type",
        ["Game.PlayerInfo.KeptFirst"] = "the order of the kept fields of a load",
        ["Game.PlayerInfo.KeptThen"] = "the order of the kept fields of a load",
        ["Game.HospitalManage.FeeRows"] = "the rows of the hospital fees",
        ["Game.HospitalPanel.HospitalGroups"] = "the technology groups of the hospital screen",
        ["Game.HospitalRules.FaceSkills"] = "the technologies of the father's face",
        ["Game.AuctionItem.Placeholder"] = "the empty lot picture",
        ["Game.AuctionRules.Numerals"] = "the Chinese numerals of the periods",
        ["Game.AndroidSDK.HostMethods"] = "the host callbacks by method name",
        ["Game.HttpManage.JsonText"] = "the request writer's settings",
        ["Game.BuildPanel.Licences"] = "the branch licence of each company type",
        ["Game.BuyRawRules.AutoQuantities"] = "the automatic purchase quantities",
        ["Game.CompanyIncomeDetailInfo.Expenses"] = "the expense rows of the accounts",
        ["Game.CompanyIncomeDetailInfo.Incomes"] = "the income rows of the accounts",
        ["Game.IndustryStaffsItem.Look"] = "the draws of the bars' looks, which never reach the game state",
        ["Game.ScreenName.SharedPopups"] = "the names of the shared popups",
        ["Game.GameCenter.MainScreens"] = "the names of the main screens",
        ["Game.GameIcons.All"] = "the icon atlases",
        ["Game.HintPanel.OutlinedLabels"] = "the button labels drawn outlined",
        ["Game.PopupUIbase.DefaultMask"] = "the mask's shape",
        ["Game.StartAnimationPanel.PaperNames"] = "the newspapers' names",
        ["Game.SystemClockSource.Shared"] = "the real time line",
        ["Game.DataChecks.TablesCheck.Columns"] = "the columns each table must have",
        ["Game.DataChecks.CompaniesCheck.Licences"] = "the branch licence of each company type",
    };

    /// <summary>
    /// These count as fixed only behind a read-only field and only by exact type. A writable static
    /// string is still checked, because it can be assigned anew.
    /// </summary>
    private static readonly Type[] ImmutableTypes =
        { typeof(string), typeof(object), typeof(CultureInfo), typeof(Regex), typeof(Type) };

    /// <summary>
    /// Builds the "Type.field" form that the keys of Unchanging use. The field behind an
    /// auto-property named Single is called "&lt;Single&gt;k__BackingField", so the part between
    /// the brackets is cut out; the '+' that reflection puts before a nested type becomes a dot.
    /// </summary>
    private static string KeyOf(FieldInfo f)
    {
        var name = f.Name;
        if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal)) name = name[1..name.IndexOf('>')];
        return f.DeclaringType!.FullName!.Replace('+', '.') + "." + name;
    }

    /// <summary>The statics of the game that could hold anything that changes (constants and fixed values aside).</summary>
    private static List<FieldInfo> GameStatics() => typeof(ProcessState).Assembly.GetTypes()
        .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.StartsWith('<'))
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsLiteral)
        .Where(f => !(f.IsInitOnly && IsImmutable(f.FieldType)))
        .OrderBy(KeyOf, StringComparer.Ordinal)
        .ToList();

    /// <summary>
    /// Asked only about read-only fields, where a struct cannot be replaced. Delegates and
    /// encodings are accepted with their subclasses, unlike the exact matches of the list. The
    /// atlas type is matched by its reflection name, so renaming or moving it brings its read-only
    /// statics into the walk.
    /// </summary>
    private static bool IsImmutable(Type t) =>
        t.IsValueType || ImmutableTypes.Contains(t) || typeof(Delegate).IsAssignableFrom(t) || typeof(Encoding).IsAssignableFrom(t)
        || t.FullName == "Game.GameIcons+Atlas";

    [Fact]
    public void Every_changing_static_of_the_game_is_put_back_by_the_reset()
    {
        var statics = GameStatics();
        // the walk must see the game's statics at all: the player root's and the spine's singletons are among them
        Assert.Contains(statics, f => KeyOf(f) == "Game.PlayerInfo.Instance");
        Assert.Contains(statics, f => KeyOf(f) == "Game.GameCenter.Single");

        // Failures are gathered instead of thrown, so that one run names all the statics that need
        // attention.
        var failures = new List<string>();
        foreach (var field in statics)
        {
            var key = KeyOf(field);
            if (IsUnchanging(field)) continue;
            try
            {
                // Reflection cannot assign a read-only static once its class is set up, so there
                // the contents are changed and not the field.
                var kept = field.IsInitOnly ? CheckContents(field) : CheckValue(field);
                if (kept != null) failures.Add($"{key}: {kept}");
            }
            catch (Exception e)
            {
                // An exception counts as a failure of this one field: a type that Dirty cannot
                // build is reported and the walk goes on.
                failures.Add($"{key}: the test cannot give it a value of its own ({e.GetType().Name}: {e.Message})");
            }
            finally
            {
                // Runs after a failed check too, so that a half-changed static cannot disturb the
                // checks that follow.
                ProcessState.Reset();
            }
        }
        Assert.True(failures.Count == 0,
            "statics the reset leaves as they were (reset them in ProcessState.Reset, or name them in Unchanging if they never change):\n"
            + string.Join("\n", failures));
    }

    private static bool IsUnchanging(FieldInfo f) => Unchanging.ContainsKey(KeyOf(f));

    /// <summary>
    /// Keeps the list from outliving the code. An entry also counts as stale when GameStatics
    /// filters its field out, for example after a read-only static becomes a plain string, since it
    /// then needs no exemption.
    /// </summary>
    [Fact]
    public void The_unchanging_list_names_only_statics_that_exist()
    {
        var keys = GameStatics().Select(KeyOf).ToHashSet(StringComparer.Ordinal);
        var stale = Unchanging.Keys.Where(k => !keys.Contains(k)).ToList();
        Assert.True(stale.Count == 0, "named as unchanging but not a static of the game: " + string.Join(", ", stale));
    }

    // A static the reset assigns: given a value of its own, it must not keep it.
    private static string? CheckValue(FieldInfo field)
    {
        // The walk meets generic classes in their open form, where a field typed by the class's
        // own parameter has no single value to read or set.
        if (field.FieldType.ContainsGenericParameters) return "a static of a generic class (name it in Unchanging or move it out)";
        // The reference value is taken right after a reset, so the comparison below is between two
        // results of the same reset.
        ProcessState.Reset();
        var fresh = field.GetValue(null);
        var dirty = Dirty(field.FieldType, fresh);
        field.SetValue(null, dirty);
        ProcessState.Reset();
        var after = field.GetValue(null);
        // Value types are compared by content with the fresh value: an int that is 0 when fresh is
        // set to 1 and must be 0 again.
        if (field.FieldType.IsValueType) return Equals(after, fresh) ? null : $"is {after} after the reset, {fresh} in a fresh process";
        // For a reference type the reset may build a new object each time, so it is enough that
        // the planted one is gone. Strings are compared by content as well, since equal texts need
        // not be one object.
        return ReferenceEquals(after, dirty) || dirty is string && Equals(after, dirty) ? "keeps the value it was given" : null;
    }

    // A read-only static holding a changing thing: a flow's value, a collection, or an object holding collections.
    private static string? CheckContents(FieldInfo field)
    {
        if (field.FieldType.ContainsGenericParameters) return "a static of a generic class (name it in Unchanging or move it out)";
        ProcessState.Reset();
        // The field goes on holding this same object, so a reset can only work by changing it in
        // place; the checks below keep using this reference.
        var holder = field.GetValue(null)!;
        var type = holder.GetType();
        // An AsyncLocal has no entries to count. Its value is set and read back in the flow that
        // also calls the reset, so a value left behind is visible here.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(AsyncLocal<>))
        {
            var value = type.GetProperty("Value")!;
            var dirty = Dirty(value.PropertyType, null);
            value.SetValue(holder, dirty);
            ProcessState.Reset();
            return ReferenceEquals(value.GetValue(holder), dirty) ? "keeps the value of the calling flow" : null;
        }
        if (IsCollection(type)) return CheckCollection(holder);
        // For any other object the search goes one level down, to its own read-only collection
        // fields.
        var inner = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => f.IsInitOnly && IsCollection(f.FieldType)).ToList();
        // Finding nothing to change is a failure and not a pass. Arrays end here too, having no
        // public Count, so a read-only array must be named in Unchanging.
        if (inner.Count == 0) return $"a read-only {type.Name} whose changes the test cannot see (name it in Unchanging if it never changes)";
        foreach (var f in inner)
            if (CheckCollection(f.GetValue(holder)!) is { } kept) return f.Name + " " + kept;
        return null;
    }

    /// <summary>
    /// All three parts are needed by CheckCollection: Count to compare sizes and an adding method
    /// to change them.
    /// </summary>
    private static bool IsCollection(Type t) => typeof(IEnumerable).IsAssignableFrom(t) && t.GetProperty("Count") != null && AddMethod(t) != null;

    /// <summary>
    /// The order of the names is the order of preference. Dictionary gives its two-parameter Add,
    /// Queue its Enqueue, and ConcurrentDictionary its TryAdd, because its Add is not public on the
    /// class.
    /// </summary>
    private static MethodInfo? AddMethod(Type t) =>
        new[] { "Add", "Enqueue", "Push", "TryAdd" }
            .SelectMany(n => t.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == n))
            .FirstOrDefault(m => m.GetParameters().Length is 1 or 2);

    private static string? CheckCollection(object collection)
    {
        var count = collection.GetType().GetProperty("Count")!;
        // The count after a reset need not be zero: a collection that the reset refills must come
        // back to the same size.
        var before = (int)count.GetValue(collection)!;
        var add = AddMethod(collection.GetType())!;
        // Each parameter gets a made-up value, so a Dictionary from string to int receives the
        // entry "dirty" with 1.
        add.Invoke(collection, add.GetParameters().Select(p => Dirty(p.ParameterType, null)).ToArray());
        ProcessState.Reset();
        var after = (int)count.GetValue(collection)!;
        return after == before ? null : $"holds {after} entries after the reset, {before} in a fresh process";
    }

    /// <summary>A value of the type that no reset would make: different from <paramref name="fresh"/>.</summary>
    private static object? Dirty(Type t, object? fresh)
    {
        // A null nullable is treated as the default of its inner type, so an int? that is null
        // when fresh becomes 1.
        if (Nullable.GetUnderlyingType(t) is { } inner) return Dirty(inner, fresh ?? Activator.CreateInstance(inner));
        // The second word is used only when the fresh text is already the first, which keeps the
        // two different.
        if (t == typeof(string)) return (string?)fresh == "dirty" ? "dirtier" : "dirty";
        if (t == typeof(bool)) return !(bool)(fresh ?? false);
        // The next number is used even if the enum has no member for it; the value only has to
        // differ.
        if (t.IsEnum) return Enum.ToObject(t, Convert.ToInt64(fresh ?? 0, CultureInfo.InvariantCulture) + 1);
        if (t.IsPrimitive) return Convert.ChangeType(Convert.ToDouble(fresh ?? 0, CultureInfo.InvariantCulture) + 1, t, CultureInfo.InvariantCulture);
        if (t.IsValueType) return Activator.CreateInstance(t);
        // the reset waits for the save queue and destroys the default clock: those two it is given whole
        if (t.IsAssignableFrom(typeof(Task<int>))) return Task.FromResult(0);
        if (t == typeof(Tick)) return new Tick(1, 10, new ManualClockSource(), new MainThreadQueue());
        // A delegate is compiled to the exact signature of its type. Its body only returns the
        // default of the return type, so a reset that calls it gets a harmless answer.
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            var invoke = t.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(t, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        if (t.IsArray) return Array.CreateInstance(t.GetElementType()!, 1);
        if (t.IsInterface) return DispatchProxy.Create(t, typeof(InertProxy));
        // An abstract type needs a concrete subclass from its own assembly. If there is none,
        // First throws and the field is reported as one the test cannot fill.
        if (t.IsAbstract)
        {
            var concrete = t.Assembly.GetTypes().First(c => !c.IsAbstract && t.IsAssignableFrom(c) && !c.ContainsGenericParameters);
            return RuntimeHelpers.GetUninitializedObject(concrete);
        }
        // No constructor runs, so the object's fields are all zero or null. That suffices where
        // only its identity is compared, but a reset that uses the object's members would need a
        // whole one, as above.
        return RuntimeHelpers.GetUninitializedObject(t);
    }

    /// <summary>An implementation of any interface that does nothing.</summary>
    public class InertProxy : DispatchProxy
    {
        /// <summary>
        /// A value-type result must be a boxed default, because the caller cannot unbox null.
        /// Reflection counts void as a value type too, hence its exclusion; reference results are
        /// null.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
            targetMethod?.ReturnType is { IsValueType: true } r && r != typeof(void) ? Activator.CreateInstance(r) : null;
    }
}
