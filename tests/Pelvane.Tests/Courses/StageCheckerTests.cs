using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Xunit;

namespace Pelvane.Tests.Courses;

public class StageCheckerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pelvane-check-" + Guid.NewGuid().ToString("N")[..8]);

    public StageCheckerTests()
    {
        Directory.CreateDirectory(_dir);
        Pelvane.Store.ProgressStore.OpenInMemory();
    }

    public void Dispose()
    {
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

    [Theory]
    [InlineData("000,100,#LAMPL,#POFSY-1,#CUBE", 0, "ok: 3 objects\n")]
    [InlineData("% nothing but a comment", 0, "ok: 0 objects\n")]
    [InlineData("#SECTION,000,#scale50,000", 1, "syntax err 文法エラー\n >#scale50\n")]
    [InlineData("000,\n  701  ", 1, "data err 解釈不能な命令\n >701\n")]
    public void TheCheckerAnswersAsTheGameWould(string text, int code, string output)
    {
        var result = Check(text);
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
            Assert.True(ok, name + ": " + answer);
        }
    }

    [Fact]
    public void AMissingOrHugeFileIsRefused()
    {
        var missing = Check(null, "none.txt");
        Assert.Equal(1, missing.code);
        Assert.Contains("no file", missing.errors);

        string path = Path.Combine(_dir, "huge.txt");
        using (var f = File.Create(path)) f.SetLength(StageChecker.MaxFileBytes + 1);
        var huge = Check(null, "huge.txt");
        Assert.Equal(1, huge.code);
        Assert.Empty(huge.output);
    }

    [Fact]
    public void AMegabyteOfPiecesStopsAtTheObjectLimit()
    {
        var (code, output, _) = Check(string.Join(",", Enumerable.Repeat("900", 260_000)));
        Assert.Equal(1, code);
        Assert.StartsWith(UserStage.ErrorMessages[3], output);
    }
}
