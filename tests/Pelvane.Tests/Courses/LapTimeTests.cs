using Pelvane.Courses;
using Xunit;

namespace Pelvane.Tests.Courses;

public class LapTimeTests
{
    [Theory]
    [InlineData(0f, "")]                  // exactly 0: nothing, not even the line break
    [InlineData(0.0005f, "00:00.000\n")]
    [InlineData(0.5f, "00:00.500\n")]
    [InlineData(59.9999f, "00:59.999\n")] // truncated, never rounded up into the next second
    [InlineData(60f, "01:00.000\n")]
    [InlineData(83.25f, "01:23.250\n")]
    [InlineData(3599.5f, "59:59.500\n")]
    [InlineData(6005f, "100:05.000\n")]   // minutes are not capped
    public void ATimeIsWrittenAsMinutesSecondsAndMilliseconds(float seconds, string text)
    {
        Assert.Equal(text, Section.ToTime(seconds));
        Assert.Equal(text, LapTime.Text(seconds));
    }

    [Fact]
    public void AMissingRecordHasItsOwnText() => Assert.Equal("--:--:---", LapTime.NoRecord);
}
