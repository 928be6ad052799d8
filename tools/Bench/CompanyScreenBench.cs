/*
 * Builds one company with its lines staffed and given products, opens its screen in a headless
 * engine host, and times the frames it then produces. Model work hangs on the host's fixed-step
 * event, so a call to Frame drives both the company's logic and the screen, while Render only
 * records drawing commands. The order matters: tables are loaded first, then the host and canvas
 * exist, then the company is filled, and only then is the screen bound to it. Update and draw
 * times are kept in separate lists and printed at the end.
 */
using System.Diagnostics;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// The company screen with ten line cards at work: every frame of 1/60 s runs the logic frames, the screen's
/// periodic refresh, the cards' bars and the layout pass, then builds the frame's drawing commands (headless).
/// </summary>
public sealed class CompanyScreenBench : IBenchmark
{
    public string Name => "companyscreen";
    public string Description => "frames of the company screen with 10 working line cards (arg: frames, default 3000)";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        if (!ShippedData.Load(DifficultyMode.Normal)) return;

        using var host = new EngineHost(new HostOptions
        {
            LayoutRoot = Path.Combine(AppContext.BaseDirectory, "layouts"),
            PreferencesPath = Path.Combine(Path.GetTempPath(), "bench-prefs-" + Environment.ProcessId + ".json"),
        });
        GameTypes.Register();
        var canvas = host.CreateCanvas("Canvas");
        canvas.AddChild("PopupRoot").Stretch().AddComponent<PopupUIManage>().Init();

        var player = new PlayerInfo(Unit.StartTime);
        player.setting.IsAuto = true;
        var company = new Company(player, "1");
        player.myPLine.AddIndustry(company);
        company.GetMoney(1e12);
        company.companyData.MaxCapacity = 1e8f;
        company.companyData.MaxLine = 10;
        company.freeRoom = 1000;
        company.manager.AutoProcurementNum = 1000;
        // The parity of the current count picks the kind, so product and market lines alternate
        // until the company accepts no more.
        while (company.CanAddLine())
        {
            if (company.industry.Count % 2 == 0) company.AddProductLine(); else company.AddMarketIndustry();
        }
        // A missing cell becomes one empty id, because splitting an empty string still yields one
        // element; the modulo below therefore never divides by zero.
        var products = (company.Cell(ConfigField.Company.product) ?? "").Split(';');
        int k = 0;
        foreach (var line in company.industry)
        {
            line.SetStaffs(line is ProductLine ? company.companyData.MaxStaffsForProductLine : company.companyData.MaxStaffsForMarket);
            // Division runs before the modulo, so neighbouring cards share a product: cards 0 and
            // 1 take products[0], cards 2 and 3 take products[1], wrapping round when the list is
            // shorter.
            line.SetProductId(products[k++ / 2 % products.Length]);
        }
        company.staffs.Num = 0;
        player.unLockManage.data.FirstData.Add(ConfigId.firstID.MakeAndSell);

        var screen = LoadResource.LoadResourceByPath<IndustryInfo>(ResourcePath.UIPath, canvas)!;
        screen.Node.SiblingIndex = 0;
        screen.InitIndustry(company);
        Console.WriteLine($"{company.industry.Count} line cards, {screen.Node.Descendants().Count()} nodes on the screen");

        float share = 1f / (CompanyDay.Length * GameCenter.Frame);
        double logicCarry = 0;
        host.FixedStep += () =>
        {
            // Logic frames every 33 ms, as the game clock delivers them.
            logicCarry += host.Time.FixedDeltaTime;
            // The remainder is carried over, so the average pace stays at 33 ms whatever the fixed
            // step. With a step of 0.02 s, the second step reaches 0.04, runs one logic frame and
            // leaves 0.007.
            while (logicCarry >= 0.033)
            {
                logicCarry -= 0.033;
                foreach (var c in player.myPLine.productLine) c.OnFarem(share);
            }
            TickManage.FixedUpdate();
        };

        var renderer = new RecordingRenderer();
        // Two seconds of frames run untimed, keeping first-use costs out of the figures and the
        // allocation count below.
        for (int i = 0; i < 120; i++) { host.Frame(1f / 60); host.Render(renderer); }
        var update = new List<double>(frames);
        var draw = new List<double>(frames);
        long gc0 = GC.CollectionCount(0);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            var sw = Stopwatch.StartNew();
            host.Frame(1f / 60);
            update.Add(sw.Elapsed.TotalMilliseconds);
            // Restarting here keeps the update time out of the draw sample.
            sw.Restart();
            host.Render(renderer);
            draw.Add(sw.Elapsed.TotalMilliseconds);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int texts = renderer.Commands.Count(c => c.Kind == "text");
        Figures.Print("frame: logic, refresh, bars, layout", update);
        Figures.Print("drawing commands of the frame", draw);
        Console.WriteLine($"  {renderer.Commands.Count} drawing commands ({texts} text runs) a frame; "
                          + $"{bytes / frames / 1024.0:F1} KiB allocated a frame; {GC.CollectionCount(0) - gc0} gen-0 collections");
        Console.WriteLine($"  sales of the day so far: {company.companyData.NowStatisticData.InComeNumSale.ToUnitString()}");
    }
}
