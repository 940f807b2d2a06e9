/*
 * Collects the description of the machine, the runtime and the checked-out commit that accompanies
 * the figures. Read takes most of it from Linux's /proc and /etc files; where such a file or key
 * is missing, it falls back to the runtime's own information, to "unknown" or to 0 for the memory.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Broadside.Benchmarks.Suite;

/// <summary>What the figures were measured on, read when the suite starts (the load average before any benchmark ran).</summary>
internal sealed record MachineFacts(string Cpu, int Cores, double MemoryGiB, string Os, string Dotnet, string LoadAverage, string Commit, DateTime Started)
{
    public static MachineFacts Read(string root) => new(
        FirstValue("/proc/cpuinfo", "model name") ?? RuntimeInformation.ProcessArchitecture.ToString(),
        Environment.ProcessorCount,
        ReadMemoryGiB(),
        (OsRelease() ?? RuntimeInformation.OSDescription) + ", kernel " + Environment.OSVersion.Version,
        RuntimeInformation.FrameworkDescription + " (" + RuntimeInformation.RuntimeIdentifier + ")",
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown",
        ChildProcess.Run(root, "git", ["rev-parse", "--short", "HEAD"], TimeSpan.FromSeconds(10), echo: false).Output.Trim(),
        DateTime.UtcNow);

    private static string? FirstValue(string path, string key)
    {
        if (!File.Exists(path)) return null;
        foreach (var line in File.ReadLines(path))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            // Keys are trimmed because /proc/cpuinfo pads them before the colon. The first match
            // wins, so one processor's entry stands for the machine.
            if (colon > 0 && line[..colon].Trim() == key) return line[(colon + 1)..].Trim();
        }
        return null;
    }

    private static double ReadMemoryGiB()
    {
        var total = FirstValue("/proc/meminfo", "MemTotal");
        // MemTotal is given in kB, so "16777216 kB" loses its unit and becomes 16777216 / 1048576
        // = 16 GiB.
        return total is null ? 0 : double.Parse(total.Split(' ')[0], CultureInfo.InvariantCulture) / (1024 * 1024);
    }

    private static string? OsRelease()
    {
        if (!File.Exists("/etc/os-release")) return null;
        var line = File.ReadLines("/etc/os-release").FirstOrDefault(l => l.StartsWith("PRETTY_NAME=", StringComparison.Ordinal));
        // The value may be quoted in the file, and the quotes are trimmed off.
        return line?["PRETTY_NAME=".Length..].Trim('"');
    }
}
