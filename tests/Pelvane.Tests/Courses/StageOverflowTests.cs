using Pelvane.Courses.Stages;
using Pelvane.Tests.Support;
using Xunit;

namespace Pelvane.Tests.Courses;

/// <summary>
/// Numbers whose placements would overflow (a course at infinity or beyond any world), or that make the pieces
/// degenerate or enormous, are syntax errors: the checker and the loader refuse them at their statement.
/// </summary>
public class StageOverflowTests
{
    public StageOverflowTests() => Pelvane.Store.ProgressStore.OpenInMemory();

    private static readonly string Syntax = UserStage.ErrorMessages[1];

    [Theory]
    [InlineData("#SCALE1e38,000", "#SCALE1e38")]
    [InlineData("#SCALE0,000", "#SCALE0")]
    [InlineData("#SCALE1e10,000", "#SCALE1e10")]
    [InlineData("#SCALE-100,000", "#SCALE-100")]
    [InlineData("#SCALE9.9,000", "#SCALE9.9")]
    [InlineData("#SCALE1000.1,000", "#SCALE1000.1")]
    [InlineData("#POFSY3e38,#POFSY3e38,000", "#POFSY3e38")]
    [InlineData("000,#POFSX200000,#POFSX200000,000", "#POFSX200000")]
    [InlineData("#POFSZ-1e6,000", "#POFSZ-1e6")]
    [InlineData("#ROFSY1e30,000", "#ROFSY1e30")]
    [InlineData("#CAMERAFAR1e30,000", "#CAMERAFAR1e30")]
    public void AnOverflowingOrDegenerateNumberIsASyntaxError(string text, string bad)
    {
        (bool ok, string answer) = StageChecker.Check(text);
        Assert.False(ok, answer);
        Assert.Equal(UserStage.Problem(1, bad), answer);
        Assert.StartsWith(Syntax, answer);
    }

    [Theory]
    [InlineData("#SCALE10,000,010")]
    [InlineData("#SCALE1000,000,300,201")]
    [InlineData("#POFSY-500,000")]
    [InlineData("#POFSX290000,000")]
    [InlineData("#ROFSY-3600,000")]
    [InlineData("#CAMERAFAR100000,000")]
    public void NumbersAtTheEdgesOfTheirRangesBuild(string text)
    {
        (bool ok, string answer) = StageChecker.Check(text);
        Assert.True(ok, answer);

        // Laid and stepped, their pieces' shapes all reach the physics world without a complaint.
        Assert.Empty(StageSteps.ErrorsWhenLaidAndStepped(text));
    }

    [Fact]
    public void PiecesThatCarryTheCursorOutOfReachStopAtTheFirstOneBeyond()
    {
        // Long straights at the largest scale: the course reaches the edge of the world and stops there.
        (bool ok, string answer) = StageChecker.Check("#SCALE1000," + string.Join(",", Enumerable.Repeat("000", 4000)));
        Assert.False(ok);
        Assert.Equal(UserStage.Problem(1, "000"), answer);
    }

    [Theory]
    [InlineData(81, true)]
    [InlineData(80, false)]
    [InlineData(16 * 1024 * 1024, true)]
    public void AStatementEchoedInAnErrorIsCutToAReadableLength(int length, bool cut)
    {
        string statement = "#" + new string('x', length - 1);
        (bool ok, string answer) = StageChecker.Check("000," + statement);
        Assert.False(ok);
        string echoed = answer[(Syntax + "\n >").Length..];
        Assert.Equal(cut ? statement[..UserStage.EchoLength] + "…" : statement, echoed);
    }
}
