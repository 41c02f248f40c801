using Avez.Desktop.Audio;
using BenchmarkDotNet.Attributes;

namespace Avez.Benchmarks;

/// <summary>
/// Synthesising the whole sound bank, as the desktop does on a worker thread while the window opens: the window's
/// first frame waits for it, so it must stay well inside the start-up budget.
/// </summary>
[MemoryDiagnoser]
public class SoundBankBenchmarks
{
    [Benchmark]
    public int BuildClips() => SoundBank.BuildClips().Count;
}
