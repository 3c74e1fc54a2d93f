/*
 * Drives the account screens through an AccountHarness, which fills fields, presses buttons and
 * reads labels, while the tests compare the scene, the labels and the static ProgressStore with
 * what they expect. Most tests first sign up under a name from NewName, because accounts live on a
 * server shared with the rest of the collection and a repeated name would be refused. Tests that
 * care about the store take a JSON document or a Snapshot before the action and compare it
 * afterwards. ProgressStore, ServerConfig, BackendUser and the log are static, so the order of
 * seeding, switching the address and pressing buttons matters within a test.
 */
using Pelvane.Engine;
using Pelvane.Menus;
using Pelvane.Platform;
using Pelvane.Scenes;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Services.Account;

/// <summary>
/// The account screens against the real server over loopback HTTP: signing up, logging in and out, the upload and
/// its check, the download back into the store, and what the player sees when something goes wrong.
/// </summary>
[Collection(TestServer.Collection)]
public class CloudSaveTests
{
    /// <summary>
    /// A constant, because the InlineData attributes below need it at compile time. The log checks
    /// search for this exact text, so it should stay unlike anything the game would log by itself.
    /// </summary>
    private const string Password = "tofu run 86";
    private readonly AccountHarness _game;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so the harness is fresh each time while
    /// the server and its accounts carry over.
    /// </summary>
    public CloudSaveTests(TestServer server) => _game = new AccountHarness(server);

    /// <summary>
    /// Covers three kinds of car. The owned bits are 0, 4 and 31: car 0 has every value, car 4 only
    /// a level, and car 31 sits on the sign bit, which makes the whole number negative
    /// (-2147483631). The expected values further down repeat these numbers, so change them
    /// together.
    /// </summary>
    private static void SeedProgress()
    {
        ProgressStore.SetInt(StoreKeys.Money, 98765);
        ProgressStore.SetInt(StoreKeys.OwnedCars, int.MinValue | 1 << 4 | 1);
        ProgressStore.SetInt(StoreKeys.Gem, 42);
        ProgressStore.SetInt(StoreKeys.RedBlue, 3);
        ProgressStore.SetInt(StoreKeys.CarLevel(0), 12);
        ProgressStore.SetString(StoreKeys.CarLook(0), "11#3366ff");
        ProgressStore.SetFloat(StoreKeys.Camber(0), -4.5f);
        ProgressStore.SetFloat(StoreKeys.Width(0), 0.08f);
        ProgressStore.SetFloat(StoreKeys.RideHeight(0), -0.03f);
        ProgressStore.SetInt(StoreKeys.CarLevel(4), 3);
        ProgressStore.SetInt(StoreKeys.CarLevel(31), 20);
        ProgressStore.SetString(StoreKeys.CarLook(31), "07#nnnnnn");
    }

    [Fact]
    public void APlayerSignsUpUploadsWipesTheComputerLogsInAndDownloadsTheProgressBack()
    {
        string name = AccountHarness.NewName();
        SeedProgress();
        // Taken before the upload and kept in a local variable, so it outlives the wipe and can be
        // compared with the downloaded store.
        string uploaded = SaveDocument.ToJson(SaveDocument.FromStore());

        _game.Open(SceneNames.Account);
        Assert.Equal("CurrentUser: nothing", _game.Label("CurrentUser"));
        _game.Enter(name, Password, "SignUp");
        Assert.Equal(SceneNames.LogOut, _game.Scene);
        Assert.Equal("CurrentUser:" + name, _game.Label("CurrentUser"));

        _game.Press("Upload");
        // Read before the check has run, so the label still shows that the upload is in progress.
        // PastTheCheck then carries the game on to the result.
        Assert.Equal("...", _game.Label("up"));
        _game.PastTheCheck();
        Assert.Equal("Done", _game.Label("up"));

        _game.WipeAndRestart();
        // Proves that the wipe really emptied the store. Without this the later comparison could
        // pass on progress that had never left the computer.
        Assert.False(ProgressStore.HasKey(StoreKeys.Money));
        _game.Open(SceneNames.Account);
        Assert.Equal("CurrentUser: nothing", _game.Label("CurrentUser"));
        _game.Enter(name, Password, "LogIn");
        Assert.Equal(SceneNames.LogOut, _game.Scene);

        _game.Press("Download");
        Assert.Equal(SceneNames.Title, _game.Scene);
        // Comparing the whole document covers every field it carries; the single asserts after it
        // name the cases most easily lost, such as the negative owned-cars number and the last
        // car.
        Assert.Equal(uploaded, SaveDocument.ToJson(SaveDocument.FromStore()));
        Assert.Equal(98765, ProgressStore.GetInt(StoreKeys.Money));
        Assert.Equal(int.MinValue | 1 << 4 | 1, ProgressStore.GetInt(StoreKeys.OwnedCars));
        Assert.Equal("07#nnnnnn", ProgressStore.GetString(StoreKeys.CarLook(31)));
        // Car 4 had no appearance record: its empty tune wrote none.
        Assert.False(ProgressStore.HasKey(StoreKeys.CarLook(4)));
        Assert.Equal(3, ProgressStore.GetInt(StoreKeys.CarLevel(4)));
        // Signing up and logging in have both handled the password by now, so a leak into the
        // recent log lines from either would show here.
        Assert.DoesNotContain(Log.RecentLines(), line => line.Contains(Password));
    }

    [Fact]
    public void ATakenNameAndAWrongPasswordSayWhatIsWrongAndKeepTheFields()
    {
        string name = AccountHarness.NewName();
        _game.Enter(name, Password, "SignUp");
        Assert.Equal(SceneNames.LogOut, _game.Scene);
        _game.Press("LogOutButton");
        Assert.Equal(SceneNames.Account, _game.Scene);
        // Logging out must clear the current user as well as change the scene, or the attempts
        // below would start with somebody signed in.
        Assert.Null(BackendUser.Current);

        // The name exists by now, so the password plays no part in the refusal: a different one
        // still gives the "already taken" answer.
        _game.Enter(name, "another password", "SignUp");
        Assert.Equal(SceneNames.Account, _game.Scene);
        Assert.Equal("Try another User name", _game.Label("error"));
        Assert.Equal("That user name is already taken.", _game.Label("detail"));
        Assert.Equal(name, _game.Find<Loginsignin>().UserName!.text);

        // The wrong password contains the right one ("wrong tofu run 86"), so a comparison that
        // looked only at the end of the text would let it through. The log check below searches
        // for the longer text.
        _game.Enter(name, "wrong " + Password, "LogIn");
        Assert.Equal(SceneNames.Account, _game.Scene);
        Assert.Equal("Check ID or pass and try again", _game.Label("error"));
        Assert.Equal("Wrong user name or password.", _game.Label("detail"));
        Assert.DoesNotContain(Log.RecentLines(), line => line.Contains("wrong " + Password) || line.Contains("another password"));
    }

    /// <summary>
    /// The headline depends on the button and the detail on the empty field, so the four cases are
    /// the two buttons crossed with the two fields. No scene is opened first, since Enter gets to
    /// the account screen by itself.
    /// </summary>
    [Theory]
    [InlineData("", Password, "SignUp", "Try another User name", "Enter a user name.")]
    [InlineData("someone", "", "SignUp", "Try another User name", "Enter a password.")]
    [InlineData("", Password, "LogIn", "Check ID or pass and try again", "Enter a user name.")]
    [InlineData("someone", "", "LogIn", "Check ID or pass and try again", "Enter a password.")]
    public void AnEmptyFieldIsNamed(string name, string password, string button, string error, string detail)
    {
        _game.Enter(name, password, button);
        Assert.Equal(SceneNames.Account, _game.Scene);
        Assert.Equal(error, _game.Label("error"));
        Assert.Equal(detail, _game.Label("detail"));
    }

    [Fact]
    public void JapaneseTextsAndTheSignedInUserOnTheTitle()
    {
        // The language is stored before any screen opens, so the labels are Japanese from the
        // start. The "CurrentUser:" prefix stays the same in both languages.
        ProgressStore.SetInt(StoreKeys.Lang, 1);
        string name = AccountHarness.NewName();
        _game.Enter(name, Password, "SignUp");
        _game.Press("Upload");
        _game.PastTheCheck();
        Assert.Equal("完了", _game.Label("up"));
        _game.Press("Back");
        Assert.Equal(SceneNames.Title, _game.Scene);
        Assert.Equal("CurrentUser:" + name, _game.Label("CurrentUser"));
    }

    [Fact]
    public void AnUnreachableServerIsSaidForLogInUploadAndDownload()
    {
        string name = AccountHarness.NewName();
        _game.Enter(name, Password, "SignUp");
        Assert.Equal(SceneNames.LogOut, _game.Scene);
        // Taken after the sign-up, so anything the sign-up stores is not mistaken for a change
        // made by the failed upload or download.
        Dictionary<string, string> before = AccountHarness.Snapshot();

        // The address is switched only now because the sign-up needs the real server. From here on
        // every request fails while the player is still signed in.
        ServerConfig.Use(AccountHarness.Unreachable());
        _game.Press("Upload");
        _game.PastTheCheck();
        Assert.Equal("ERROR", _game.Label("up"));
        Assert.Equal("The server cannot be reached. Check the network.", _game.Label("message"));
        _game.Press("Download");
        Assert.Equal("ERROR", _game.Label("down"));
        Assert.Equal(SceneNames.LogOut, _game.Scene);
        Assert.Equal(before, AccountHarness.Snapshot());

        _game.Press("Back");
        _game.Enter(name, Password, "LogIn");
        Assert.Equal(SceneNames.Account, _game.Scene);
        Assert.Equal("The server cannot be reached. Check the network.", _game.Label("detail"));
    }

    /// <summary>
    /// In order: no save at all, a car number beyond 31, a valid first car followed by a broken
    /// second one, and a text cut off in the middle. The empty string means that the test uploads
    /// nothing.
    /// </summary>
    public static TheoryData<string> RefusedDocuments() => new()
    {
        "",
        "{\"money\":5,\"gcar\":1,\"gem\":0,\"redblue\":0,\"carData\":[{\"id\":40,\"lv\":1,\"tune\":\"\",\"shakou\":0,\"camber\":0,\"width\":0}]}",
        "{\"money\":5,\"gcar\":1,\"gem\":0,\"redblue\":0,\"carData\":[{\"id\":0,\"lv\":1,\"tune\":\"\",\"shakou\":0,\"camber\":0,\"width\":0},{\"id\":1,\"lv\":\"x\"}]}",
        "{\"money\":5,\"gcar\":1,\"gem\":0,",
    };

    [Theory]
    [MemberData(nameof(RefusedDocuments))]
    public void AMissingOrMalformedCloudSaveIsRefusedWithErrorAndNothingWritten(string document)
    {
        _game.Enter(AccountHarness.NewName(), Password, "SignUp");
        if (document.Length > 0)
        {
            // Stores the raw text under the key the game downloads from, going round SaveDocument,
            // which would not produce such a document. It needs the signed-in user from the line
            // above.
            CloudPrefs.SetString(SaveDataJSON.DataKey, document);
            Assert.Null(Wait(CloudPrefs.Save()!).Error);
        }
        // Seeded after the bad document is stored, with values that differ from it: car 0 has
        // level 12 here and level 1 in the documents, so a partial write would be visible.
        SeedProgress();
        Dictionary<string, string> before = AccountHarness.Snapshot();

        _game.Press("Download");
        Assert.Equal("ERROR", _game.Label("down"));
        Assert.Equal(SceneNames.LogOut, _game.Scene);
        Assert.Equal(before, AccountHarness.Snapshot());
        // Nothing was half written: the valid first car of the third document did not reach the store either.
        Assert.Equal(12, ProgressStore.GetInt(StoreKeys.CarLevel(0)));
    }

    [Fact]
    public void WithNobodySignedInTheAccountScreenSaysSoAndTheLabelSaysNothing()
    {
        // Opens the logged-in screen directly, a state the buttons do not lead to without an
        // account. Upload and download must answer with an error, and logging out must still lead
        // back.
        _game.Open(SceneNames.LogOut);
        Assert.Equal("CurrentUser: nothing", _game.Label("CurrentUser"));
        _game.Press("Upload");
        Assert.Equal("ERROR", _game.Label("up"));
        Assert.Equal("Nobody is logged in. Log in first.", _game.Label("message"));
        _game.Press("Download");
        Assert.Equal("ERROR", _game.Label("down"));
        _game.Press("LogOutButton");
        Assert.Equal(SceneNames.Account, _game.Scene);
    }

    [Fact]
    public void EscapeOrTheControllersBLeadsBackToTheTitleFromBothScreens()
    {
        foreach (string scene in new[] { SceneNames.Account, SceneNames.LogOut })
        foreach (bool controller in new[] { false, true })
        {
            _game.Open(scene);
            if (controller) _game.Host.Input.Pad().FaceRight = true;
            else _game.Host.Input.Tap(KeyCode.Escape);
            _game.Host.Frame();
            // The pad button stays down until it is cleared, so it is released before the next
            // round, which would otherwise begin with it held. The extra frames give the scene
            // change time to happen.
            _game.Host.Input.Pad().FaceRight = false;
            _game.Host.Frames(4);
            Assert.Equal(SceneNames.Title, _game.Scene);
        }
    }

    [Fact]
    public void TheKeyboardAloneLogsIn()
    {
        // The account has to exist first, so it is made through the harness and logged out again;
        // only the login after that uses keys alone.
        string name = AccountHarness.NewName();
        _game.Enter(name, Password, "SignUp");
        _game.Press("LogOutButton");
        Assert.Equal(SceneNames.Account, _game.Scene);
        // The name field holds the focus first: Enter starts typing there, Tab goes on to the password, Enter there logs in.
        _game.Host.Input.Tap(KeyCode.Return);
        // Each key or text gets a frame of its own, so that focus has moved before the next input
        // arrives. Typed in the same frame, the password could land in the name field.
        _game.Host.Frame();
        _game.Host.Input.Type(name);
        _game.Host.Frame();
        _game.Host.Input.Tap(KeyCode.Tab);
        _game.Host.Frame();
        _game.Host.Input.Type(Password);
        _game.Host.Frame();
        _game.Host.Input.Tap(KeyCode.Return);
        Frames.Settle(_game.Host);
        _game.Host.Frames(3);
        Assert.Equal(SceneNames.LogOut, _game.Scene);
    }

    /// <summary>
    /// Lets the host settle, then insists that the request has finished, so a caller reading Error
    /// sees the outcome and not a request still under way.
    /// </summary>
    private BackendRequest Wait(BackendRequest request)
    {
        Frames.Settle(_game.Host);
        Assert.True(request.IsDone);
        return request;
    }
}
