using System.Diagnostics;

namespace Broadside.TestSupport;

/// <summary>Starts a .NET program from the test's output folder as a child process, with its standard streams redirected.</summary>
public static class DotnetChild
{
    public static Process Start(string assemblyFileName, params string[] arguments)
    {
        var start = new ProcessStartInfo(HostPath())
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assemblyFileName));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return Process.Start(start) ?? throw new InvalidOperationException("Could not start " + assemblyFileName);
    }

    // The dotnet CLI names itself in DOTNET_HOST_PATH for the processes it starts; the test host usually runs under it too.
    private static string HostPath()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return "dotnet";
    }
}
