/*
 * Checks the progress store's contract: typed reads with fallbacks, fixed key names, writes that
 * reach the disk at once, and a new start when the file cannot be read. ProgressStore is static
 * and works on whichever store was opened last, so each test that uses it opens its own, in memory
 * or in a folder of its own, and Dispose closes it. Key names are also written out as plain text,
 * because saved progress is found by them.
 */
using Pelvane.Engine;
using Pelvane.Store;
using Xunit;

namespace Pelvane.Tests.Store;

public class ProgressStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pelvane-store-" + Guid.NewGuid().ToString("N"));

    public ProgressStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        ProgressStore.Close();
        // Pooled connections would keep the database file open after Close, so they are ended
        // before the folder is deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void AbsentKeysReadAsTheFallbackAndTypesDoNotMix()
    {
        ProgressStore.OpenInMemory();
        Assert.Equal(0, ProgressStore.GetInt(StoreKeys.Money));
        Assert.Equal(0f, ProgressStore.GetFloat(StoreKeys.SoundVolume));
        Assert.Equal("", ProgressStore.GetString(StoreKeys.CarLook(3)));
        // The caller's fallback takes the place of the usual 0.
        Assert.Equal(7, ProgressStore.GetInt("nothing", 7));
        Assert.False(ProgressStore.HasKey(StoreKeys.Money));

        ProgressStore.SetInt(StoreKeys.Money, 2000);
        ProgressStore.SetFloat(StoreKeys.SoundVolume, 0.5f);
        ProgressStore.SetString("car3", "01#ff0000");
        // Written through StoreKeys and read by the plain name, which pins the constants to
        // "money" and "sev".
        Assert.Equal(2000, ProgressStore.GetInt("money"));
        Assert.Equal(0.5f, ProgressStore.GetFloat("sev"));
        Assert.Equal("01#ff0000", ProgressStore.GetString("car3"));
        // Keys are case-sensitive and read with the type they were written with.
        Assert.Equal(0, ProgressStore.GetInt("Money"));
        // The key exists as an integer, yet reading it as another type gives that type's empty
        // value and does not convert 2000.
        Assert.Equal(0f, ProgressStore.GetFloat("money"));
        Assert.Equal("", ProgressStore.GetString("money"));

        ProgressStore.DeleteKey("money");
        Assert.False(ProgressStore.HasKey("money"));
        Assert.Equal(0, ProgressStore.GetInt("money"));
    }

    [Fact]
    public void PerCarKeysAreTheBaseNameAndThePlainNumber()
    {
        // The number follows without padding or separator. Changing a name here would leave values
        // saved under the old one unread.
        Assert.Equal("carlev3", StoreKeys.CarLevel(3));
        Assert.Equal("carexp12", StoreKeys.CarExp(12));
        Assert.Equal("shakou0", StoreKeys.RideHeight(0));
        Assert.Equal("Islicensed5", StoreKeys.Licensed(5));
        Assert.Equal("localspring", StoreKeys.LocalEventScore("spring"));
        Assert.Equal("springaward", StoreKeys.EventAward("spring"));
    }

    [Fact]
    public void EveryWriteIsCommittedAtOnceAndSurvivesReopening()
    {
        string path = Path.Combine(_dir, "progress.db");
        ProgressStore.Open(new SqliteKeyValueStore(path));
        ProgressStore.SetInt("gcar", 5);
        ProgressStore.SetFloat("trlevel", 1.2f);
        ProgressStore.SetString("uid", "abc");
        // Deleted after being written, so that the second reader shows deletes are committed at
        // once too.
        ProgressStore.DeleteKey("uid");

        // A second reader sees the values while the game still runs: nothing waits for a flush.
        using (var other = new SqliteKeyValueStore(path))
        {
            var all = other.ReadAll().ToDictionary(v => v.Key);
            Assert.Equal(5, all["gcar"].Int);
            // The store holds a double; a float widened to double and cast back is the same float,
            // so exact equality is right.
            Assert.Equal(1.2f, (float)all["trlevel"].Float);
            Assert.False(all.ContainsKey("uid"));
        }

        ProgressStore.Close();
        // A new store object on the same path, so the values below can only come from the file.
        ProgressStore.Open(new SqliteKeyValueStore(path));
        Assert.Equal(5, ProgressStore.GetInt("gcar"));
        Assert.Equal(1.2f, ProgressStore.GetFloat("trlevel"));
    }

    [Theory]
    [InlineData("not a database at all, just text")]
    [InlineData("SQLite format 3\0 then garbage that cannot be a real page")]
    public void AnUnreadableFileIsMovedAsideAndAFreshStoreStarts(string junk)
    {
        string path = Path.Combine(_dir, "progress.db");
        // The second text begins with SQLite's real 16-byte signature, so looking at the start of
        // the file is not enough to find the damage. The padding takes both files past 5000 bytes,
        // so neither is merely too short.
        File.WriteAllText(path, junk + new string('x', 5000));
        Log.ClearRecent();
        ProgressStore.Open(new SqliteKeyValueStore(path));
        Assert.Equal(0, ProgressStore.GetInt("money"));
        ProgressStore.SetInt("money", 10);
        Assert.Equal(10, ProgressStore.GetInt("money"));
        // The old file is kept under a new name, once, and the new store takes over its path.
        Assert.Single(Directory.GetFiles(_dir, "progress.db.broken-*"));
        Assert.Contains(Log.RecentLines(), l => l.Contains("moved to"));
    }
}
