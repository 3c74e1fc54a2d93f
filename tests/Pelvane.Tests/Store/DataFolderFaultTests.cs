/*
 * Puts the progress store in folders and files that fail in different ways, then checks what can
 * still be read and what the log says. Some tests go through GameStartup.Prepare, as a real start
 * does, and look at StoreStatus; others open a SqliteKeyValueStore on a file prepared with raw SQL
 * or overwritten bytes. Store, log and data folder are static, so Dispose closes them and puts the
 * folder back. The file modes and /proc tie these tests to a Unix system.
 */
using Microsoft.Data.Sqlite;
using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Store;
using Xunit;

namespace Pelvane.Tests.Store;

/// <summary>
/// Starting the game in a data folder that cannot hold the progress store: the game starts all the same, on a store
/// in memory, and says why; a store that is only partly damaged keeps every row that still reads.
/// </summary>
public class DataFolderFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pelvane-folder-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read before the test body runs, so Dispose can restore the path that was set before.
    /// </summary>
    private readonly string _savedFolder = DataFolder.Path;

    public DataFolderFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The store, the log and the pooled connections hold files in _dir, so they are released
        // before it is deleted.
        ProgressStore.Close();
        Log.CloseFile();
        SqliteConnection.ClearAllPools();
        DataFolder.Path = _savedFolder;
        // A test that fails halfway can leave a folder without write permission, and its contents
        // could then not be deleted.
        foreach (string folder in Directory.GetDirectories(_dir).Append(_dir))
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public enum UnusableFolder { StoreNameIsAFolder, DataNamesAFile, KernelFolder }

    private string Make(UnusableFolder kind)
    {
        switch (kind)
        {
            case UnusableFolder.StoreNameIsAFolder:
                // A folder takes the store's file name, so SQLite cannot open or create a file
                // there.
                Directory.CreateDirectory(Path.Combine(_dir, "progress.db"));
                return _dir;
            case UnusableFolder.DataNamesAFile:
                string file = Path.Combine(_dir, "a-file");
                File.WriteAllText(file, "not a folder");
                // The data folder is itself a file here, so nothing can be created beneath it.
                return file;
            default:
                // The kernel's own file system, where ordinary files cannot be created.
                return "/proc";
        }
    }

    [Theory]
    [InlineData(UnusableFolder.StoreNameIsAFolder)]
    [InlineData(UnusableFolder.DataNamesAFile)]
    [InlineData(UnusableFolder.KernelFolder)]
    public void AnUnusableFolderStartsOnAStoreInMemoryAndSaysWhy(UnusableFolder kind)
    {
        string folder = Make(kind);
        Log.ClearRecent();

        GameStartup.Prepare(folder, logToFile: true);

        Assert.NotNull(StoreStatus.Problem);
        Assert.Contains("in memory only", StoreStatus.Notice);
        // The first-run values are there, and the session's writes read back.
        Assert.Equal(2000, ProgressStore.GetInt(StoreKeys.Money));
        // 55 differs from the first-run value, so reading it back proves that the store in memory
        // takes writes.
        ProgressStore.SetInt(StoreKeys.Money, 55);
        Assert.Equal(55, ProgressStore.GetInt(StoreKeys.Money));
        string[] lines = Log.RecentLines();
        Assert.Contains(lines, l => l.Contains("cannot be saved"));
        // The place is at fault and not a damaged store file, so the log must not tell of one
        // being set aside.
        Assert.DoesNotContain(lines, l => l.Contains("was moved"));
    }

    [ReadOnlyFolderFact]
    public void AReadOnlyFolderStartsInMemoryWithWhatStillReads()
    {
        string damaged = Path.Combine(_dir, "damaged"), whole = Path.Combine(_dir, "whole");
        Directory.CreateDirectory(damaged);
        File.WriteAllText(Path.Combine(damaged, "progress.db"), "not a database" + new string('x', 5000));
        Directory.CreateDirectory(whole);
        using (var store = new SqliteKeyValueStore(Path.Combine(whole, "progress.db")))
            store.Write("money", StoredValue.OfInt("money", 4321));
        // Ends the pooled connections, so that Prepare opens the file anew under the changed
        // permissions.
        SqliteConnection.ClearAllPools();

        // The damaged store falls back to the first-run 2000; the whole one cannot be written, but
        // its 4321 must still be read.
        foreach ((string folder, int money) in new[] { (damaged, 2000), (whole, 4321) })
        {
            // Without write permission on the folder no file in it can be created or renamed, so
            // SQLite gets no journal and a damaged file cannot be moved aside. Execute permission
            // stays, as files inside could not be opened without it.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            Log.ClearRecent();
            GameStartup.Prepare(folder, logToFile: false);

            Assert.NotNull(StoreStatus.Problem);
            Assert.Equal(money, ProgressStore.GetInt(StoreKeys.Money));
            Assert.Contains(Log.RecentLines(), l => l.Contains("cannot be saved"));
            // Closed before the next folder is prepared, so the second pass does not read the
            // first one's values.
            ProgressStore.Close();
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void AUsableFolderHasNoNotice()
    {
        GameStartup.Prepare(_dir, logToFile: false);
        Assert.Null(StoreStatus.Problem);
        Assert.Null(StoreStatus.Notice);
    }

    [Fact]
    public void NullValuesReadAsTheirAbsentValueAndAreRepaired()
    {
        string path = Path.Combine(_dir, "progress.db");
        // A table without the NOT NULL guards, as a store written by other means may have.
        using (var db = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            db.Open();
            Sql(db, "CREATE TABLE kv (key TEXT PRIMARY KEY, kind INTEGER, i INTEGER, f REAL, t TEXT)");
            // The columns are key, kind, integer, real and text. car3, gcar and sev have their
            // NULL in the column that their kind reads, nokind lacks the kind itself, and the last
            // row lacks the key, which SQLite allows in a text primary key. Only money is whole.
            Sql(db, "INSERT INTO kv VALUES ('money', 1, 1234, 0, ''), ('car3', 3, 0, 0, NULL), ('gcar', 1, NULL, 0, ''), " +
                    "('sev', 2, 0, NULL, ''), ('nokind', NULL, 1, 0, ''), (NULL, 1, 9, 0, '')");
        }
        Log.ClearRecent();

        ProgressStore.Open(new SqliteKeyValueStore(path));

        Assert.Equal(1234, ProgressStore.GetInt("money"));
        Assert.True(ProgressStore.HasKey("car3"));
        Assert.Equal("", ProgressStore.GetString("car3"));
        Assert.Equal(0, ProgressStore.GetInt("gcar"));
        Assert.Equal(0f, ProgressStore.GetFloat("sev"));
        // Without a kind the row cannot be read as any type, so it counts as absent, unlike the
        // rows that only lack a value.
        Assert.False(ProgressStore.HasKey("nokind"));
        Assert.Contains(Log.RecentLines(), l => l.Contains("car3") && l.Contains("NULL"));
        ProgressStore.Close();
        using (var db = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            db.Open();
            // Looks at the file directly, to show that the NULLs were replaced on disk and not
            // just covered when read.
            Assert.Equal(0L, Scalar(db, "SELECT count(*) FROM kv WHERE key IN ('car3', 'gcar', 'sev') AND (i IS NULL OR f IS NULL OR t IS NULL)"));
        }
    }

    [Fact]
    public void AStoreWhoseKeyIndexIsDamagedKeepsEveryRowThatReads()
    {
        string path = Path.Combine(_dir, "progress.db");
        using (var store = new SqliteKeyValueStore(path))
        {
            store.Write("money", StoredValue.OfInt("money", 98765));
            // Hundreds of rows, so that the check covers far more than a single surviving entry.
            for (int car = 0; car < 400; car++) store.Write(StoreKeys.CarLook(car), StoredValue.OfText(StoreKeys.CarLook(car), "01#ff0000-" + car));
        }
        SqliteConnection.ClearAllPools();
        DamageKeyIndex(path);
        Log.ClearRecent();

        ProgressStore.Open(new SqliteKeyValueStore(path));

        Assert.Equal(98765, ProgressStore.GetInt("money"));
        Assert.Equal("01#ff0000-399", ProgressStore.GetString(StoreKeys.CarLook(399)));
        // The 400 car looks and money: no row may be lost, since only the index was damaged and
        // not the table.
        Assert.Equal(401, ProgressStore.Keys.Count);
        Assert.Contains(Log.RecentLines(), l => l.Contains("salvaged") || l.Contains("rebuilt"));
        // The store is whole again: a second open finds nothing to repair.
        ProgressStore.Close();
        Log.ClearRecent();
        ProgressStore.Open(new SqliteKeyValueStore(path));
        Assert.Equal(98765, ProgressStore.GetInt("money"));
        Assert.DoesNotContain(Log.RecentLines(), l => l.Contains("cannot be read"));
    }

    [Fact]
    public void AnEmptyStoreFileIsLoggedAndThePreviousLogIsKept()
    {
        // SQLite takes a file of zero bytes for a new database and opens it without an error, so
        // the log line is the only sign of lost progress.
        File.WriteAllBytes(Path.Combine(_dir, "progress.db"), []);
        GameStartup.Prepare(_dir, logToFile: true);
        ProgressStore.Close();
        // The log is closed before it is read, so that its text is complete on disk.
        Log.CloseFile();
        Assert.Contains("empty", File.ReadAllText(Path.Combine(_dir, "pelvane.log")));

        // The first start filled the store, so this one finds nothing empty; its new log lacks the
        // word, while the earlier log, now with the suffix .1, still has it.
        GameStartup.Prepare(_dir, logToFile: true);
        ProgressStore.Close();
        Log.CloseFile();

        Assert.Contains("empty", File.ReadAllText(Path.Combine(_dir, "pelvane.log.1")));
        Assert.DoesNotContain("empty", File.ReadAllText(Path.Combine(_dir, "pelvane.log")));
    }

    /// <summary>Writes zeros over the key index's root page, leaving the table's own pages alone.</summary>
    private static void DamageKeyIndex(string path)
    {
        long root, pageSize;
        using (var db = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            db.Open();
            // Brings the pages in the write-ahead log into the main file and then leaves that
            // mode. Otherwise a newer copy of the page in the log could hide the zeros written
            // below.
            Sql(db, "PRAGMA wal_checkpoint(TRUNCATE)");
            Sql(db, "PRAGMA journal_mode = DELETE");
            root = Scalar(db, "SELECT rootpage FROM sqlite_master WHERE type = 'index' AND tbl_name = 'kv'");
            pageSize = Scalar(db, "PRAGMA page_size");
        }
        SqliteConnection.ClearAllPools();
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        // SQLite numbers its pages from 1, so root page 3 with pages of 4096 bytes starts at byte
        // 8192.
        file.Position = (root - 1) * pageSize;
        file.Write(new byte[pageSize]);
    }

    private static void Sql(SqliteConnection db, string sql)
    {
        using SqliteCommand c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private static long Scalar(SqliteConnection db, string sql)
    {
        using SqliteCommand c = db.CreateCommand();
        c.CommandText = sql;
        // A query without a row gives null, which converts to 0. For the root page that would make
        // the offset negative, and the stream refuses it.
        return Convert.ToInt64(c.ExecuteScalar());
    }
}
