/*
 * Checks over HTTP what the server answers for site files, wiki titles, the info line, escaping
 * paths and the clock. The tests share one WebSiteServer, whose web root is a copy of the site
 * with secret texts planted in and beside it, and they only read from it, so their order does not
 * matter. Most go through the fixture's HTTP client; the escape test writes its request by hand,
 * because the path must arrive exactly as the row spells it.
 */
using System.Net.Sockets;
using System.Text;
using Xunit;

namespace Pelvane.Server.Tests;

/// <summary>The game's web files and the clock function.</summary>
public sealed class WebTests : IClassFixture<WebSiteServer>
{
    private readonly WebSiteServer _server;

    public WebTests(WebSiteServer server)
    {
        _server = server;
    }

    /// <summary>
    /// Each row is a path, its media type and, for the one-character switch files, the exact body;
    /// null leaves the body uncompared.
    /// </summary>
    [Theory]
    [InlineData("pelvane/event_a.txt", "text/plain", "1")]
    [InlineData("pelvane/senddata.txt", "text/plain", "y")]
    [InlineData("pelvane/gemadyoutube.txt", "text/plain", "0")]
    [InlineData("pelvane/info.txt", "text/plain", null)]
    [InlineData("pelvane/eventstagedata.txt", "text/plain", null)]
    [InlineData("pelvane/mod/carry.obj", "model/obj", null)]
    [InlineData("pelvane/mod/carry.png", "image/png", null)]
    [InlineData("pelvane/mod/sample/sample.obj", "model/obj", null)]
    [InlineData("pelvane/mod/sample/sample.mtl", "model/mtl", null)]
    [InlineData("pelvane/mod/sample/sample.png", "image/png", null)]
    [InlineData("pelvane/mod/sample/sample_lm.png", "image/png", null)]
    [InlineData("wiki/carmods.html", "text/html", null)]
    [InlineData("wiki/carmod-share.html", "text/html", null)]
    [InlineData("prcy/cloud/index.html", "text/html", null)]
    [InlineData("wiki/index.html", "text/html", null)]
    [InlineData("wiki/stages.html", "text/html", null)]
    [InlineData("wiki/wiki.css", "text/css", null)]
    public async Task ServesTheSiteWithItsContentTypes(string path, string type, string? exactBody)
    {
        using HttpResponseMessage response = await _server.Http.GetAsync(path);
        Assert.Equal(200, (int)response.StatusCode);
        // MediaType leaves out parameters, so "text/html; charset=utf-8" compares as "text/html";
        // the charset gets its own check below, for text types only.
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
        byte[] body = await response.Content.ReadAsByteArrayAsync();
        if (exactBody is not null)
        {
            // The game compares these switch bodies as whole strings: no line break may follow.
            Assert.Equal(exactBody, Encoding.UTF8.GetString(body));
        }
        if (type.StartsWith("text/", StringComparison.Ordinal))
        {
            Assert.Equal("utf-8", response.Content.Headers.ContentType?.CharSet);
        }
        if (path.EndsWith(".png", StringComparison.Ordinal))
        {
            // These four bytes begin the PNG signature, so an error page sent as image/png would
            // fail here.
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, body[..4]);
        }
    }

    /// <summary>
    /// The paths are percent-encoded UTF-8, where %20 is a space, and carry no .html ending, so the
    /// server has to find the page by its decoded title.
    /// </summary>
    [Theory]
    [InlineData("wiki/Car%20MOD%E3%81%AE%E4%BD%BF%E3%81%84%E6%96%B9", "Car MODの使い方")]
    [InlineData("wiki/Car%20MOD%20%E9%85%8D%E5%B8%83%E5%BA%83%E5%A0%B4", "Car MOD 配布広場")]
    public async Task TheCarModelPagesAnswerByTheirWikiTitles(string path, string title)
    {
        using HttpResponseMessage response = await _server.Http.GetAsync(path);
        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        string page = await response.Content.ReadAsStringAsync();
        Assert.Contains("<title>", page);
        // The slice runs from the opening tag up to the closing one, so a title found only in the
        // page's body does not pass. Without a closing tag IndexOf gives -1 and the range throws,
        // which fails the test as well.
        Assert.Contains(title, page[page.IndexOf("<title>", StringComparison.Ordinal)..page.IndexOf("</title>", StringComparison.Ordinal)]);
        // Every sample the pages offer is there to download.
        foreach (string link in System.Text.RegularExpressions.Regex.Matches(page, "href=\"(/pelvane/mod/[^\"]+)\"").Select(m => m.Groups[1].Value))
        {
            using HttpResponseMessage file = await _server.Http.GetAsync(link.TrimStart('/'));
            Assert.Equal(200, (int)file.StatusCode);
        }
    }

    [Fact]
    public async Task InfoLineHasNumberAndText()
    {
        string info = await _server.Http.GetStringAsync("pelvane/info.txt");
        string[] parts = info.Split('&');
        // The line is split at each '&', so "12&Hello" gives two parts and one more '&' gives the
        // third that is still allowed. The first part must be digits only and the second must not
        // be empty.
        Assert.InRange(parts.Length, 2, 3);
        Assert.Matches("^[0-9]+$", parts[0]);
        Assert.NotEmpty(parts[1]);
    }

    /// <summary>
    /// The rows climb with plain dot segments, with encoded dots and slashes (%2e, %2f), with
    /// encoded or literal backslashes, and with a doubled slash. The last three stay inside the
    /// root: a dot file, a file of unknown extension and a bare folder must be refused too.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/pelvane/../../secret.txt")]
    [InlineData("/pelvane/mod/../../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/pelvane/%2e%2e%2f%2e%2e%2fsecret.txt")]
    [InlineData("/pelvane/..%5c..%5csecret.txt")]
    [InlineData("/pelvane/..\\..\\secret.txt")]
    [InlineData("//secret.txt")]
    [InlineData("/.hidden.txt")]
    [InlineData("/notes.unknownext")]
    [InlineData("/pelvane/")]
    public async Task NothingOutsideTheSiteIsServed(string rawPath)
    {
        // Sent over a raw socket so that no client library tidies the path first.
        using var socket = new TcpClient();
        await socket.ConnectAsync(_server.Host.BaseAddress.Host, _server.Host.BaseAddress.Port);
        await using NetworkStream stream = socket.GetStream();
        // "Connection: close" has the server end the stream after its answer; ReadToEndAsync
        // returns only at that end.
        byte[] request = Encoding.ASCII.GetBytes($"GET {rawPath} HTTP/1.1\r\nHost: localhost\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        string response = await reader.ReadToEndAsync();
        // Any 4xx status passes, so a row may be answered 400 or 404; the secret is then looked
        // for in headers and body together.
        Assert.Matches("^HTTP/1.1 4\\d\\d ", response);
        Assert.DoesNotContain(WebSiteServer.Secret, response);
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("POST")]
    public async Task ClockWrapsTheMillisecondsAsTheGameReadsThem(string method)
    {
        // Read on both sides of the request, so the server's time must fall between the two, ends
        // included. This needs the test and the server to go by the same clock.
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        using var request = new HttpRequestMessage(new HttpMethod(method), "get_time");
        using HttpResponseMessage response = await _server.Http.SendAsync(request);
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.Equal(200, (int)response.StatusCode);
        string body = await response.Content.ReadAsStringAsync();
        // The pattern allows no spaces, which keeps the prefix {"time": at exactly eight
        // characters: {"time":1234} cut by [8..^1] leaves 1234.
        Assert.Matches("^\\{\"time\":[0-9]+\\}$", body);
        // The game drops the first eight characters and the last one and reads the rest.
        long ms = long.Parse(body[8..^1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(ms, before, after);
    }
}
