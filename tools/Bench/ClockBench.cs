using System.Diagnostics;
using Game;

namespace Bench;

/// <summary>
/// The game clock: cost of the timer step with many scheduled actions (manual time), and the pace
/// of a real clock against the stopwatch (a logic-frame loop of 33 ms for a few seconds).
/// usage: clock [actions=100] [realSeconds=3]
/// </summary>
public sealed class ClockBench : IBenchmark
{
    public string Name => "clock";
    public string Description => "timer step cost with many actions; real clock pace vs stopwatch";

    public void Run(string[] args)
    {
        int actions = args.Length > 0 ? int.Parse(args[0]) : 100;
        int seconds = args.Length > 1 ? int.Parse(args[1]) : 3;

        var time = new ManualClockSource();
        var queue = new MainThreadQueue();
        using (var clock = new Tick(1, 10, time, queue))
        {
            long runs = 0;
            for (int i = 0; i < actions; i++)
                clock.InvokeLoop(_ => runs++, i % 1000, 33 + i % 967);
            const int steps = 6_000; // one minute of clock
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < steps; i++)
            {
                time.Advance(10);
                queue.Drain();
            }
            sw.Stop();
            Console.WriteLine($"{actions} looping actions, {steps} steps: {sw.Elapsed.TotalMilliseconds:F1} ms " +
                              $"({sw.Elapsed.TotalMilliseconds * 1000 / steps:F2} us a step), {runs} runs");
        }

        var real = new MainThreadQueue();
        using var game = new Tick(1, 10, SystemClockSource.Shared, real);
        long frames = 0;
        game.InvokeLoop(_ => frames++, 0, 33);
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < seconds * 1000L)
        {
            Thread.Sleep(16); // a 60 Hz frame loop
            real.Drain();
        }
        real.Drain();
        double expected = watch.ElapsedMilliseconds / 33.0 + 1;
        Console.WriteLine($"real clock: {frames} logic frames in {watch.ElapsedMilliseconds} ms (about {expected:F0} expected)");
    }
}
