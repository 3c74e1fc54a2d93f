/*
 * Checks the command-line stage checker: its exit code, its answer on the output and its
 * complaints about files it cannot read. Most cases go through a file in a temporary folder and
 * StageChecker.Run, while the shipped texts are passed straight to StageChecker.Check. Code 0
 * comes with an "ok:" line. A faulty stage gives 1 and the game's message on the output; an
 * unreadable file gives 1 with the reason on the error writer and nothing on the output.
 */
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Xunit;

namespace Pelvane.Tests.Courses;

public class StageCheckerTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test instance its own folder, so tests and parallel runs do not
    /// share a stage.txt.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pelvane-check-" + Guid.NewGuid().ToString("N")[..8]);

    public StageCheckerTests()
    {
        Directory.CreateDirectory(_dir);
        Pelvane.Store.ProgressStore.OpenInMemory();
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind and does not fail a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private (int code, string output, string errors) Check(string? text, string name = "stage.txt")
    {
        string path = Path.Combine(_dir, name);
        if (text is not null) File.WriteAllText(path, text);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = StageChecker.Run(path, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Code 701 is kind 7 with the direction flag set, a combination refused as data; the answer
    /// quotes it without the spaces and line break around it.
    /// </summary>
    [Theory]
    [InlineData("000,100,#LAMPL,#POFSY-1,#CUBE", 0, "ok: 3 objects\n")]
    [InlineData("% nothing but a comment", 0, "ok: 0 objects\n")]
    [InlineData("#SECTION,000,#scale50,000", 1, "syntax err 文法エラー\n >#scale50\n")]
    [InlineData("000,\n  701  ", 1, "data err 解釈不能な命令\n >701\n")]
    public void TheCheckerAnswersAsTheGameWould(string text, int code, string output)
    {
        var result = Check(text);
        // The expected text is written with \n and converted here, because the checker ends its
        // lines the platform's way.
        Assert.Equal((code, output.Replace("\n", Environment.NewLine)), (result.code, result.output));
        // The in-game hint to press Reset means nothing on a command line.
        Assert.DoesNotContain("Reset", result.output);
    }

    [Fact]
    public void TheShippedStageTextsAllBuild()
    {
        foreach (string name in new[] { "kirisame.txt", "tsukimi.txt", "tougegasaki.txt" })
        {
            var (ok, answer) = StageChecker.Check(Pelvane.Assets.TextAsset.Stage(name)!.text);
            // The file name and the checker's answer go into the message, since the loop would not
            // otherwise show which text failed.
            Assert.True(ok, name + ": " + answer);
        }
    }

    public enum Source { Missing, Folder, LongestText, TooLong, DevZero, PipeWithText, PipeWithoutWriter }

    /// <summary>
    /// Every kind of file is read with a bounded read: at most the longest stage text the game takes, within a time
    /// limit, so an endless device or a pipe nobody writes to gets an answer instead of a hang or a crash.
    /// </summary>
    [Theory]
    [InlineData(Source.Missing, 1, "no file")]
    [InlineData(Source.Folder, 1, "is a folder")]
    [InlineData(Source.LongestText, 0, "")]
    [InlineData(Source.TooLong, 1, "longer than 4000000 characters")]
    [InlineData(Source.DevZero, 1, "longer than 4000000 characters")]
    [InlineData(Source.PipeWithText, 0, "")]
    [InlineData(Source.PipeWithoutWriter, 1, "nothing came")]
    public void AnyKindOfFileIsReadWithinTheLimits(Source source, int code, string error)
    {
        // The or-pattern groups the three sources before the && applies, so only these are skipped
        // outside Linux, where the device or mkfifo may not exist. A skipped case counts as
        // passed.
        if (source is Source.DevZero or Source.PipeWithText or Source.PipeWithoutWriter && !OperatingSystem.IsLinux()) return;
        string path = Path.Combine(_dir, "stage.txt");
        switch (source)
        {
            case Source.Folder: Directory.CreateDirectory(path); break;
            // The leading % makes the whole text a comment, so only its length matters: this one
            // is exactly MaxLength characters, the next case one more.
            case Source.LongestText: File.WriteAllText(path, "%" + new string('a', StageText.MaxLength - 1)); break;
            case Source.TooLong: File.WriteAllText(path, "%" + new string('a', StageText.MaxLength)); break;
            case Source.DevZero: path = "/dev/zero"; break;
            case Source.PipeWithText or Source.PipeWithoutWriter: MakePipe(path); break;
        }
        // Opening a pipe for writing blocks until a reader opens it, so the writer needs its own
        // task or the test would never reach the checker.
        Task? writer = source == Source.PipeWithText ? Task.Run(() => File.WriteAllText(path, "000,100")) : null;

        var output = new StringWriter();
        var errors = new StringWriter();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Only the silent pipe is meant to run into its limit, after half a second. The others get
        // 20 seconds, more than the 10 allowed below, so they must finish by themselves.
        int answer = StageChecker.Run(path, output, errors, readTime: TimeSpan.FromSeconds(source == Source.PipeWithoutWriter ? 0.5 : 20));
        clock.Stop();

        // Let the reader left waiting on the pipe go: a writer opens and closes it.
        if (source == Source.PipeWithoutWriter) File.WriteAllText(path, "");
        // Waiting brings out any exception from the writer and ends its use of the pipe before the
        // folder is deleted.
        writer?.Wait();
        Assert.Equal(code, answer);
        Assert.Contains(error, errors.ToString());
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"the check took {clock.Elapsed}");
        if (code == 0) Assert.StartsWith("ok:", output.ToString());
        else Assert.Empty(output.ToString());
    }

    private static void MakePipe(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        // A failed mkfifo stops the test here, before a missing pipe could be taken for the
        // checker's answer.
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Fact]
    public void AMegabyteOfPiecesStopsAtTheObjectLimit()
    {
        // 260,000 codes of three characters plus commas make 1,039,999 characters, well under the
        // 4,000,000 limit, so the refusal comes from the number of objects and not from the
        // length.
        var (code, output, _) = Check(string.Join(",", Enumerable.Repeat("900", 260_000)));
        Assert.Equal(1, code);
        Assert.StartsWith(UserStage.ErrorMessages[3], output);
    }
}
