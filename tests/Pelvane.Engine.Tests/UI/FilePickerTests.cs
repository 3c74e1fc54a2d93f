/*
 * Tests the file picker at two levels: FileListing, which reads, filters and sorts a folder, and
 * the dialog that FilePicker.Show opens on top of it. The tests run against real files in a
 * temporary folder that is built in the constructor and removed in Dispose. Show returns a result
 * at once, still pending; confirming or cancelling the dialog completes it, and callers learn of
 * this through a callback, a coroutine or a task. FilePicker.current gives access to the open
 * dialog, so it is read after Show and before the dialog closes.
 */
using System.Collections;
using System.Numerics;
using Pelvane.Engine.UI;
using Xunit;

namespace Pelvane.Engine.Tests.UI;

public class FilePickerTests : UiTestBase, IDisposable
{
    private readonly string _dir;

    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets a fresh folder, and the GUID
    /// keeps tests that run at the same time apart.
    /// </summary>
    public FilePickerTests()
    {
        _dir = Path.Combine(Path.GetTempPath(), "pelvane-picker-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        // The names cover number order (2 before 10), an upper-case extension, a double extension,
        // a leading dot and non-Latin letters. Other tests rely on this set for their counts and
        // indices.
        foreach (string f in new[] { "car2.png", "car10.png", "Body.PNG", "notes.txt", "car.png.meta", ".hidden.png", "スキン.png" })
            File.WriteAllText(Path.Combine(_dir, f), f);
        Directory.CreateDirectory(Path.Combine(_dir, "models"));
        Directory.CreateDirectory(Path.Combine(_dir, ".git"));
        File.WriteAllText(Path.Combine(_dir, "models", "kei.obj"), "o kei");
    }

    public void Dispose()
    {
        // Deletes recursively. An IOException, such as from a file still in use, is swallowed so
        // that cleanup does not fail a test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string[] Names(FileListing l) => l.entries.Select(e => e.name).ToArray();

    [Fact]
    public void ListsFoldersFirstWithFiltersAndHiddenExtensions()
    {
        // Extensions may be written bare, with a dot or as a wildcard; the options further down
        // use the dotted form.
        var images = new FileFilter("Images", "png", "*.jpg");
        FileListing l = FileListing.Read(_dir, images, new[] { ".meta" });
        Assert.Null(l.error);
        // The folder comes first and is not subject to the filter. Body.PNG matches in spite of
        // its case, and car2 precedes car10 because digits compare as numbers.
        Assert.Equal(new[] { "models", "Body.PNG", "car2.png", "car10.png", "スキン.png" }, Names(l));
        Assert.True(l.entries[0].isDirectory);

        // The hidden extension is given without its dot here and must work just like ".meta"
        // above.
        FileListing all = FileListing.Read(_dir, FileFilter.AllFiles(), new[] { "meta" });
        Assert.Contains("notes.txt", Names(all));
        Assert.DoesNotContain("car.png.meta", Names(all));
        Assert.DoesNotContain(".hidden.png", Names(all));
        Assert.DoesNotContain(".git", Names(all));

        // The .meta file shows up because no hidden extensions are passed; showHidden is what
        // brings in the dot file.
        FileListing hidden = FileListing.Read(_dir, null, null, showHidden: true);
        Assert.Contains(".hidden.png", Names(hidden));
        Assert.Contains("car.png.meta", Names(hidden));
    }

    [Fact]
    public void MissingOrBadFoldersGiveAMessageNotACrash()
    {
        FileListing missing = FileListing.Read(Path.Combine(_dir, "nope"), null);
        Assert.NotNull(missing.error);
        Assert.Empty(missing.entries);
        FileListing file = FileListing.Read(Path.Combine(_dir, "notes.txt"), null);
        Assert.NotNull(file.error);
        // A NUL character is not valid in a path, so this covers a path that cannot be used at
        // all, as opposed to one that merely does not exist.
        FileListing bad = FileListing.Read("\0bad", null);
        Assert.NotNull(bad.error);

        string locked = Path.Combine(_dir, "locked");
        Directory.CreateDirectory(locked);
        File.WriteAllText(Path.Combine(locked, "x.png"), "x");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(locked, UnixFileMode.None);
            FileListing l = FileListing.Read(locked, null);
            // Root reads everything; anyone else gets the message.
            if (Environment.UserName != "root") Assert.NotNull(l.error);
            // Access has to be restored, or Dispose could not delete the folder and its file.
            File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void NaturalOrder()
    {
        Assert.True(FileListing.NaturalCompare("lap2", "lap10") < 0);
        // Case is ignored and digit runs compare by value, so 2 comes before 03 even though the
        // character '0' sorts before '2'.
        Assert.True(FileListing.NaturalCompare("Lap2", "lap03") < 0);
        Assert.True(FileListing.NaturalCompare("a", "B") < 0);
        // Leading zeros do not count, so two different names can compare as equal.
        Assert.Equal(0, FileListing.NaturalCompare("x01", "x1"));
    }

    /// <summary>
    /// Starts in the test folder with the images filter only, so an open dialog lists five entries:
    /// models, Body.PNG, car2.png, car10.png and スキン.png, in that order. Tests that select by index
    /// depend on it.
    /// </summary>
    private FilePickerOptions Options(bool multi = false)
    {
        var o = new FilePickerOptions { title = "スキンを選ぶ", confirmText = "読み込む", startFolder = _dir, allowMultiple = multi };
        o.filters.Add(new FileFilter("画像 Images", ".png"));
        o.hiddenExtensions.Add(".meta");
        o.quickLinks.Add(new("テスト", _dir));
        o.quickLinks.Add(new("モデル", Path.Combine(_dir, "models")));
        return o;
    }

    [Fact]
    public void DialogNavigatesSelectsAndConfirmsWithACallback()
    {
        FilePickerResult? got = null;
        FilePickerResult r = FilePicker.Show(Options(), res => got = res);
        Host.Frames(2);
        FilePickerDialog d = FilePicker.current!;
        Assert.Equal(Path.GetFullPath(_dir), d.currentDirectory);
        Assert.Equal(5, d.entries.Count);
        // One filter comes from the options and the dialog supplies the other, which is the one
        // that later reveals kei.obj.
        Assert.Equal(2, d.filters.Count);
        Assert.False(r.isDone);
        Assert.True(r.keepWaiting);

        // Into the folder by double click on its row.
        GameObject row0 = GameObject.Find("Row")!;
        Vector2 p = RectTransform.Of(row0).screenRect.center;
        Click(p);
        Click(p);
        Host.Frame();
        Assert.Equal(Path.Combine(Path.GetFullPath(_dir), "models"), d.currentDirectory);
        // The folder holds only kei.obj, which the images filter drops; switching to the second
        // filter brings it back.
        Assert.Empty(d.entries);
        d.SetFilter(1);
        Assert.Single(d.entries);
        d.Up();
        Assert.Equal(Path.GetFullPath(_dir), d.currentDirectory);
        d.SetFilter(0);

        // Finds the index by name, as Select works on positions in the sorted and filtered list.
        int car10 = d.entries.ToList().FindIndex(e => e.name == "car10.png");
        d.Select(car10);
        Button confirm = GameObject.Find("Confirm")!.GetComponent<Button>()!;
        Host.Frame();
        Click(Center(confirm));
        Assert.True(r.isDone);
        Assert.False(r.cancelled);
        Assert.Equal(Path.Combine(Path.GetFullPath(_dir), "car10.png"), r.path);
        // The callback receives the very object that Show returned, so either can be used to read
        // the outcome.
        Assert.Same(r, got);
        Host.Frame();
        Assert.Null(GameObject.Find("File Picker"));
        Assert.Null(FilePicker.current);
    }

    [Fact]
    public void MultipleSelectionAndSingleSelection()
    {
        FilePickerResult r = FilePicker.Show(Options(multi: true));
        Host.Frame();
        FilePickerDialog d = FilePicker.current!;
        d.Select(1);
        d.Select(3, range: true);
        // The range has selected 1, 2 and 3. An additive select on an entry already selected takes
        // it out again, which leaves 1 and 3.
        d.Select(2, additive: true);
        Assert.Equal(new[] { 1, 3 }, d.selection);
        d.Confirm();
        Assert.Equal(2, r.paths.Count);

        FilePickerResult single = FilePicker.Show(Options(multi: false));
        Host.Frame();
        d = FilePicker.current!;
        d.Select(1);
        // Without multiple selection the range flag has no effect, and the last entry replaces the
        // one before.
        d.Select(3, range: true);
        Assert.Equal(new[] { 3 }, d.selection);
        d.Confirm();
        Assert.Single(single.paths);
    }

    [Fact]
    public void ConfirmWithoutAFileShowsAMessage()
    {
        FilePickerResult r = FilePicker.Show(Options());
        Host.Frame();
        // Nothing is selected, so confirming must leave the result pending and the dialog open,
        // with a message for the user.
        FilePicker.current!.Confirm();
        Assert.False(r.isDone);
        Assert.NotEqual("", FilePicker.current!.message);
        FilePicker.current.Cancel();
        Assert.True(r.cancelled);
    }

    [Fact]
    public void EscapeCancelsAndARoutineCanWait()
    {
        // The options are set after AddComponent and before the first frame, because the
        // component's Start reads them.
        var go = new GameObject("waiter");
        var w = go.AddComponent<Waiter>();
        w.options = Options();
        Host.Frames(3);
        Assert.NotNull(FilePicker.current);
        Assert.False(w.finished);
        In.Hold(KeyCode.Escape);
        Host.Frame();
        In.Release(KeyCode.Escape);
        Host.Frames(2);
        Assert.True(w.finished);
        Assert.True(w.result!.cancelled);
        Assert.Empty(w.result.paths);
        Assert.True(w.result.task.IsCompleted);
    }

    [Fact]
    public void PickFoldersReturnsTheCurrentFolder()
    {
        var o = Options();
        o.pickFolders = true;
        FilePickerResult r = FilePicker.Show(o);
        Host.Frame();
        FilePickerDialog d = FilePicker.current!;
        Assert.All(d.entries, e => Assert.True(e.isDirectory));
        // No entry is selected; when picking folders, the folder being shown is itself the answer.
        d.Confirm();
        Assert.Equal(Path.GetFullPath(_dir), r.path);
    }

    [Fact]
    public void TheListShowsOnlyVisibleRowsOfABigFolder()
    {
        string big = Path.Combine(_dir, "big");
        Directory.CreateDirectory(big);
        for (int i = 0; i < 3000; i++) File.WriteAllText(Path.Combine(big, $"f{i}.png"), "");
        var o = Options();
        o.startFolder = big;
        FilePickerResult r = FilePicker.Show(o);
        Host.Frames(2);
        Assert.Equal(3000, FilePicker.current!.entries.Count);
        int rows = GameObject.FindObjectsOfType<FilePickerRow>().Count;
        // The entries hold all 3000 files, but row objects exist only for about what fits in the
        // view. The range allows for layout changes while ruling out a row per file.
        Assert.InRange(rows, 5, 40);
        FilePicker.current.Cancel();
        Assert.True(r.cancelled);
    }

    [Fact]
    public void UnreadableFolderInTheDialogShowsTheMessage()
    {
        FilePickerResult r = FilePicker.Show(Options());
        Host.Frame();
        FilePickerDialog d = FilePicker.current!;
        d.Navigate(Path.Combine(_dir, "does-not-exist"));
        Host.Frame();
        Assert.NotNull(d.error);
        Assert.Equal(d.error, d.message);
        Assert.Empty(d.entries);
        // Going up works from a folder that does not exist, as its parent does, and a successful
        // read clears the error.
        d.Up();
        Assert.Null(d.error);
        d.Cancel();
        Assert.True(r.isDone);
    }

    [Fact]
    public void AwaitingTheTaskResumesOnTheMainThreadWhenTheDialogCloses()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        bool? cancelled = null;
        // Runs on the calling thread up to the await, so the dialog is already open when Pick
        // returns its unfinished task.
        async Task Pick()
        {
            FilePickerResult r = await FilePicker.Show(Options()).task;
            resumedOn = Environment.CurrentManagedThreadId;
            cancelled = r.cancelled;
        }
        Task t = Pick();
        Host.Frame();
        Assert.False(t.IsCompleted);
        FilePicker.current!.Select(1);
        FilePicker.current.Confirm();
        // No frame runs between Confirm and this check, so the code after the await must have run
        // inside Confirm. The starting values of -1 and null would fail the checks below if it had
        // not.
        Assert.True(t.IsCompleted);
        Assert.Equal(mainThread, resumedOn);
        Assert.False(cancelled);
    }

    private sealed class Waiter : Behaviour
    {
        public FilePickerOptions? options;
        public FilePickerResult? result;
        public bool finished;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            result = FilePicker.Show(options!);
            // The result serves as a wait instruction: the routine stays here while keepWaiting is
            // true and goes on after either a choice or a cancel.
            yield return result;
            finished = true;
        }
    }
}
