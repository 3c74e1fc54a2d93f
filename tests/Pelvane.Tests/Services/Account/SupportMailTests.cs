/*
 * Tests the support mail's text and the addresses that the login screen's buttons hand to the
 * browser. The machine details and the opener are static delegates, so the constructor swaps in
 * fixed answers and a list that records each address, and Dispose puts the real ones back.
 */
using Pelvane.Engine;
using Pelvane.Menus;
using Pelvane.Platform;
using Pelvane.Store;
using Xunit;

namespace Pelvane.Tests.Services.Account;

/// <summary>The support mail: its lines in order, and the "mailto:" address the desktop's mail program gets.</summary>
public class SupportMailTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these hold the delegates as they were
    /// before the test replaced them.
    /// </summary>
    private readonly Action<Uri> _opener = SystemBrowser.Opener;
    private readonly Func<string> _device = SupportMail.DeviceModel, _system = SupportMail.OperatingSystem, _language = SupportMail.SystemLanguage;
    private readonly List<Uri> _opened = new();

    public SupportMailTests()
    {
        Log.ToConsole = false;
        _ = new HeadlessHost();
        ProgressStore.OpenInMemory();
        // This stored number is what the mail prints as "Ver".
        ProgressStore.SetInt(StoreKeys.News, 413);
        SupportMail.DeviceModel = () => "ThinkStation P3";
        SupportMail.OperatingSystem = () => "Ubuntu 24.04.1 LTS";
        SupportMail.SystemLanguage = () => "Japanese";
        // Nothing is launched on the machine running the tests; the address only lands in the
        // list.
        SystemBrowser.Opener = _opened.Add;
    }

    /// <summary>
    /// xUnit calls this after each test, failed or not, so the fixed answers do not reach other
    /// tests through the static members.
    /// </summary>
    public void Dispose()
    {
        SystemBrowser.Opener = _opener;
        SupportMail.DeviceModel = _device;
        SupportMail.OperatingSystem = _system;
        SupportMail.SystemLanguage = _language;
    }

    [Fact]
    public void TheBodyLeavesRoomForTheInquiryThenNamesTheMachineSystemBuildAndLanguage()
    {
        // The empty last entry of the expected list means that the body ends with a line break.
        string[] lines = SupportMail.Body().Split('\n');
        Assert.Equal(new[]
        {
            "", "", "----問い合わせ内容(Please write your inquiry here)----", "", "", "",
            new string('-', 38), "",
            "Device   : ThinkStation P3",
            "OS       : Ubuntu 24.04.1 LTS",
            "Ver      : 413",
            "Language : Japanese",
            "",
        }, lines);
    }

    [Fact]
    public void TheMailButtonOpensAMailtoAddressWithTheEscapedSubjectAndBody()
    {
        var login = new GameObject("Loginsignin").AddComponent<Loginsignin>();
        login.OpenMailer();

        Uri mail = Assert.Single(_opened);
        Assert.Equal("mailto", mail.Scheme);
        // OriginalString keeps the escapes as they were sent, whereas ToString would undo some of
        // them and hide a missing one.
        string address = mail.OriginalString;
        Assert.StartsWith("mailto:" + SupportMail.Address + "?subject=Pelvane%20support&body=", address);
        // The 6 is the length of "&body=", so the slice starts at the first character of the body.
        string body = address[(address.IndexOf("&body=", StringComparison.Ordinal) + 6)..];
        Assert.DoesNotContain("\n", body);
        Assert.DoesNotContain(" ", body);
        Assert.Equal(SupportMail.Body(), Uri.UnescapeDataString(body));
    }

    [Fact]
    public void ThePrivacyButtonOpensTheCloudSavePageOnTheGamesServer()
    {
        // The page address is built on the configured server, so a local one is set before the
        // button is pressed.
        ServerConfig.Use(new Uri("http://127.0.0.1:5099/"));
        new GameObject("Loginsignin").AddComponent<Loginsignin>().Policy();
        Assert.Equal("http://127.0.0.1:5099/prcy/cloud/index.html", Assert.Single(_opened).ToString());
    }
}
