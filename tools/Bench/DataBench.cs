/*
 * Times how long game data takes to load, to turn into text and back, and to reach the disk. Run
 * first measures table loading, then builds one large synthetic PlayerData and a ring of its
 * serialised copies, which the JSON and file measurements share. Each measurement goes through
 * Report, which warms the code up, repeats it and prints median, minimum and maximum. Files go to
 * a temporary folder named after the process and removed at the end. The day-step measurement
 * changes the shared ring, so the ring date check after it reads the entries that step left
 * behind.
 */
using System.Diagnostics;
using Game;

namespace Bench;

/// <summary>
/// Start-up table loading, the JSON save text of a late game and of a full snapshot ring, and
/// the three file writes of a day step.
/// </summary>
public sealed class DataBench : IBenchmark
{
    public string Name => "data";
    public string Description => "bundle opening and config load at start-up; save JSON of a late game and a 31-save ring; day-step save";

    public void Run(string[] args)
    {
        // An absent or unreadable argument falls back to 30 rounds.
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 30;
        RecordJson.EnsureRegistered();
        LoadTables(rounds);
        var player = LateGame();
        var playerJson = RecordJson.ToJson(player);
        var bank = new BankData();
        for (int i = 0; i < Unit.MaxBankDay + 1; i++) bank.Data.Add(RecordJson.ToJson(player)); // 31 distinct texts
        var bankJson = RecordJson.ToJson(bank);
        var achieves = Achievements();
        Console.WriteLine($"late-game PlayerData: {playerJson.Length / 1024.0:F1} KiB of text; ring of {bank.Data.Count}: {bankJson.Length / 1048576.0:F2} MiB");

        Report("PlayerData ToJson", rounds, () => RecordJson.ToJson(player));
        Report("PlayerData ToJson (library writer)", rounds, () => RecordJson.ToJsonByLibrary(player));
        // The input text was made beforehand, so the reading measurements contain no writing cost.
        Report("PlayerData FromJson (library reader)", rounds, () => RecordJson.FromJsonByLibrary<PlayerData>(playerJson));
        Report("PlayerData FromJson", rounds, () => RecordJson.FromJson<PlayerData>(playerJson));
        Report("BankData(31) ToJson", rounds, () => RecordJson.ToJson(bank));
        Report("BankData(31) FromJson", rounds, () => RecordJson.FromJson<BankData>(bankJson));

        var folder = Path.Combine(Path.GetTempPath(), "bench-save-" + Environment.ProcessId);
        try
        {
            // the day step: the running game with its backup, the snapshot ring, the per-install record
            Report("write SaveFile.sav", rounds, () => RWLocalFile.SaveString(playerJson, folder, FileName.SaveFile));
            // Only the conversion to bytes is timed here; the next measurement adds the file
            // write, so comparing the two shows the share of the disk.
            Report("BankFile.sav bytes (scramble + UTF-8)", rounds, () => RWLocalFile.FileBytes(bankJson));
            Report("write BankFile.sav", rounds, () => RWLocalFile.WriteFile(folder, FileName.BankFile + ".sav", bankJson));
            // Unlike the two writes above, this one serialises inside the timed action, so its
            // figure covers both the JSON and the file.
            Report("write SettingFile.sav", rounds, () => RWLocalFile.WriteFile(folder, FileName.SettingFile + ".sav", RecordJson.ToJson(achieves)));
            // the day step as the game runs it: serialise on the main thread, write on the writer thread
            var mainThread = new List<double>();
            // One run yields two figures: Report times the whole action including the wait for the
            // writer, while the inner stopwatch stops once the writes are queued.
            Report("day-step save until on disk", rounds, () =>
            {
                var sw = Stopwatch.StartNew();
                var text = RecordJson.ToJson(player);
                RWLocalFile.SaveStringQueued(text, folder, FileName.SaveFile);
                // Dropping the oldest text before adding the newest holds the ring at its full
                // length, so each round serialises the same number of saves.
                bank.Data.RemoveAt(0);
                bank.Data.Add(text);
                RWLocalFile.WriteFileQueued(folder, FileName.BankFile + ".sav", RecordJson.ToJson(bank));
                RWLocalFile.WriteFileQueued(folder, FileName.SettingFile + ".sav", RecordJson.ToJson(achieves));
                // The sample must be taken before the wait below, otherwise it would include the
                // writer thread's disk time.
                mainThread.Add(sw.Elapsed.TotalMilliseconds);
                RWLocalFile.WaitForQueuedWrites();
            });
            // Report calls the action for its warm-up too, so this list holds those samples as
            // well as the measured rounds. Sorting puts the minimum first, the maximum last and
            // the median in the middle.
            mainThread.Sort();
            Console.WriteLine($"  {"day-step save on the main thread",-46} median {mainThread[mainThread.Count / 2],8:F2} ms   min {mainThread[0],8:F2} ms   max {mainThread[^1],8:F2} ms");
            // Parses the two newest ring entries, counted from the end of the list.
            Report("ring date check (2 x PlayerData FromJson)", rounds, () =>
            {
                RecordJson.FromJson<PlayerData>(bank.Data[^1]);
                RecordJson.FromJson<PlayerData>(bank.Data[^2]);
            });
        }
        finally
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException, so clean-up stays quiet in that case and also when a file is still in
            // use.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Measures three stages separately: opening bundles already in memory, a full load with fresh
    /// caches, and parsing again with caches kept. Missing bundles end only this part; the JSON and
    /// file measurements still run.
    /// </summary>
    private static void LoadTables(int rounds)
    {
        var folder = ShippedData.Folder;
        if (!ShippedData.Present)
        {
            Console.WriteLine("no data bundles in " + folder + ": table loading skipped");
            return;
        }
        // ToArray makes the file reads happen here, once, so the first measurement contains no
        // disk time.
        var bundles = new[] { "data", "data-easy", "data-normal", "data-hard" }
            .Select(n => (Name: n, Bytes: File.ReadAllBytes(Path.Combine(folder, n + ".ab")))).ToArray();
        Report("open the 4 bundles (every entry checked)", rounds, () =>
        {
            foreach (var (name, bytes) in bundles)
            {
                // Decrypt changes the array it is given, so every round needs its own copy of the
                // still encrypted bytes; decrypting the shared array would spoil it for the next
                // round. The cost of copying is part of the figure.
                var copy = (byte[])bytes.Clone();
                OtherTool.Decrypt(copy);
                AssetBundle.Open(name, copy);
            }
        });
        Report("start-up load, 27 tables (bundles read)", rounds, () =>
        {
            // The cache scope lives for one round only, so no round profits from bundles opened by
            // the one before.
            using var _ = XmlLoad.UsePrivateCaches();
            var loader = new AssetsLoadScript(folder + "/");
            loader.StartLoadConfig();
            loader.StartLoadDiffeicultyData(DifficultyMode.Normal);
        });
        using (XmlLoad.UsePrivateCaches())
        {
            var loader = new AssetsLoadScript(folder + "/");
            // This untimed load fills the caches of the surrounding scope. The difficulty tables
            // are first loaded in Report's warm-up, so the measured rounds find both sets cached.
            loader.StartLoadConfig();
            Report("parse 19 + 27 tables again (bundles cached)", rounds, () =>
            {
                loader.StartLoadConfig();
                loader.StartLoadDiffeicultyData(DifficultyMode.Normal);
            });
        }
    }

    /// <summary>
    /// Runs the action untimed, then times it once per round and prints the spread. Rounds must be
    /// at least 1, since the results are read from the array by index. The action's result is
    /// ignored, and an exception in it ends the benchmark.
    /// </summary>
    private static void Report(string what, int rounds, Action run)
    {
        // warm up until the code is fully compiled (tiered compilation re-jits hot methods)
        var warm = Stopwatch.StartNew();
        // At least 3 and at most 50 runs, stopping in between once 1.5 s have passed: an action of
        // 10 ms runs 50 times, one of 100 ms about 15 times, one of 2 s just 3 times.
        for (int i = 0; i < 50 && (i < 3 || warm.ElapsedMilliseconds < 1500); i++) run();
        var times = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            var sw = Stopwatch.StartNew();
            run();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        // With an even number of rounds this takes the upper of the two middle values, index 15 of
        // 30.
        Console.WriteLine($"  {what,-46} median {times[rounds / 2],8:F2} ms   min {times[0],8:F2} ms   max {times[^1],8:F2} ms");
    }

    /// <summary>A game late in its life: 8 companies of 10 lines, a full message log, every market in use.</summary>
    public static PlayerData LateGame()
    {
        // The fixed seed gives the same sequence of numbers on each run, which keeps text sizes
        // comparable. Adding or moving a call to rnd shifts the values after it.
        var rnd = new Random(5);
        // Dates are written as days after the game's start date, so Day(2000), the current time of
        // this save, lies after the other dates built with it.
        SaveTime Day(int d) => ToolExent.toSaveTime(Unit.StartTime.AddDays(d));
        var p = new PlayerData
        {
            NowTick = 120, NowFarme = 17, Name = "考拉大亨", FlowMone = 123456789.25, FixedMoney = 987654321.5,
            HistoryMaxflowmoney = 2e9, NowTime = Day(2000), Nowdiff = DifficultyMode.Hard, PassAdTime = new SaveTime(2026, 12, 27),
            SystmeStartime = "1798000000",
            stockListData = new StockListData { randomtypedays = 3, stocktype = 1, StockmonthTime = 2, conterPrice = 1234.5f },
            Satdata = new SATData(), BuildManage = new BuildManageData { TodayFee = 105, LastTodayFee = 98, Time = Day(1995) },
            AuctionData = new AuctionData { Time = Day(1990) }, Managers = new ManagerManageData { TalentTime = Day(1996) },
            Hospital = new HospitalData { HpValue = 64, NowState = "3", StateTime = Day(1980), DeMoney = 1200.5f },
            Setting = new PlaySetting { AwardAttention = true, SpeedTime = 3 },
            UnlockData = new UnLockData { GuideStep = 9 },
            CoomperatorData = new CoomperatorData { NowRange = 90, Time = Day(1997) },
            RobotRaceData = new RobotRaceData { Comid = "3", LastTime = Day(1990), PhaseNum = 40, NowSkip = 1 },
            AwardData = new AwardData(),
        };
        for (int i = 0; i < 80; i++)
        {
            var id = (1001 + i).ToString();
            // Ids run from 1001 to 1080 and company types cycle from 1 to 8, so the ninth entry is
            // back at type 1. The quarter added to the amount makes every number carry decimals in
            // the text.
            p.Warehouses.Add(new Warehouse { Packetid = id, Itemid = id, Num = rnd.Next(0, 100000) + 0.25f, comTypeId = (i % 8 + 1).ToString() });
            p.ItemPrice.Add(new ItemPrice { Id = id, BuyPrice = rnd.Next(10, 900), SellPrice = rnd.Next(10, 900) + 0.5f, LastbuyPrice = 12.5f, LastsellPrice = 13 });
            p.Satdata.Data.Add(new ScienceATechnoloyData { Id = (i + 1).ToString(), Lv = i % 5 });
        }
        for (int s = 0; s < 24; s++)
        {
            var stock = new StockData { Id = (s + 1).ToString(), conterPrice = 100, GetPrice = 99.5f, Time = Day(1999), DailyNum = 500000, HaveNum = 5_000_000_000, dailynum = 20000 };
            // Dividing by 100 gives prices from 10.00 to 999.99 with up to two decimals. The 24
            // stocks together hold 3,600 such values, a sizeable part of the save.
            for (int h = 0; h < 150; h++) stock.History.Add(rnd.Next(1000, 100000) / 100f);
            p.Stock.Add(stock);
        }
        for (int h = 0; h < 150; h++) p.stockListData.history.Add(rnd.Next(100000, 200000) / 100f);
        for (int c = 0; c < 8; c++)
        {
            var company = new CompanyData
            {
                Time = Day(c * 100), Typeid = (c + 1).ToString(), Staffs = new StaffInfo { Num = 300, Wages = 120 }, Money = 5e7 + c,
                Manager = new ManagerData { Id = "m" + c, LastTime = Day(1900), WorkTime = Day(1901), Value = 12, Com = (c + 1).ToString(), Type = "1", Company = (c + 1).ToString(), Likeid = 3000 },
                MaxBuild = 12, MaxStaffsForProductLine = 200, MaxStaffsForMarket = 150, MaxCapacity = 1e6f, CurCapacity = 654321, MaxLine = 10, SellLineCount = 5, BuyLineCount = 5,
            };
            company.NowStatisticData.OutNumStaff = 123456.78;
            company.OldStatisticData.InComeNumSale = 7654321.5;
            for (int l = 0; l < 10; l++)
                company.Industry.Add(new IndustryData
                {
                    Typeid = company.Typeid, Proudctid = (1001 + c * 10 + l).ToString(), Lastplan = 0.37f,
                    Staffs = new StaffInfo { Num = 150, Wages = 130 }, StartTime = Day(c * 100 + l), IndutyType = l % 2 == 0 ? IndustryType.Productline : IndustryType.Market,
                    Name = (l % 2 == 0 ? "生产线" : "销售线") + (l / 2 + 1), Maintenance = 2500,
                });
            p.Industry.Add(company);
            p.BuildManage.BuyID.Add(new BuildData { Id = (c + 1).ToString(), City = 2, Road = 5, HouseNum = 88, Com = company.Typeid, IsSell = true });
            p.BuildManage.ShowID.Add(new BuildData { Id = (c + 9).ToString(), City = 1, Road = 3, HouseNum = 12 });
            // This is the same object the company holds, not a copy, so a change through one of
            // them shows in the other.
            p.Managers.Managers.Add(company.Manager);
            p.Managers.TalentMarket.Add(new ManagerData { Id = "t" + c, LastTime = Day(1996), Value = 8, Type = "2", Company = "2", Likeid = 2000 });
            p.CoomperatorData.Coomperators.Add(new CoomperatorItem { Com = company.Typeid, Itemid = "1001", Id = (c + 1).ToString(), comTypeId = company.Typeid });
            p.CoomperatorData.UnCoomperators.Add(new CoomperatorItem { Com = company.Typeid, Itemid = "1002", Id = (c + 20).ToString() });
        }
        // The 30 messages fall on consecutive days from 1970 to 1999, and the remainder takes the
        // type through the values 0 to 10.
        for (int m = 0; m < 30; m++)
            p.Message.Add(new MessageData { Type = (MessageType)(m % 11), Time = Day(1970 + m), Content = "【系统】您的公司“考拉食品”今日营业额达到 12.35万，员工士气高涨，请继续努力！" });
        for (int a = 0; a < 12; a++)
        {
            // The remainder spreads the twelve items evenly over the states 0 to 3, three items
            // each.
            p.AuctionData.Items.Add(new AuctionitemData { Id = (100 + a).ToString(), BidNum = 5000 + a, LastTime = 30, State = a % 4, Range = 10 });
            p.CollectData.Add(new Warehouse { Packetid = (400 + a).ToString(), Itemid = (400 + a).ToString(), Num = 2, Type = ItemType.ActionItem });
            p.historyCollects.Add(new HistoryCollect { Id = (400 + a).ToString(), GetTime = Day(1900 + a) });
        }
        for (int n = 0; n < 6; n++) p.AuctionData.NpcItems.Add(new AuctionNpcData { typeid = n, Id = n.ToString(), type = "1", addvalue = 1.5f, icon = "npc" + n });
        for (int s = 0; s < 6; s++) p.Hospital.SkillItem.Add(new HospitalSkill { Id = s.ToString(), Lv = 3, Money = 15000 });
        for (int s = 0; s < 5; s++) p.RobotRaceData.Skill.Add(new HospitalSkill { Id = s.ToString(), Lv = 30, Money = 1e6f });
        for (int r = 0; r < 9; r++)
        {
            var robot = new RobotoData { Id = r.ToString(), Name = "机器人" + r, Upgrade = 3, LastTime = Day(1990), Score = 900, Grade = 88.5, Rank = r, histryGrade = 91.25 };
            robot.Attribute.AddRange(new[] { 10, 20, 30, 40, 50 });
            p.RobotRaceData.NpcRobot.Add(robot);
        }
        for (int r = 0; r < 40; r++) p.RobotRaceData.playerRonotData.Add(new PlayerRobotData { PhaseNum = r, Rank = r % 3, Score = 80.5 });
        for (int k = 0; k < 14; k++)
        {
            p.AwardData.Data.Add(2000 + k);
            p.Setting.DicAdNum.Add(new AdNumData { AdType = k, AdNumber = 3 });
            p.UnlockData.FirstData.Add(k.ToString());
        }
        p.UnlockData.Data.AddRange(new[] { "1", "2", "3", "4", "5", "6", "7", "8" });
        for (int t = 0; t < 3; t++) p.ListTradeData.Add(new TradeData { TradeName = "国际买家" + t, TradeItemId = "1005", TradeNumber = 5000, TradeUnitPrice = 230 });
        return p;
    }

    /// <summary>
    /// Builds the record written as the setting file: 60 entries, of which those with an even index
    /// are complete.
    /// </summary>
    private static Achieves Achievements()
    {
        var a = new Achieves { playname = "考拉大亨", AdTradeNum = 5 };
        for (int i = 0; i < 60; i++)
            a.Achieves_.Add(new AchieveData { Id = (1000 + i).ToString(), Iscomplete = i % 2 == 0, Time = new SaveTime(1975, 3, 4), value = 0.5f });
        // These three ids belong to indexes 0, 2 and 4, so each of them names a completed entry.
        foreach (var id in new[] { "1000", "1002", "1004" }) a.LastAchieves.Enqueue(id);
        return a;
    }
}
