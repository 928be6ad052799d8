/*
 * Pins down the JSON text in which the game's records are saved and how it is read back.
 * RecordJsonTests states the expected text, defaults and errors of RecordJson directly, while
 * SaveWriterTests holds ToJson, FromJson and SaveJsonReader against the library's routes,
 * ToJsonByLibrary and FromJsonByLibrary. Tests over all record types take them from
 * RecordJson.RecordTypes through AllRecordTypes and fill them with RecordSamples. Records are
 * mostly compared by writing them to text again, which covers nested values without needing
 * equality on the classes.
 */
using System.Reflection;
using Game;
using Xunit;

namespace Tests.Data;

public class RecordJsonTests : FreshStateTest
{
    /// <summary>
    /// Taken from RecordJson's own list, so a type added there is covered by the theories of both
    /// test classes.
    /// </summary>
    public static IEnumerable<object[]> AllRecordTypes() => RecordJson.RecordTypes.Select(t => new object[] { t });

    [Theory]
    [MemberData(nameof(AllRecordTypes))]
    public void EveryRecordRoundTripsWithEveryFieldSet(Type type)
    {
        var record = RecordSamples.Filled(type);
        var text = RecordJson.ToJson(record);
        // The type is known only at run time, so the generic method is closed by reflection.
        // GetMethod by name alone needs FromJson to have a single public overload. An error inside
        // the call arrives wrapped in a TargetInvocationException.
        var method = typeof(RecordJson).GetMethod(nameof(RecordJson.FromJson))!.MakeGenericMethod(type);
        var back = method.Invoke(null, new object[] { text })!;
        Assert.Equal(text, RecordJson.ToJson(back));
        Assert.StartsWith("{ \"_t\" : \"" + type.Name + "\", ", text);
    }

    [Theory]
    [MemberData(nameof(AllRecordTypes))]
    public void ElementsFollowTheDeclarationOrder(Type type)
    {
        // A new instance is enough, because fields left null or empty are written too.
        var text = RecordJson.ToJson(Activator.CreateInstance(type)!);
        int at = 0;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // The search starts at the previous field's position, so a field written before its
            // predecessor is not found and gives -1. For PlayerData, NowFarme is looked for only
            // from NowTick onwards.
            int next = text.IndexOf(" \"" + field.Name + "\" : ", at, StringComparison.Ordinal);
            Assert.True(next > at, $"{type.Name}.{field.Name} missing or out of order in {text}");
            at = next;
        }
    }

    [Fact]
    public void NewPlayerDataNamesEveryFieldWithEightEmptyLists()
    {
        // The whole text is compared, so a renamed, moved or added field fails here. It also shows
        // the forms of unset values: created lists are [], missing references null, whole numbers
        // 0 and floating ones 0.0.
        Assert.Equal(
            "{ \"_t\" : \"PlayerData\", \"NowTick\" : 0, \"NowFarme\" : 0, \"Name\" : null, \"FlowMone\" : 0.0, " +
            "\"FixedMoney\" : 0.0, \"HistoryMaxflowmoney\" : 0.0, \"NowTime\" : null, \"Warehouses\" : [], " +
            "\"ItemPrice\" : [], \"Stock\" : [], \"stockListData\" : null, \"Industry\" : [], \"Satdata\" : null, " +
            "\"HourseRace\" : null, \"BuildManage\" : null, \"Message\" : [], \"AuctionData\" : null, " +
            "\"CollectData\" : [], \"historyCollects\" : [], \"Managers\" : null, \"Hospital\" : null, " +
            "\"Setting\" : null, \"UnlockData\" : null, \"CoomperatorData\" : null, \"RobotRaceData\" : null, " +
            "\"AwardData\" : null, \"Nowdiff\" : 0, \"PassAdTime\" : null, \"SystmeStartime\" : null, " +
            "\"ListTradeData\" : [], \"UsedCards\" : [] }",
            RecordJson.ToJson(new PlayerData()));
    }

    [Fact]
    public void NewRecordsStartWithTheirDefaults()
    {
        // Defaults other than zero or null matter to reading as well, since an element missing
        // from the text leaves them in place.
        Assert.Equal(-1, new IndustryData().RemainingDaysForClose);
        Assert.Equal(1, new ManagerData().AutoProcurementNum);
        var achieves = new Achieves();
        Assert.True(achieves.IsnewApp);
        Assert.Empty(achieves.LastAchieves);
        Assert.Empty(achieves.Achieves_);
        var company = new CompanyData();
        Assert.NotNull(company.OldStatisticData);
        Assert.NotNull(company.NowStatisticData);
        Assert.Equal(DifficultyMode.Easy, new PlayerData().Nowdiff);
        Assert.StartsWith("{ \"_t\" : \"Achieves\", \"Achieves_\" : [], \"LastAchieves\" : [], ",
            RecordJson.ToJson(achieves));
    }

    [Fact]
    public void NumbersAndTextsAreWrittenInTheSaveDialect()
    {
        // DailyNum and HaveNum are both long: 5 is written bare inside NumberLong, while
        // 5000000000, too big for 32 bits, is put in quotes. The float 0.1f is widened to double
        // first, hence 0.10000000149011612.
        var stock = new StockData { DailyNum = 5, HaveNum = 5_000_000_000, conterPrice = 0.1f, GetPrice = 12.5f, History = { 1f, 2f } };
        var text = RecordJson.ToJson(stock);
        Assert.Contains("\"DailyNum\" : NumberLong(5),", text);
        Assert.Contains("\"HaveNum\" : NumberLong(\"5000000000\"),", text);
        Assert.Contains("\"conterPrice\" : 0.10000000149011612,", text);
        Assert.Contains("\"GetPrice\" : 12.5,", text);
        Assert.Contains("\"History\" : [1.0, 2.0],", text);
        Assert.Contains("\"dailynum\" : NumberLong(0),", text);

        var company = new CompanyData { Money = 2, Typeid = "a\n\"b\"\\c😀" };
        var ctext = RecordJson.ToJson(company);
        Assert.Contains("\"Money\" : 2.0,", ctext);
        Assert.Contains("\"Typeid\" : \"a\\n\\\"b\\\"\\\\c\\ud83d\\ude00\",", ctext);
        // The line break in Typeid must appear only as an escape, never as a raw character.
        Assert.DoesNotContain('\n', ctext);

        // Large and small doubles use an exponent and get no '.0' after it; 0.0000001 comes out
        // with 17 significant digits.
        var robot = new RobotoData { Grade = 1e20, histryGrade = 0.0000001 };
        var rtext = RecordJson.ToJson(robot);
        Assert.Contains("\"Grade\" : 1E+20,", rtext);
        Assert.Contains("\"histryGrade\" : 9.9999999999999995E-08 }", rtext);
    }

    [Fact]
    public void MissingElementsKeepDefaultsAndNullCreatedListsReadEmpty()
    {
        var full = RecordJson.ToJson(new PlayerData { Name = "考拉" });
        // The text to cut must match the writer's spacing exactly, or Replace changes nothing.
        var without = full.Replace(", \"ListTradeData\" : []", "");
        var player = RecordJson.FromJson<PlayerData>(without);
        Assert.NotNull(player.ListTradeData);
        Assert.Empty(player.ListTradeData);
        Assert.Equal("考拉", player.Name);

        // Three cases in one text, which also has no "_t": a nested record lacking a field keeps
        // its -1, an explicit null for NowStatisticData still gives an object, and the absent
        // OldStatisticData keeps the one it was created with.
        var industry = RecordJson.FromJson<CompanyData>("{ \"Industry\" : [{ \"Name\" : \"x\" }], \"NowStatisticData\" : null }");
        Assert.Equal(-1, industry.Industry[0].RemainingDaysForClose);
        Assert.NotNull(industry.NowStatisticData);
        Assert.NotNull(industry.OldStatisticData);

        var manager = RecordJson.FromJson<ManagerData>("{ }");
        Assert.Equal(1, manager.AutoProcurementNum);
    }

    /// <summary>
    /// The cases are an unknown element, another record's "_t", the same with "_t" not in first
    /// place, and a "_t" that is a number. In the second and third, Name is a valid PlayerData
    /// field, so the discriminator alone causes the refusal.
    /// </summary>
    [Theory]
    [InlineData("{ \"_t\" : \"PlayerData\", \"Zzz\" : 1 }", "Element 'Zzz' does not match any field or property of class Game.PlayerData.")]
    [InlineData("{ \"_t\" : \"BankData\", \"Name\" : null }", "Unknown discriminator value 'BankData'.")]
    [InlineData("{ \"Name\" : null, \"_t\" : \"Achieves\" }", "Unknown discriminator value 'Achieves'.")]
    [InlineData("{ \"_t\" : 5 }", "Unknown discriminator value '5'.")]
    public void ForeignTextIsRefusedWithTheReadersMessage(string text, string message)
    {
        var e = Assert.Throws<RecordJsonException>(() => RecordJson.FromJson<PlayerData>(text));
        // The message is compared in full, so any change of wording breaks this test.
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Covers empty and cut-off text, a fraction and a too large number for NowTick, text for a
    /// double, a bare word, a number the enum does not accept, and roots that are not documents.
    /// The error type is checked but not its message.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"NowTick\" : ")]
    [InlineData("{ \"NowTick\" : 1.5 }")]
    [InlineData("{ \"NowTick\" : NumberLong(\"70000000000\") }")]
    [InlineData("{ \"FlowMone\" : \"text\" }")]
    [InlineData("{ \"NowTime\" : { \"Year\" : x } }")]
    [InlineData("{ \"Nowdiff\" : 7 }")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void MalformedTextRaisesTheReadersError(string text)
    {
        Assert.Throws<RecordJsonException>(() => RecordJson.FromJson<PlayerData>(text));
    }

    [Fact]
    public void Float32FieldsRefuseValuesTheyCannotHold()
    {
        // The double 0.1 changes when turned into a float and back, so it is refused;
        // 0.10000000149011612 is exactly the value of 0.1f and passes. NaN and infinity are
        // accepted although they are not ordinary numbers.
        Assert.Throws<RecordJsonException>(() => RecordJson.FromJson<ItemPrice>("{ \"BuyPrice\" : 0.1 }"));
        Assert.Equal(0.1f, RecordJson.FromJson<ItemPrice>("{ \"BuyPrice\" : 0.10000000149011612 }").BuyPrice);
        Assert.True(float.IsNaN(RecordJson.FromJson<ItemPrice>("{ \"BuyPrice\" : NaN }").BuyPrice));
        Assert.Equal(float.NegativeInfinity, RecordJson.FromJson<ItemPrice>("{ \"BuyPrice\" : -Infinity }").BuyPrice);
    }

    [Fact]
    public void ReaderAcceptsAllNumberFormsAndIgnoresWhatFollowsTheDocument()
    {
        // All four fields take whole numbers, given plain, in NumberLong, and in NumberLong with
        // quotes. The character after the closing brace must not disturb the reader.
        var stock = RecordJson.FromJson<StockData>(
            "{ \"DailyNum\" : 7, \"HaveNum\" : NumberLong(8), \"dailynum\" : NumberLong(\"9000000000\"), \"UpOrDownNum\" : NumberLong(3) }\u0309");
        Assert.Equal(7, stock.DailyNum);
        Assert.Equal(8, stock.HaveNum);
        Assert.Equal(9_000_000_000, stock.dailynum);
        Assert.Equal(3, stock.UpOrDownNum);
    }

    [Fact]
    public void AdvertMessagesAndTheHorseRaceKeepTheirSavedForm()
    {
        var player = new PlayerData();
        // The enum is saved as its number, 10 for AD, and SaveTime as a nested document without
        // "_t"; changing the enum's value would change the meaning of saved messages.
        player.Message.Add(new MessageData { Type = MessageType.AD, Time = new SaveTime(1970, 1, 2), Content = "广告" });
        var text = RecordJson.ToJson(player);
        Assert.Contains("\"Message\" : [{ \"Type\" : 10, \"Time\" : { \"Year\" : 1970, \"Month\" : 1, \"Day\" : 2 }, \"Content\" : \"广告\" }]", text);
        Assert.Contains("\"HourseRace\" : null", text);
        Assert.Equal(MessageType.AD, RecordJson.FromJson<PlayerData>(text).Message[0].Type);
    }

    [Fact]
    public void QueuesKeepTheirFrontFirst()
    {
        var a = new Achieves();
        // The first text queued stands first in the array, and reading must queue in that same
        // order for Peek to return "1" again.
        a.LastAchieves.Enqueue("1");
        a.LastAchieves.Enqueue("2");
        var text = RecordJson.ToJson(a);
        Assert.Contains("\"LastAchieves\" : [\"1\", \"2\"]", text);
        Assert.Equal("1", RecordJson.FromJson<Achieves>(text).LastAchieves.Peek());
    }

    [Fact]
    public void BankDataHoldsWholeSaveTexts()
    {
        // The save text is escaped a second time inside the ring: the line break in Name is \n in
        // inner and \\n in the bank's text. Reading the bank removes one layer, and reading
        // Data[0] as PlayerData the other.
        var inner = RecordJson.ToJson(new PlayerData { Name = "考拉\n" });
        var bank = new BankData { Data = { inner, inner } };
        var text = RecordJson.ToJson(bank);
        var back = RecordJson.FromJson<BankData>(text);
        Assert.Equal(inner, back.Data[1]);
        Assert.Equal("考拉\n", RecordJson.FromJson<PlayerData>(back.Data[0]).Name);
    }
}

public class SaveWriterTests : FreshStateTest
{
    [Theory]
    [MemberData(nameof(RecordJsonTests.AllRecordTypes), MemberType = typeof(RecordJsonTests))]
    public void TheWriterMatchesTheLibraryForEveryRecord(Type type)
    {
        // The new instance brings nulls and empty lists, the samples bring set fields, so both
        // branches of the writer are compared.
        foreach (var record in new[] { Activator.CreateInstance(type)!, RecordSamples.Filled(type, 1), RecordSamples.Filled(type, 4) })
            Assert.Equal(RecordJson.ToJsonByLibrary(record), RecordJson.ToJson(record));
    }

    [Theory]
    [MemberData(nameof(RecordJsonTests.AllRecordTypes), MemberType = typeof(RecordJsonTests))]
    public void TheFastReaderReadsWhatTheWriterWritesAsTheLibraryDoes(Type type)
    {
        // ReadBothWays is private and static, so both binding flags are needed to find it. It is
        // generic, so it is closed over the record type here.
        var method = typeof(SaveWriterTests).GetMethod(nameof(ReadBothWays), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.MakeGenericMethod(type);
        foreach (var record in new[] { Activator.CreateInstance(type)!, RecordSamples.Filled(type, 2), RecordSamples.Filled(type, 5) })
            method.Invoke(null, new object[] { RecordJson.ToJson(record) });
    }

    private static void ReadBothWays<T>(string text) where T : class, new()
    {
        // Agree lets the fast reader refuse a text; here a refusal is a failure, because the text
        // comes from the writer.
        Assert.True(SaveJsonReader.TryRead<T>(text, out var fast), "the fast reader refused the writer's own text");
        Assert.Equal(text, RecordJson.ToJson(fast!));
        Assert.Equal(text, RecordJson.ToJson(RecordJson.FromJsonByLibrary<T>(text)));
    }

    /// <summary>
    /// Mixes plain texts with edge cases: escapes, negative zero, exponents, overflow and
    /// underflow, repeated and unquoted names, and broken number forms. 16777217 is 2^24 + 1, the
    /// first whole number a 32-bit float cannot hold. No outcome is listed, as Agree takes it from
    /// the library.
    /// </summary>
    [Theory]
    [InlineData("{ \"Num\" : 1 }")]
    [InlineData("{\"Num\":1.5,\"Itemid\":\"a\\/b\\u00E9\\u00e9\\\"\"}")]
    [InlineData("{ \"Num\" : 16777216, \"Type\" : 1 }")]
    [InlineData("{ \"Num\" : -0, \"Itemid\" : null }")]
    [InlineData("{ \"Num\" : 1e2 }")]
    [InlineData("{ \"Num\" : 1E-1 }")]
    [InlineData("{ \"Num\" : NaN }")]
    [InlineData("{ \"Num\" : -Infinity }")]
    [InlineData("{ \"Num\" : 16777217 }")]
    [InlineData("{ \"Num\" : NumberLong(3) }")]
    [InlineData("{ \"Num\" : 1.0E+39 }")]
    [InlineData("{ \"Num\" : 1e999 }")]
    [InlineData("{ \"Num\" : -1e999 }")]
    [InlineData("{ \"Num\" : 1e-999 }")]
    [InlineData("{ \"Num\" : -0.0 }")]
    [InlineData("{ \"Type\" : 2 }")]
    [InlineData("{ \"Type\" : NumberLong(1) }")]
    [InlineData("{ \"Type\" : 1.0 }")]
    [InlineData("{ 'Num' : 1 }")]
    [InlineData("{ Num : 1 }")]
    [InlineData("{ \"Num\" : 1, \"Num\" : 2 }")]
    [InlineData("{ \"_t\" : \"Warehouse\", \"Num\" : 2 }")]
    [InlineData("{ \"Packetid\" : \"tab\there\" }")]
    [InlineData("{ \"Packetid\" : \"a\\x\" }")]
    [InlineData("{ \"Packetid\" : 5 }")]
    [InlineData("{ \"Num\" : 01 }")]
    [InlineData("{ \"Num\" : .5 }")]
    [InlineData("{ \"Num\" : +1 }")]
    [InlineData("\u00a0{ \"Num\" : 1 }")]
    public void TheFastReaderNeverDisagreesWithTheLibrary(string text)
    {
        Agree<Warehouse>(text);
        // Runs the same text against another record by swapping the double-quoted names, and the
        // "_t" value with them so that it still fits the type. Num in single quotes or without
        // quotes stays as it is.
        Agree<RobotoData>(text.Replace("\"Num\"", "\"Grade\"").Replace("\"Itemid\"", "\"Name\"").Replace("\"Type\"", "\"Rank\"")
            .Replace("\"Packetid\"", "\"Id\"").Replace("Warehouse", "RobotoData"));
    }

    private static void Agree<T>(string text) where T : class, new()
    {
        Exception? libraryError = null;
        T? byLibrary = null;
        // The library goes first and leaves either a record or an error, which sets what the other
        // readers must do. Another kind of exception is not caught and fails the test.
        try { byLibrary = RecordJson.FromJsonByLibrary<T>(text); }
        catch (RecordJsonException e) { libraryError = e; }
        // A refusal by the fast reader is allowed. If it accepts, the library must have accepted
        // too, and both records must write the same text.
        if (SaveJsonReader.TryRead<T>(text, out var fast))
        {
            Assert.Null(libraryError);
            Assert.Equal(RecordJson.ToJson(byLibrary!), RecordJson.ToJson(fast!));
        }
        // Whatever the fast reader did, FromJson must end as the library does: with an equal
        // record, or with the same error message.
        if (libraryError == null) Assert.Equal(RecordJson.ToJson(byLibrary!), RecordJson.ToJson(RecordJson.FromJson<T>(text)));
        else Assert.Equal(libraryError.Message, Assert.Throws<RecordJsonException>(() => RecordJson.FromJson<T>(text)).Message);
    }

    [Fact]
    public void TheWriterMatchesTheLibraryForAwkwardNumbers()
    {
        // A fixed seed repeats the same numbers on each run, so a failure can be reproduced.
        var rnd = new Random(99);
        var doubles = new List<double>
        {
            0, -0.0, 1, -1, 0.1, 2, 100, 1e15, 1e16, 1e17, 1e-4, 1e-5, 123456789012345678, double.MaxValue, double.MinValue,
            double.Epsilon, double.NaN, double.PositiveInfinity, double.NegativeInfinity, 1e20, 1e-7, 5e-324, 0.30000000000000004,
        };
        // Random bit patterns reach every sign and exponent, including tiny, huge and NaN values.
        for (int i = 0; i < 2000; i++)
            doubles.Add(BitConverter.Int64BitsToDouble(rnd.NextInt64()));
        // Adds more everyday numbers: below 10^-8 up to 10^19, rounded to between 0 and 5
        // decimals.
        for (int i = 0; i < 2000; i++)
            doubles.Add(Math.Round(rnd.NextDouble() * Math.Pow(10, rnd.Next(-8, 20)), rnd.Next(0, 6)));
        var robot = new RobotoData();
        var price = new ItemPrice();
        var stock = new StockData();
        foreach (var d in doubles)
        {
            robot.Grade = d;
            // Doubles beyond the float range turn into infinity here, which the writer must handle
            // as well.
            price.BuyPrice = (float)d;
            // The remainder keeps the value inside the range of long, about 9.22e18 either way:
            // 1e20 becomes 8e18. For NaN and infinity the cast has no defined result, but both
            // writers are given the same stored number.
            stock.DailyNum = (long)(d % 9.2e18);
            stock.HaveNum = rnd.NextInt64(long.MinValue, long.MaxValue);
            stock.UpOrDownNum = rnd.Next(int.MinValue, int.MaxValue);
            Assert.Equal(RecordJson.ToJsonByLibrary(robot), RecordJson.ToJson(robot));
            Assert.Equal(RecordJson.ToJsonByLibrary(price), RecordJson.ToJson(price));
            Assert.Equal(RecordJson.ToJsonByLibrary(stock), RecordJson.ToJson(stock));
        }
        // The borders of int and long, which random draws would hardly hit. The L suffix makes the
        // sums long, so they do not overflow.
        foreach (var l in new[] { 0L, int.MaxValue, int.MaxValue + 1L, int.MinValue, int.MinValue - 1L, long.MaxValue, long.MinValue })
        {
            stock.HaveNum = l;
            Assert.Equal(RecordJson.ToJsonByLibrary(stock), RecordJson.ToJson(stock));
        }
    }

    [Fact]
    public void TheWriterMatchesTheLibraryForALongSnapshotRing()
    {
        var game = RecordJson.ToJson(RecordSamples.Filled<PlayerData>());
        // The ring mixes a long save, a null entry, a short text, and the long save with a line
        // break and quotes added.
        var bank = new BankData { Data = { game, null!, "短", game + "\n\"末\"" } };
        // Makes sure the sample stays longer than 8192 characters, so the comparison keeps
        // covering a long text.
        Assert.True(game.Length > 8192);
        Assert.Equal(RecordJson.ToJsonByLibrary(bank), RecordJson.ToJson(bank));
        Assert.Equal(RecordJson.ToJsonByLibrary(bank), RecordJson.ToJson(bank)); // from the remembered escapes
        // A null list differs from a list with a null entry, so it is compared separately.
        Assert.Equal(RecordJson.ToJsonByLibrary(new BankData { Data = null! }), RecordJson.ToJson(new BankData { Data = null! }));
        var back = RecordJson.FromJson<BankData>(RecordJson.ToJson(bank));
        Assert.Equal(bank.Data, back.Data);
    }

    [Fact]
    public void TheWriterMatchesTheLibraryForEveryCharacter()
    {
        // Builds one string holding each of the 65536 UTF-16 units once, in order. Nearly all
        // surrogates stand without a partner there; only U+DBFF and U+DC00 meet as a pair, so
        // TradeItemId adds an ordinary emoji.
        var all = string.Create(0x10000, 0, static (span, _) => { for (int u = 0; u < span.Length; u++) span[u] = (char)u; });
        var trade = new TradeData { TradeName = all, TradeItemId = "😀考拉\u0000\u007f\u2028" };
        Assert.Equal(RecordJson.ToJsonByLibrary(trade), RecordJson.ToJson(trade));
    }
}
