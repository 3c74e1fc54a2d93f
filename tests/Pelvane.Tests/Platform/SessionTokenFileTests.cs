/*
 * Checks where the session token is kept through sign-up, restart and log-out. Each test points
 * the static SessionTokenFile at a file in its own temporary folder and works with an in-memory
 * progress store and the shared server. A restart is a new HeadlessHost over the same store and
 * file, after which BackendUser.Current is rebuilt from the two together. Tests alter one of them
 * before that step to see whether the user comes back.
 */
using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Store;
using Xunit;

namespace Pelvane.Tests.Platform;

/// <summary>
/// The signed-in user's session lives in a file of its own that only the player can read, never in the progress
/// store; it brings the user back after a restart and goes with the log-out.
/// </summary>
[Collection(TestServer.Collection)]
public class SessionTokenFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelvane-session-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly string _file;
    /// <summary>
    /// Replaced by the tests that restart the game, so it is not readonly; Wait must step the
    /// engine that is current.
    /// </summary>
    private HeadlessHost _host;

    public SessionTokenFileTests(TestServer server)
    {
        Log.ToConsole = false;
        Directory.CreateDirectory(_folder);
        _file = Path.Combine(_folder, SessionTokenFile.FileName);
        _host = new HeadlessHost();
        ProgressStore.OpenInMemory();
        SessionTokenFile.Use(_file);
        ServerConfig.Use(server.Address);
    }

    public void Dispose()
    {
        // The path is static and outlives the test, so it is reset before the folder it points
        // into is deleted.
        SessionTokenFile.Use(null);
        // A folder that cannot be deleted is left behind and does not fail the test.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private T Wait<T>(T request) where T : BackendRequest
    {
        Frames.Settle(_host);
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void TheSessionIsKeptInAFileOnlyThePlayerReadsAndGoesWithTheLogOut()
    {
        var user = new BackendUser { Username = "driver" + Guid.NewGuid().ToString("N")[..10], Password = "hairpin 9" };
        Assert.Null(Wait(user.SignUp()).Error);
        string token = user.SessionToken!;

        Assert.True(File.Exists(_file));
        // File.GetUnixFileMode throws on Windows, so the mode is checked elsewhere only: read and
        // write for the owner, nothing for group or others (0600).
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_file));
        Assert.Contains(token, File.ReadAllText(_file));
        Assert.DoesNotContain(token, ProgressStore.GetString(BackendClient.UserKey));
        // Looks through every key, so a token copied under a key other than UserKey would be found
        // too.
        Assert.All(ProgressStore.Keys, k => Assert.DoesNotContain(token, ProgressStore.GetString(k)));

        // A restart reads the user from the store and its session from the file, and the server still knows it.
        _host = new HeadlessHost();
        BackendUser again = BackendUser.Current!;
        Assert.Equal(token, again.SessionToken);
        Assert.Null(Wait(BackendUser.FetchCurrent()).Error);

        Assert.Null(Wait(BackendUser.LogOut()).Error);
        Assert.False(File.Exists(_file));
    }

    [Fact]
    public void ASessionOfAnotherUserOrADamagedFileSignsNobodyIn()
    {
        var user = new BackendUser { Username = "driver" + Guid.NewGuid().ToString("N")[..10], Password = "hairpin 9" };
        Assert.Null(Wait(user.SignUp()).Error);

        // Well-formed, but its objectId is not that of the user still in the store. The two must
        // match for the session to count, so nobody is signed in.
        File.WriteAllText(_file, "{\"objectId\":\"someoneElse\",\"sessionToken\":\"r:abc\"}");
        _host = new HeadlessHost();
        Assert.Null(BackendUser.Current);

        File.WriteAllText(_file, "not a session");
        _host = new HeadlessHost();
        Assert.Null(BackendUser.Current);

        // Damage by size: 100,000 characters that are no session must also end as no user, without
        // an exception.
        File.WriteAllText(_file, new string('x', 100_000));
        _host = new HeadlessHost();
        Assert.Null(BackendUser.Current);
    }

    [Fact]
    public void ASessionLeftInTheStoreByAnEarlierVersionMovesToTheFile()
    {
        // The token sits inside the stored user and no session file has been written yet.
        ProgressStore.SetString(BackendClient.UserKey, "{\"objectId\":\"u1\",\"username\":\"old\",\"sessionToken\":\"r:kept-in-the-store\",\"data\":\"{}\"}");
        _host = new HeadlessHost();
        BackendUser user = BackendUser.Current!;
        Assert.Equal("r:kept-in-the-store", user.SessionToken);
        // The token is cut out of the stored user and written to the file, while the other fields,
        // such as data, stay readable.
        Assert.DoesNotContain("kept-in-the-store", ProgressStore.GetString(BackendClient.UserKey));
        Assert.Contains("kept-in-the-store", File.ReadAllText(_file));
        Assert.Equal("{}", user.GetText("data"));
    }
}
