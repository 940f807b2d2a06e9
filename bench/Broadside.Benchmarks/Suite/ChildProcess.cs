/*
 * Starts a program without a shell, gathers its standard output and error in one text in order of
 * arrival, and returns that with the exit code. A program that outlives its limit is killed with
 * its children and reported as -1, with a note at the end of its output.
 */
using System.Diagnostics;
using System.Text;

namespace Broadside.Benchmarks.Suite;

/// <summary>Runs a program to its end (or its time limit), collecting what it writes, optionally echoing it as it comes.</summary>
internal static class ChildProcess
{
    public static (int ExitCode, string Output) Run(string workingDirectory, string program, IEnumerable<string> arguments, TimeSpan limit,
        bool echo = true, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        if (environment is not null)
            foreach (var (name, value) in environment) start.Environment[name] = value;

        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        void Collect(object _, DataReceivedEventArgs e)
        {
            // Null data marks the end of a stream, not an empty line.
            if (e.Data is null) return;
            // The two streams raise their events on different threads, so the shared builder is
            // locked.
            lock (output) output.AppendLine(e.Data);
            if (echo) Console.WriteLine("    " + e.Data);
        }
        process.OutputDataReceived += Collect;
        process.ErrorDataReceived += Collect;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (output) output.AppendLine($"(stopped after {limit.TotalSeconds:0} s)");
            return (-1, output.ToString());
        }
        // The timed wait can return before the last lines have arrived; this one also waits for
        // both streams to end.
        process.WaitForExit();
        lock (output) return (process.ExitCode, output.ToString());
    }
}
