/*
 * Checks the behaviour of preferences: typed keys, deletion, survival across reopening, recovery
 * from a damaged file and exclusive use of a folder. Tests of the common contract run against both
 * the SQLite store and the in-memory one, which Open chooses by name. The rest use PreferenceStore
 * on a temporary folder, closing it before reopening or spoiling the file. A log sink attached in
 * the constructor collects messages, so tests can also assert that a normal run logs nothing.
 */
using Broadside.Engine.Logging;
using Broadside.Engine.Preferences;
using Microsoft.Data.Sqlite;

namespace Broadside.Engine.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CapturingLogSink _lines = new();
    private readonly PlatformLog _log = new();

    public PreferenceStoreTests() => _log.Attach(_lines);

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Stores => ["sqlite", "memory"];

    [Theory]
    [MemberData(nameof(Stores))]
    public void Each_key_keeps_its_kind_and_other_kinds_read_as_the_default(string kind)
    {
        // Open returns null for the memory store, and a using declaration accepts null and then
        // disposes nothing.
        using var owner = Open(kind, out var prefs);
        prefs.SetInt("level", 7);
        prefs.SetFloat("volume", 0.25f);
        prefs.SetString("name", "Ölgaard ⛵");

        Assert.Equal(7, prefs.GetInt("level"));
        Assert.Equal(0.25f, prefs.GetFloat("volume"));
        Assert.Equal("Ölgaard ⛵", prefs.GetString("name"));
        // A key read as another kind is treated like an absent one and not converted, so the 0.25
        // in "volume" does not come back as 0.
        Assert.Equal(-1, prefs.GetInt("volume", -1));
        Assert.Equal(-1f, prefs.GetFloat("level", -1f));
        Assert.Null(prefs.GetString("level", null));
        Assert.Equal(3, prefs.GetInt("absent", 3));
        Assert.Equal("", prefs.GetString("absent"));

        // Setting a key as another kind replaces the old entry: the int is gone, and GetInt falls
        // back to 0.
        prefs.SetString("level", "seven");
        Assert.Equal(0, prefs.GetInt("level"));
        Assert.Equal("seven", prefs.GetString("level"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Delete_and_delete_all_remove_keys(string kind)
    {
        using var owner = Open(kind, out var prefs);
        prefs.SetInt("a", 1);
        prefs.SetString("b", "x");
        // Null is stored as an empty string, so the key exists and the default is not used when
        // reading.
        prefs.SetString("c", null);

        Assert.True(prefs.HasKey("c"));
        Assert.Equal("", prefs.GetString("c", "default"));
        prefs.DeleteKey("a");
        // Deleting a key that was never set must pass without an exception.
        prefs.DeleteKey("never-set");
        Assert.False(prefs.HasKey("a"));
        Assert.True(prefs.HasKey("b"));
        prefs.DeleteAll();
        Assert.False(prefs.HasKey("b"));
        Assert.False(prefs.HasKey("c"));
    }

    [Theory]
    [InlineData(int.MinValue, float.NaN)]
    [InlineData(int.MaxValue, float.NegativeInfinity)]
    [InlineData(0, -0f)]
    [InlineData(-5, 1.17549435E-38f)]
    public void Values_survive_reopening_bit_for_bit(int number, float fraction)
    {
        using (var store = new PreferenceStore(_folder.Path, _log))
        {
            store.SetInt("i", number);
            store.SetFloat("f", fraction);
            // The zero character in the middle must not cut the text short when it is stored or
            // read.
            store.SetString("s", "line1\nline2\0end");
            store.SetInt("deleted", 1);
            store.DeleteKey("deleted");
        }

        using var reopened = new PreferenceStore(_folder.Path, _log);
        Assert.Equal(number, reopened.GetInt("i"));
        // Comparing bits tells -0 from 0, which ordinary float equality does not, and also pins
        // the exact NaN pattern.
        Assert.Equal(BitConverter.SingleToInt32Bits(fraction), BitConverter.SingleToInt32Bits(reopened.GetFloat("f")));
        Assert.Equal("line1\nline2\0end", reopened.GetString("s"));
        Assert.False(reopened.HasKey("deleted"));
        Assert.Empty(_lines.Lines);
    }

    /// <summary>
    /// Pairs a name with the action that spoils a closed store file. The case of another program's
    /// database deletes the file first, because Sql would otherwise just add a table to the valid
    /// store.
    /// </summary>
    public static TheoryData<string, Action<string>> Damages => new()
    {
        { "not a database", path => File.WriteAllText(path, "this is not an SQLite file, just some text that fills the header and more") },
        { "another program's database", path => { File.Delete(path); Sql(path, "CREATE TABLE something (x INTEGER)"); } },
        { "newer schema version", path => Sql(path, "PRAGMA user_version = 9") },
        { "row of the wrong kind", path => Sql(path, "INSERT INTO preferences VALUES ('k', 1, 'text where an integer belongs')") },
        { "unknown kind", path => Sql(path, "INSERT INTO preferences VALUES ('k', 42, 1)") },
        { "corrupt pages", CorruptPages },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_with_a_warning_and_a_fresh_store_starts(string damage, Action<string> spoil)
    {
        var path = _folder.File(PreferenceStore.FileName);
        using (var store = new PreferenceStore(_folder.Path, _log))
        {
            // 200 values of 200 characters make about 40,000 characters, enough to spread over
            // many pages and give CorruptPages rows to overwrite.
            for (var i = 0; i < 200; i++) store.SetString("key" + i, new string('x', 200));
        }
        spoil(path);

        using (var store = new PreferenceStore(_folder.Path, _log))
        {
            // The old keys are gone, so opening started an empty store without throwing; the name
            // of the damage is shown if this fails.
            Assert.False(store.HasKey("key1"), damage);
            store.SetInt("fresh", 1);
        }

        var warning = Assert.Single(_lines.Lines);
        Assert.Equal(LogChannel.Warning, warning.Channel);
        Assert.Contains("damaged", warning.Message);
        // The spoiled file is kept under a new name, and the warning must give its path so that a
        // user can find it.
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, PreferenceStore.FileName + ".damaged-*"));
        Assert.Contains(aside, warning.Message);
        using var reopened = new PreferenceStore(_folder.Path, _log);
        Assert.Equal(1, reopened.GetInt("fresh"));
        // The count is still one, so the fresh store opened without a second warning.
        Assert.Single(_lines.Lines);
    }

    [Fact]
    public void A_second_store_on_the_same_folder_fails_clearly_and_leaves_the_first_intact()
    {
        using var first = new PreferenceStore(_folder.Path, _log);
        first.SetInt("a", 1);

        var error = Assert.Throws<PreferencesInUseException>(() => new PreferenceStore(_folder.Path, _log));
        Assert.Contains("already open", error.Message);
        // The refused attempt must not disturb the store that holds the folder, so it is written
        // to once more.
        first.SetInt("b", 2);
        // Releases the folder for the next store; the using declaration disposes it a second time
        // at the end, which the store allows.
        first.Dispose();

        using var later = new PreferenceStore(_folder.Path, _log);
        Assert.Equal(1, later.GetInt("a"));
        Assert.Equal(2, later.GetInt("b"));
    }

    [Fact]
    public void A_store_is_unusable_after_dispose()
    {
        var store = new PreferenceStore(_folder.Path, _log);
        store.Dispose();
        // A second dispose must do nothing, while use after it must throw.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 1));
    }

    /// <summary>
    /// Gives the store through prefs and returns what the caller must dispose, which is null for
    /// the memory store.
    /// </summary>
    private IDisposable? Open(string kind, out IPreferences prefs)
    {
        if (kind == "memory")
        {
            prefs = new InMemoryPreferences();
            return null;
        }
        var store = new PreferenceStore(_folder.Path, _log);
        prefs = store;
        return store;
    }

    private static void Sql(string path, string sql)
    {
        // Without pooling the connection lets go of the file when disposed, so the store can open
        // or move it right afterwards.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // Overwrites the pages after the header, where the table's rows live.
    private static void CorruptPages(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        // Skipping the first 4096 bytes leaves the header readable, so the damage lies in the
        // pages behind it. The file must be longer than that, or the array length below would be
        // negative.
        file.Position = 4096;
        var junk = new byte[file.Length - 4096];
        Array.Fill(junk, (byte)0xA5);
        file.Write(junk);
    }
}
