/*
 * Works out paths from the running test assembly's folder, the process environment and PATH.
 * OutputFolder builds on RepositoryRoot, and both fail the calling test when what they look for is
 * absent, whereas FindOnPath returns null and leaves the decision to its caller.
 */
namespace Broadside.EndToEnd.Tests;

/// <summary>Where the built game and the tools to start it are, for the tests that run the real executable.</summary>
internal static class DesktopExecutable
{
    public static string RepositoryRoot()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Broadside.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        return root.FullName;
    }

    /// <summary>The desktop project's output for the same configuration as this test build (bin/&lt;Configuration&gt;/&lt;framework&gt;).</summary>
    public static string OutputFolder()
    {
        // The last two folder names of the test build are its configuration and framework, so the
        // desktop project must build to folders of the same names.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var folder = Path.Combine(RepositoryRoot(), "src", "Broadside.Desktop", "bin", here.Parent!.Name, here.Name);
        Assert.True(File.Exists(Path.Combine(folder, "Broadside.dll")), $"The desktop build is missing at {folder}.");
        return folder;
    }

    public static string DotnetHost()
    {
        // The dotnet command line sets this for processes it starts; a path that no longer exists
        // falls through to the next choice.
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }

    /// <summary>
    /// The first match in PATH order wins; the name is tried exactly as given.
    /// </summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
