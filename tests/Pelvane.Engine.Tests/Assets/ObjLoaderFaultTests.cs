/*
 * Feeds the loader texts and streams that it must refuse, or must survive, and checks the message
 * it gives back. Most refusals go through Refused, which also checks that the scene has no more
 * objects than before and that the error was logged. Endless streams and small limits in
 * ObjLoadOptions show that reading stops by itself. Two tests mark the other side of the line:
 * empty parts don't use up the part limit, and a file cut at any byte gives either a model or an
 * error text.
 */
using System.Text;
using Pelvane.Engine.Assets;
using Xunit;

namespace Pelvane.Engine.Tests.Assets;

/// <summary>Broken, truncated and hostile model files: a clear error, a logged line, no model and no exception.</summary>
public class ObjLoaderFaultTests
{
    private const string Triangle = "v 0 0 0\nv 1 0 0\nv 0 1 0\n";

    public ObjLoaderFaultTests()
    {
        _ = new HeadlessHost();
        Log.ToConsole = false;
        // Recent log lines are shared by the whole process; clearing them keeps an earlier test's
        // error from satisfying the log check in Refused.
        Log.ClearRecent();
    }

    /// <summary>
    /// Loads the text under the name "bad" and returns the failed result, so the caller can check
    /// its wording. The object count is taken before the load because the scene may still hold
    /// objects from earlier tests.
    /// </summary>
    private static ObjLoadResult Refused(string text, ObjLoadOptions? options = null)
    {
        int before = SceneGraph.LiveObjectCount;
        ObjLoadResult result = ObjLoader.Load(ModelFiles.Text(text), "bad", null, options);
        Assert.False(result.succeeded);
        Assert.Null(result.model);
        Assert.Equal(before, SceneGraph.LiveObjectCount); // nothing half-built is left in the scene
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("[error] model not loaded: ", StringComparison.Ordinal) && l.Contains(result.error!, StringComparison.Ordinal));
        return result;
    }

    /// <summary>
    /// Indices count from 1, or back from the latest position with -1. With three positions
    /// defined, -3 is the first one and -4 reaches too far. Only what stands above a face counts,
    /// so a face ahead of its positions finds 0 defined.
    /// </summary>
    [Theory]
    [InlineData("v 1 2\nf 1 1 1", "line 1: a position needs three numbers")]
    [InlineData("v 1 x 3", "line 1: position \"x\" is not a number")]
    [InlineData("v 1,5 2 3", "position \"1,5\" is not a number")]
    [InlineData("v NaN 0 0", "position \"NaN\" is not a number")]
    [InlineData("v 0 Infinity 0", "position \"Infinity\" is not a number")]
    [InlineData("v 1e30 0 0", "position 1e30 is out of range")]
    [InlineData("v 1 2 3 4 5 6 7 8", "more than seven numbers")]
    [InlineData("vn 0 1", "a normal needs three numbers")]
    [InlineData("vt", "a texture coordinate needs a number")]
    [InlineData(Triangle + "f 1 2 4", "line 4: the corner \"4\" refers to position 4, but 3 are defined so far")]
    [InlineData(Triangle + "f 0 1 2", "refers to position 0, but 3 are defined so far")]
    [InlineData(Triangle + "f -4 -3 -2", "refers to position -4, but 3 are defined so far")]
    [InlineData(Triangle + "f 1/1 2/1 3/1", "refers to texture coordinate 1, but 0 are defined so far")]
    [InlineData(Triangle + "f 1//7 2//7 3//7", "refers to normal 7, but 0 are defined so far")]
    [InlineData(Triangle + "f 99999999999 1 2", "has an unreadable position number")]
    [InlineData(Triangle + "f 1 2 three", "has an unreadable position number")]
    [InlineData(Triangle + "f 1/2/3/4 1 2", "has too many parts")]
    [InlineData(Triangle + "f 1 2", "a face needs at least three corners")]
    [InlineData("f 1 2 3\n" + Triangle, "line 1: the corner \"1\" refers to position 1, but 0 are defined so far")]
    [InlineData("", "the model has no faces")]
    [InlineData("# only a comment\no lonely\n" + Triangle, "the model has no faces")]
    [InlineData(Triangle + "f 1 1 2", "the model has no faces")] // its only triangle has no area
    public void BrokenFilesAreRefusedWithTheLineAndTheReason(string text, string reason)
    {
        ObjLoadResult result = Refused(text);
        Assert.Contains(reason, result.error);
        Assert.StartsWith("bad.obj: ", result.error);
    }

    [Fact]
    public void AnEnormousLineStopsTheReadInsteadOfFillingMemory()
    {
        // A binary blob or a hostile file without line breaks.
        var stream = new EndlessStream((byte)'7');
        // The stream is the digit 7 without end, so no line break ever comes and only the line
        // limit can stop the read.
        ObjLoadResult result = ObjLoader.Load(stream, "bad", null, new ObjLoadOptions { maxLineChars = 4096 });
        Assert.False(result.succeeded);
        Assert.Contains("line 1 is longer than 4096 characters", result.error);
        // The reader may fetch more than the 4096 characters it checks, so the test allows some
        // slack, but less than 1 MiB in all.
        Assert.True(stream.Position < 1 << 20);
    }

    [Fact]
    public void AnEndlessFileStopsAtTheSizeLimit()
    {
        var stream = new EndlessStream(Encoding.ASCII.GetBytes("v 1 2 3\n"));
        // Each line is only 8 characters long, so the line limit is not what ends this read. The
        // limit of 1 << 20 is 1,048,576 characters, which the message gives as 1 MB.
        ObjLoadResult result = ObjLoader.Load(stream, "bad", null, new ObjLoadOptions { maxFileChars = 1 << 20 });
        Assert.False(result.succeeded);
        Assert.Contains("the file is larger than 1 MB", result.error);
    }

    [Theory]
    [InlineData("v", 5, "more than 5 positions")]
    [InlineData("f", 5, "more than 5 triangles")]
    [InlineData("o", 5, "more than 5 parts")]
    public void CountsBeyondTheLimitsAreRefused(string what, int limit, string reason)
    {
        // The three positions count too: with a limit of 5, the third added "v" line is the one
        // too many. Triangles and parts start from zero, so there it is the sixth.
        var b = new StringBuilder(Triangle);
        for (int i = 0; i < 10; i++)
        {
            // Each "o" gets a face of its own, because a part without faces would not count.
            b.AppendLine(what switch
            {
                "v" => "v 1 1 1",
                "f" => "f 1 2 3",
                _ => $"o part{i}\nf 1 2 3",
            });
        }
        // The two limits not under test are set to 1000, far above what ten rounds can reach, so
        // only the wanted one can trip.
        var options = new ObjLoadOptions { maxVertices = what == "v" ? limit : 1000, maxTriangles = what == "f" ? limit : 1000, maxParts = what == "o" ? limit : 1000 };
        Assert.Contains(reason, Refused(b.ToString(), options).error);
    }

    [Fact]
    public void StatementsWithoutFacesDoNotCountAgainstThePartLimit()
    {
        var b = new StringBuilder(Triangle);
        // That makes 10,000 statements without a face against a limit of 5; only "last" becomes a
        // part.
        for (int i = 0; i < 10_000; i++) b.Append(i % 2 == 0 ? "o MIZOHIT\n" : "g\n");
        b.Append("o last\nf 1 2 3\n");
        ObjLoadResult result = ObjLoader.Load(ModelFiles.Text(b.ToString()), "empty-parts", null, new ObjLoadOptions { maxParts = 5 });
        Assert.True(result.succeeded, result.error);
        Assert.Equal(new[] { "last" }, result.model!.transform.children.Select(c => c.name).ToArray());
    }

    [Fact]
    public void ATruncatedFileEitherLoadsWhatItHoldsOrIsRefused()
    {
        const string whole = "mtllib a.mtl\no ROAD\nv 0 0 0\nv 10 0 0\nv 10 0 10\nv 0 0 10\nvt 0 0\nvt 1 0\nvt 1 1\nvn 0 1 0\nusemtl asphalt\nf 1/1/1 4/3/1 3/2/1\nf 1/1/1 3/2/1 2/3/1\no WALL\nv 0 1 0\nf 1 2 5\n";
        byte[] bytes = Encoding.UTF8.GetBytes(whole);
        // Both ends are included: a cut of 0 is an empty file and the last one is the whole text.
        // A cut inside a number can leave a valid shorter one, such as 1 from 10, so both outcomes
        // are accepted. A cut that ends in "f 1 2" must be refused.
        for (int cut = 0; cut <= bytes.Length; cut++)
        {
            ObjLoadResult result = ObjLoader.Load(new MemoryStream(bytes, 0, cut), "cut");
            Assert.True(result.succeeded || result.error is { Length: > 0 }, $"cut at {cut}");
        }
    }

    [Fact]
    public void AMissingFileIsRefused()
    {
        int before = SceneGraph.LiveObjectCount;
        ObjLoadResult result = ObjLoader.Load(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid(), "stage.obj"));
        Assert.False(result.succeeded);
        Assert.Contains("the file does not exist", result.error);
        Assert.Equal(before, SceneGraph.LiveObjectCount);
    }

    [Fact]
    public void AFolderGivenAsTheModelIsRefused()
    {
        using var files = new ModelFiles();
        // A folder that bears the model's name exists as a path but can't be read as a file. The
        // wording of the error is left open here.
        Directory.CreateDirectory(Path.Combine(files.Folder, "stage.obj"));
        ObjLoadResult result = ObjLoader.Load(Path.Combine(files.Folder, "stage.obj"));
        Assert.False(result.succeeded);
        Assert.NotNull(result.error);
    }

    /// <summary>A stream that never ends, repeating a pattern.</summary>
    private sealed class EndlessStream(params byte[] pattern) : Stream
    {
        /// <summary>
        /// Bytes handed out so far. It sets where the pattern goes on, and Position shows it to the
        /// test.
        /// </summary>
        private long _position;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _position; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // The index follows the running position, not the start of the buffer, so the pattern
            // runs on unbroken between reads. With 8 bytes of pattern and 12 already read, the
            // next byte is pattern[4].
            for (int i = 0; i < count; i++) buffer[offset + i] = pattern[(int)((_position + i) % pattern.Length)];
            _position += count;
            // The full count is returned each time. A reader takes 0 as the end of the stream, so
            // it would never see one here.
            return count;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
