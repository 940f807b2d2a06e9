/*
 * Checks PreferenceStore against real child processes that run the writer program on the same
 * temporary folder. One test kills the writer in the middle of its work and then opens the store
 * to look for each key it had printed. The other lets a child hold the store while this process
 * tries to open it, then swaps the roles. Lines on the child's output tell the test how far the
 * child has got.
 */
using Broadside.Engine.Logging;
using Broadside.Engine.Preferences;
using Broadside.TestSupport;

namespace Broadside.Engine.Tests.Preferences;

/// <summary>Preferences across real processes: a killed writer, and a second process on the same folder.</summary>
public sealed class PreferenceProcessTests : IDisposable
{
    private const string Writer = "PreferenceWriter.dll";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_killed_writer_loses_no_write_that_returned()
    {
        var confirmed = new List<string>();
        using (var writer = DotnetChild.Start(Writer, "write", _folder.Path))
        {
            while (confirmed.Count < 500 && writer.StandardOutput.ReadLine() is { } line) confirmed.Add(line);
            writer.Kill();
            // Lines already in the pipe were printed after their set returned; they count too.
            while (writer.StandardOutput.ReadLine() is { } line) confirmed.Add(line);
            writer.WaitForExit();
            // Fewer than 500 lines means the child ended by itself, so its error output becomes
            // the failure message.
            Assert.True(confirmed.Count >= 500, "the writer stopped early: " + writer.StandardError.ReadToEnd());
        }

        var log = new PlatformLog();
        var lines = new CapturingLogSink();
        log.Attach(lines);
        using var store = new PreferenceStore(_folder.Path, log);
        // The key on line i was stored with the value i, so the default of -1 can only mean a lost
        // or unreadable write.
        for (var i = 0; i < confirmed.Count; i++) Assert.Equal(i, store.GetInt(confirmed[i], -1));
        Assert.Empty(lines.Lines);
    }

    [Fact]
    public void A_second_process_on_the_same_folder_gets_a_clear_error()
    {
        using var holder = DotnetChild.Start(Writer, "hold", _folder.Path);
        // Waiting for this line makes sure the child has the store open before this process tries.
        Assert.Equal("open", holder.StandardOutput.ReadLine());

        var error = Assert.Throws<PreferencesInUseException>(() => new PreferenceStore(_folder.Path, new PlatformLog()));
        Assert.Contains(PreferenceStore.LockFileName, error.Message);

        // Closing its input lets the child finish, which frees the folder for the store opened
        // below.
        holder.StandardInput.Close();
        holder.WaitForExit();
        using var store = new PreferenceStore(_folder.Path, new PlatformLog());
        using var opener = DotnetChild.Start(Writer, "open", _folder.Path);
        var answer = opener.StandardOutput.ReadToEnd();
        opener.WaitForExit();
        // Now the child is the one refused, and it reports that by exit code and output because
        // its exception cannot cross the process border.
        Assert.Equal(3, opener.ExitCode);
        Assert.StartsWith("in-use", answer);
    }
}
