/*
 * Fills a headless host with 1000 objects, each carrying a per-frame component, a waiting routine
 * and a looping tween, then reports time and allocated bytes per frame. Run sets everything up
 * first and passes the host's RunFrame to FrameMeter, which runs 600 frames of warm-up before the
 * 3000 it measures.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Bench;

/// <summary>
/// The engine's frame loop under load: 1000 objects with a frame hook, 1000 running tweens and
/// 1000 routines waiting on game seconds.
/// </summary>
public sealed class CoreBenchmark : IBenchmark
{
    public string Name => "core";

    public int Run(string[] args)
    {
        const int count = 1000;
        string data = Path.Combine(Path.GetTempPath(), "rotorline-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { DataFolder = data, LogToConsole = false, LogToFile = false, RandomSeed = 1 });
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Spinner " + i.ToString(CultureInfo.InvariantCulture));
            go.Transform.Position = new Vector3(i, 0f, 0f);
            go.AddComponent<Spinner>();
            var waiter = go.AddComponent<Waiter>();
            // Waits range from 0.25 s to 0.85 s (i = 6 gives 0.25 + 0.6) and the tweens below from
            // 1.0 s to 1.8 s, which spreads their ends over different frames.
            waiter.Begin(0.25f + (i % 7) * 0.1f);
            go.Transform.TweenLocalPosition(new Vector3(i, 10f, 0f), 1f + (i % 5) * 0.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }

        var result = FrameMeter.Measure(host.RunFrame, warmup: 600, count: 3000);
        Console.WriteLine($"objects {count}, tweens {host.Tweens.ActiveCount}, routines {host.Routines.RunningCount}, frames {result.Count}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"core: {result.MillisecondsPer:F4} ms per frame, {result.BytesPer:F0} B per frame"));
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void Update()
        {
            _angle += 90f * Time.DeltaTime;
            // One subtraction is enough while a frame turns less than 360 degrees, which at 90
            // degrees a second means a frame under 4 s.
            if (_angle > 360f) _angle -= 360f;
        }
    }

    private sealed class Waiter : Component
    {
        public int Wakes;

        /// <summary>
        /// A single wait object is made here and yielded on each round, so the loop itself creates
        /// no new one per wake.
        /// </summary>
        public void Begin(float seconds) => StartRoutine(Loop(new WaitForSeconds(seconds)));

        private IEnumerator Loop(WaitForSeconds wait)
        {
            while (true)
            {
                yield return wait;
                Wakes++;
            }
        }
    }
}
