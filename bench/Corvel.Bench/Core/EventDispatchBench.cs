/*
 * Registers its handlers once in the setup, then times a tight loop of dispatches through a shared
 * CommonEvent, with the handlers counting their calls in one field.
 */
using BenchmarkDotNet.Attributes;
using Corvel.Core;

namespace Corvel.Bench.Core;

/// <summary>One million dispatches of one key to three handlers.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class EventDispatchBench
{
    private const ushort Key = 2001;
    private readonly CommonEvent m_Events = new();
    private readonly object m_Payload = new();
    private int m_Calls;

    [GlobalSetup]
    public void Setup()
    {
        m_Events.AddEventListener(Key, OnA);
        m_Events.AddEventListener(Key, OnB);
        m_Events.AddEventListener(Key, OnC);
        // This key is never dispatched; it only gives the event table a second entry.
        m_Events.AddEventListener(Key + 1, OnA);
    }

    [Benchmark]
    public int Dispatch_1M_to_3_handlers()
    {
        for (int i = 0; i < 1_000_000; i++)
            m_Events.Dispatch(Key, m_Payload);
        // The count is not reset between operations, so it grows by 3,000,000 with each one.
        return m_Calls;
    }

    private void OnA(object? payload) => m_Calls++;
    private void OnB(object? payload) => m_Calls++;
    private void OnC(object? payload) => m_Calls++;
}
