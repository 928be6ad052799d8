/*
 * Covers the ring of daily snapshots in PlayerInfo.bankData, its file BankFile.sav, and
 * GotoTenDayLast, which takes the game back to one of them. A new game starts on day 1 with an
 * empty ring and a day step saves the new day, so n steps leave days 2 to n + 1, cut to the newest
 * 31. The last entry is the current day, so going back n days takes entry ^(n + 1) and drops those
 * after it. Cards are the exception to the restored state: those used since the chosen day stay
 * used. Files are written from a queue, which has to be empty before a test reads them.
 */
using Game;
using Xunit;

namespace Tests.Spine;

public class SnapshotTests : SpineTest
{
    /// <summary>
    /// Turns the snapshots' dates into day numbers, with the start date as day 1; a snapshot of 8
    /// January gives 8.
    /// </summary>
    private static List<int> RingDays() => PlayerInfo.bankData.Data
        .Select(t => RecordJson.FromJson<PlayerData>(t).NowTime!)
        .Select(d => (ToolExent.ToDateTime(d) - Unit.StartTime).Days + 1).ToList();

    /// <summary>
    /// The same numbers read from the file, to show that the ring on the disk was trimmed like the
    /// one in memory.
    /// </summary>
    private static List<int> FileRingDays()
    {
        var bank = RecordJson.FromJson<BankData>(ReadSave("BankFile.sav")!);
        return bank.Data.Select(t => (ToolExent.ToDateTime(RecordJson.FromJson<PlayerData>(t).NowTime!) - Unit.StartTime).Days + 1).ToList();
    }

    private void DaySteps(int n)
    {
        for (int i = 0; i < n; i++) Center.GOToNextDay();
        RWLocalFile.WaitForQueuedWrites();
    }

    [Fact]
    public void The_ring_keeps_the_newest_31_days_one_snapshot_per_date_on_disk_too()
    {
        var p = StartNewGame();
        Assert.Empty(PlayerInfo.bankData.Data);
        DaySteps(1);
        Assert.Equal(new[] { 2 }, RingDays());
        // The date has not changed, so this save must replace the day's snapshot and not add
        // another.
        p.SaveData(); // a second save on the same date
        Assert.Single(PlayerInfo.bankData.Data);

        // Forty steps in all lead to day 41; the newest 31 days are then 11 to 41.
        DaySteps(39);
        Assert.Equal(Enumerable.Range(11, 31), RingDays());
        Assert.Equal(RingDays(), FileRingDays());
        // One less than the ring's 31 entries, because the current day's own snapshot is no day to
        // go back to.
        Assert.Equal(30, p.GetBankDays());
    }

    [Fact]
    public void Going_back_two_days_takes_that_days_state_and_drops_the_skipped_snapshots()
    {
        var p = StartNewGame();
        DaySteps(9); // snapshots of days 2 to 10
        // The ring ends with days 8, 9 and 10, so ^3 is day 8, the one that going back two days
        // must restore.
        var day8 = RecordJson.FromJson<PlayerData>(PlayerInfo.bankData.Data[^3]);
        // Money got after the snapshot, which the time back has to undo.
        p.GetMoney(12345);

        Assert.True(p.GotoTenDayLast(2));
        RWLocalFile.WaitForQueuedWrites();
        Assert.Equal(new DateTime(1970, 1, 8), p.time);
        Assert.Equal(day8.FlowMone, p.flowMoney);
        Assert.Equal(Enumerable.Range(2, 7), RingDays());
        Assert.Equal(RingDays(), FileRingDays());
        Assert.Equal(8, ToolExent.ToDateTime(RecordJson.FromJson<PlayerData>(ReadSave("SaveFile.sav")!).NowTime!).Day);
        Assert.Same(p, PlayerInfo.Instance);

        DaySteps(1); // the game goes on from day 8
        Assert.Equal(Enumerable.Range(2, 8), RingDays());
    }

    [Fact]
    public void A_time_back_starts_the_chosen_day_afresh_with_all_five_price_ticks_to_come()
    {
        var p = StartNewGame();
        DaySteps(3);
        var ticks = new List<int>();
        for (int unit = 0; unit < Center.AdayTime / 2; unit++)
        {
            // The loop runs Frame + 1 times before the clock is moved on by one unit; half a day
            // of these units brings three price ticks.
            for (int f = 0; f <= GameCenter.Frame; f++) Center.OnLogicAction(null);
            Center.OnDayAccout(null);
        }
        Assert.Equal(3, Center.stocknum); // this day's ticks 1 to 3 have run

        Assert.True(p.GotoTenDayLast(1));
        // If the count of ticks stayed at 3, the restored day would get only the last two.
        Assert.Equal((0, 0), (Center.nowTick, Center.stocknum));
        var restored = p.time;
        // The guard ends the loop after ten days' worth of units, so a clock that stands still
        // fails the test and does not hang it.
        for (int guard = 0; p.time == restored && guard < 10 * Center.AdayTime; guard++)
        {
            int before = Center.stocknum;
            for (int f = 0; f <= GameCenter.Frame; f++) Center.OnLogicAction(null);
            Center.OnDayAccout(null);
            // A tick counts only while the date is still the restored one, since the day step sets
            // the counter back to zero.
            if (p.time == restored && Center.stocknum > before) ticks.Add(Center.stocknum);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, ticks); // the restored day has all its price ticks before its day step
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_time_back_beyond_the_kept_days_is_refused(int days)
    {
        var p = StartNewGame();
        // Nine snapshots include today's, so 8 is the furthest step back: 9 is one too many, 0
        // would be today and -1 lies ahead.
        DaySteps(9);
        var date = p.time;
        Assert.False(p.GotoTenDayLast(days));
        Assert.Equal(date, p.time);
        Assert.Equal(9, PlayerInfo.bankData.Data.Count);
    }

    [Fact]
    public void A_damaged_snapshot_leaves_the_game_and_the_ring_as_they_were()
    {
        ExpectLogError("time back failed, the game goes on as it was");
        var p = StartNewGame();
        DaySteps(5);
        // This is the entry that going back two days reads. Only the ring in memory is damaged, so
        // the file, still in its earlier form, would show if the failed attempt wrote anything.
        PlayerInfo.bankData.Data[^3] = "{ broken";
        var ring = PlayerInfo.bankData.Data.ToList();
        var file = ReadSave("BankFile.sav");
        var (date, money) = (p.time, p.flowMoney);

        Assert.False(p.GotoTenDayLast(2));
        RWLocalFile.WaitForQueuedWrites();
        Assert.Equal((date, money), (p.time, p.flowMoney));
        Assert.Equal(ring, PlayerInfo.bankData.Data);
        Assert.Equal(file, ReadSave("BankFile.sav"));
        Assert.Equal("回溯失败，游戏保持原样", DialogText);
    }

    [Fact]
    public void Kept_cards_used_after_the_chosen_day_stay_used()
    {
        var keeper = new AchievesManage();
        keeper.skipAdNum = 2;
        keeper.Timebacknum = 1;
        var p = StartNewGame();
        Assert.Equal(2, p.GetCollectNum(Unit.skipad));
        DaySteps(3);
        // Used on day 4, after the snapshot of day 3 that will be restored. That snapshot holds 2
        // cards, and one use since then leaves 1.
        Assert.True(p.UseCollect(Unit.skipad, 1));
        Assert.Equal(1, keeper.skipAdNum);
        DaySteps(2);

        Assert.True(p.GotoTenDayLast(3)); // back to a day when two cards were held
        Assert.Equal(1, p.GetCollectNum(Unit.skipad));
        // The time machine item is still there because this call goes straight to GotoTenDayLast;
        // the item is spent by the popup's confirmation.
        Assert.Equal(1, p.GetCollectNum(Unit.timeback));
    }

    // id, held before the chosen day without a counter (auction, advert, a gift kind without one), the per-install
    // counter before it, uses after it, got after it without a counter, held after the time back.
    [Theory]
    [InlineData(Unit.NiushiCard, 1, 0, 0, 0, 1)]   // won at the auction: still held
    [InlineData(Unit.XiongshiCard, 2, 0, 0, 0, 2)]
    [InlineData(Unit.Treasurecard, 2, 0, 1, 0, 1)] // from adverts, one used after the day
    [InlineData(Unit.timespeed, 2, 0, 1, 0, 1)]    // hourglasses from gifts, which raise no counter
    [InlineData(Unit.skipad, 0, 2, 1, 0, 1)]       // kept across games, one used after the day
    [InlineData(Unit.skipad, 1, 2, 2, 0, 1)]       // both kinds, two used after the day
    [InlineData(Unit.angelmoney, 0, 0, 0, 1, 0)]   // got after the day: gone with the day
    [InlineData(Unit.angelmoney, 1, 1, 1, 1, 1)]
    public void A_time_back_keeps_the_chosen_days_cards_less_those_used_after_it(
        string id, int heldBefore, int counter, int usedAfter, int gotAfter, int expected)
    {
        var keeper = new AchievesManage();
        // Set before the game starts, because the new game fills the player's items from the
        // counter.
        SetCounter(keeper, id, counter);
        var p = StartNewGame();
        if (heldBefore > 0) p.AddCollect(id, heldBefore);
        DaySteps(2); // the chosen day's snapshot holds them
        // Used on day 3, after its snapshot was taken. The expected number is held before +
        // counter - used after: for the row 1, 2, 2 the snapshot has 3 cards and 1 is left. Cards
        // got after the day do not count.
        for (int i = 0; i < usedAfter; i++) Assert.True(p.UseCollect(id, 1));
        if (gotAfter > 0) p.AddCollect(id, gotAfter);
        DaySteps(2);

        Assert.True(p.GotoTenDayLast(2));
        Assert.Equal(expected, p.GetCollectNum(id));
        DaySteps(1);
        var saved = new PlayerInfo(ReadSave("SaveFile.sav")!); // the save after the time back holds the same
        Assert.Equal(expected, saved.GetCollectNum(id));
    }

    private static void SetCounter(AchievesManage keeper, string id, int n)
    {
        switch (id)
        {
            case Unit.skipad: keeper.skipAdNum = n; break;
            case Unit.angelmoney: keeper.Angelmoneynum = n; break;
            // The other ids have no counter to set here, so a row that asks for one fails instead
            // of being ignored.
            default: Assert.Equal(0, n); break;
        }
    }

    [Fact]
    public void A_card_used_after_a_day_stays_used_through_a_second_time_back_further_still()
    {
        var p = StartNewGame();
        p.AddCollect(Unit.Treasurecard, 1); // from an advert, no counter
        DaySteps(4);
        Assert.True(p.UseCollect(Unit.Treasurecard, 1));
        DaySteps(1);
        // Day 5 was saved before the card was used on it, so its snapshot still holds the card.
        // The use must be remembered through this first time back, or the second, to day 3, would
        // return the card.
        Assert.True(p.GotoTenDayLast(1));
        Assert.Equal(0, p.GetCollectNum(Unit.Treasurecard));
        Assert.True(p.GotoTenDayLast(2)); // still before the use
        Assert.Equal(0, p.GetCollectNum(Unit.Treasurecard));
    }

    [Fact]
    public void A_new_game_deletes_the_snapshot_file_and_starts_an_empty_ring()
    {
        StartNewGame();
        DaySteps(3);
        Assert.NotNull(ReadSave("BankFile.sav"));
        var next = new PlayerInfo(Unit.StartTime);
        Assert.Empty(PlayerInfo.bankData.Data);
        Assert.Null(ReadSave("BankFile.sav"));
        // An empty ring gives 0 - 1, so -1 and not 0 stands for no snapshots.
        Assert.Equal(-1, next.GetBankDays());
    }

    [Fact]
    public void Loading_a_game_reads_its_ring_and_a_missing_or_damaged_ring_file_gives_an_empty_one()
    {
        ExpectLogError("the snapshots could not be read");
        StartNewGame();
        DaySteps(4);
        var save = ReadSave("SaveFile.sav")!;
        // The ring is static and still full from the play above; emptying it makes sure that the
        // four entries come from the file.
        PlayerInfo.bankData = new BankData();
        var loaded = new PlayerInfo(save);
        Assert.Equal(4, PlayerInfo.bankData.Data.Count);

        File.WriteAllText(SavePath("BankFile.sav"), "not a ring");
        loaded.LoadBank(false);
        Assert.Empty(PlayerInfo.bankData.Data);
        File.Delete(SavePath("BankFile.sav"));
        loaded.LoadBank(false);
        Assert.Empty(PlayerInfo.bankData.Data);
    }
}

/// <summary>The disk, with a record of the files deleted.</summary>
internal sealed class DeletionRecorder : IFileLayer
{
    private readonly IFileLayer _disk = DiskFileLayer.Instance;
    /// <summary>
    /// Bare names without their folder, noted before the deletion is passed on to the disk. Moves
    /// are not noted, so a file replaced by a rename does not count as deleted.
    /// </summary>
    public readonly List<string> Deleted = new();
    public bool FileExists(string path) => _disk.FileExists(path);
    public FileAttributes GetAttributes(string path) => _disk.GetAttributes(path);
    public void CreateDirectory(string path) => _disk.CreateDirectory(path);
    public void WriteDurable(string path, Action<Stream> write) => _disk.WriteDurable(path, write);
    public void CopyDurable(string from, string to) => _disk.CopyDurable(from, to);
    public void Move(string from, string to) => _disk.Move(from, to);
    public void DeleteFile(string path) { Deleted.Add(Path.GetFileName(path)); _disk.DeleteFile(path); }
    public void DeleteDirectory(string path) { Deleted.Add(Path.GetFileName(path)); _disk.DeleteDirectory(path); }
    public Stream OpenRead(string path) => _disk.OpenRead(path);
}

public class TimeBackFileTests : SpineTest
{
    [Fact]
    public void A_time_back_writes_the_trimmed_ring_and_never_deletes_the_ring_file()
    {
        var p = StartNewGame();
        for (int i = 0; i < 6; i++) Center.GOToNextDay();
        RWLocalFile.WaitForQueuedWrites();
        var recorder = new DeletionRecorder();
        // Installed only now, so that deletions made when the game was started are not noted. The
        // wait stays inside the block because the queued writes have to pass through the recorder.
        using (RWLocalFile.UseLayer(recorder))
        {
            Assert.True(p.GotoTenDayLast(3));
            RWLocalFile.WaitForQueuedWrites();
        }
        Assert.DoesNotContain("BankFile.sav", recorder.Deleted);
        var ring = RecordJson.FromJson<BankData>(ReadSave("BankFile.sav")!);
        Assert.Equal(PlayerInfo.bankData.Data, ring.Data);
        Assert.Equal(3, ring.Data.Count); // days 2 and 3, and day 4 again
    }
}
