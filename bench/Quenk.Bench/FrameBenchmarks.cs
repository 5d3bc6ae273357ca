using System.Collections;
using BenchmarkDotNet.Attributes;
using Quenk.Client;
using Quenk.Client.Timing;

namespace Quenk.Bench;

/// <summary>Per-frame costs of the client core: one frame with 50 timings and 50 running routines, one event to 10 observers.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const int TIMINGS = 50;
    private const int ROUTINES = 50;
    private const int OBSERVERS = 10;

    private readonly List<Timing> _timings = new();
    private readonly List<EventObserver<PingEvent>> _observers = new();
    private readonly PingEvent _event = new();
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < TIMINGS; i++)
        {
            _timings.Add(new TimingUpdate(OnTick));
        }

        for (int i = 0; i < ROUTINES; i++)
        {
            TimingManager.Instance.StartRoutine(Endless());
        }

        for (int i = 0; i < OBSERVERS; i++)
        {
            var observer = new EventObserver<PingEvent>();
            observer.Subscribe(OnPing);
            _observers.Add(observer);
        }
    }

    /// <summary>Fixed step, frame and after-frame ticks of one 16 ms frame.</summary>
    [Benchmark]
    public void Frame_with_50_timings_and_50_routines() => FrameLoop.RunFrame(0.016f);

    /// <summary>One launch reaching 10 observers through their weak handlers.</summary>
    [Benchmark]
    public void Event_to_10_observers() => _event.Launch();

    private void OnTick() => _counter++;

    private void OnPing(PingEvent e) => _counter++;

    private IEnumerator Endless()
    {
        while (true)
        {
            _counter++;
            yield return null;
        }
    }

    private sealed class PingEvent : Event
    {
    }
}
