/*
 * Chooses a mode by the first argument and returns its exit code; unknown or absent arguments go
 * whole to BenchmarkDotNet's switcher, while the modes that take options get only what follows
 * their name.
 */
using Broadside.Benchmarks.Game;
using Broadside.Benchmarks.Sdk;
using Broadside.Benchmarks.Suite;

switch (args.Length > 0 ? args[0] : "")
{
    case "--prefs-p99":
        Broadside.Benchmarks.Preferences.PreferenceWriteLatency.Run(args[1..]);
        return 0;
    case "--level-sim":
        return LevelSimulation.Run();
    case "--sdk-frame":
        return SdkFrameCost.Run(args[1..]);
    case "--suite":
        return BenchmarkSuite.Run(args[1..]);
    default:
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(LevelSimulation).Assembly).Run(args);
        return 0;
}
