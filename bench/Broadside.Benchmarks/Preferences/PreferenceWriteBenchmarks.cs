using BenchmarkDotNet.Attributes;
using Broadside.Engine.Logging;
using Broadside.Engine.Preferences;

namespace Broadside.Benchmarks.Preferences;

/// <summary>One write-through set, committed to the write-ahead log before it returns, and a cached read.</summary>
[MemoryDiagnoser]
public class PreferenceWriteBenchmarks
{
    private const int KeyCount = 200;

    private readonly string[] _keys = Enumerable.Range(0, KeyCount).Select(i => "gmKey" + i).ToArray();
    // Two texts taking turns: SQLite skips rewriting a row whose bytes did not change.
    private readonly string[] _texts = [new('x', 120), new('y', 120)];
    private string _folder = "";
    private PreferenceStore _store = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "broadside-bench-" + Guid.NewGuid().ToString("N"));
        _store = new PreferenceStore(_folder, new PlatformLog());
        foreach (var key in _keys) _store.SetInt(key, 0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void SetInt() => _store.SetInt(NextKey(), _next);

    [Benchmark]
    public void SetString() => _store.SetString(NextKey(), _texts[_next / KeyCount % 2]);

    [Benchmark]
    public int GetInt() => _store.GetInt(NextKey());

    private string NextKey() => _keys[_next++ % KeyCount];
}
