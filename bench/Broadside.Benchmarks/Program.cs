if (args.Length > 0 && args[0] == "--prefs-p99")
{
    Broadside.Benchmarks.Preferences.PreferenceWriteLatency.Run(args[1..]);
    return;
}

BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
