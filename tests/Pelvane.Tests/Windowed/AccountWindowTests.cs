/*
 * Plays one long session through the account screens as a script of steps, each tied to a scene, a
 * readiness test and an action. GameWindow.Run calls back on each frame, and the callback performs
 * at most one step, once the active scene matches and the step is ready. The local functions share
 * the waited and step counters, the list of scenes passed and the list of captured files. After
 * the run, shot.Verify checks that the script was finished, that the scenes came in order and that
 * the captures exist.
 */
using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Platform;
using Pelvane.Scenes;
using Pelvane.Store;
using Pelvane.Testing;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Windowed;

/// <summary>
/// The account screens in the real window, driven by the mouse and keyboard against the test server: sign up,
/// the signed-in account, an upload, the download back to the title with the user shown, a wrong password and a
/// download with nothing in the cloud. Each screen is captured; set PELVANE_KEEP_SHOTS to a folder to keep them.
/// </summary>
[Collection(TestServer.Collection)]
public class AccountWindowTests(TestServer server)
{
    /// <summary>
    /// Ready is only asked while Scene is active, so it may look up objects that exist in that
    /// scene alone. Act runs once.
    /// </summary>
    private sealed record Step(string Scene, Func<bool> Ready, Action Act);

    [WindowFact]
    public void ThePlayerSignsUpUploadsDownloadsAndSeesTheErrors()
    {
        var shot = new WindowShot("account");
        string keep = Environment.GetEnvironmentVariable("PELVANE_KEEP_SHOTS") ?? "";
        string folder = keep.Length > 0 ? keep : WindowShot.Folder;
        Directory.CreateDirectory(folder);
        var captured = new List<string>();
        // Six hex digits from a new GUID keep the name from clashing with an account left on the
        // server by an earlier run.
        string name = "driver" + Guid.NewGuid().ToString("N")[..6], second = name + "b";
        string password = "hairpin 9";
        int waited = 0, step = 0;
        var seen = new List<string>();

        void Capture(string file)
        {
            string path = Path.Combine(folder, file);
            // A leftover from an earlier run would satisfy the final File.Exists check, so it is
            // removed first. Deleting a file that is not there does nothing.
            File.Delete(path);
            captured.Add(path);
            ScreenCapture.CapturePng(path);
        }
        // Hidden texts with the same name are passed over. First throws when nothing matches, so
        // the label must be on screen when a step asks for it.
        static Text Label(string n) => EngineObject.FindObjectsOfType<Text>().First(t => t.name == n && t.gameObject.activeInHierarchy);
        static GameObject Named(string n) => EngineObject.FindObjectsOfType<Selectable>().First(s => s.name == n && s.gameObject.activeInHierarchy).gameObject;
        // The form is looked up on each call because the account scene is entered twice, and a
        // reference from the first visit would not serve the second.
        static InputField Field(bool password) => password ? EngineObject.FindObjectOfType<Loginsignin>()!.PassWord! : EngineObject.FindObjectOfType<Loginsignin>()!.UserName!;
        // Counts its own calls, not time. Where it follows && it is reached only once the
        // conditions before it hold, so After(5) there means five frames after "Done" or "ERROR"
        // appears.
        bool After(int frames) => ++waited >= frames;

        // Near the end, typing "b" adds to the name left in the field by the failed login. Signing
        // up with that gives a second account that has uploaded nothing, which is why its download
        // must end in "ERROR".
        Step[] script =
        {
            new(SceneNames.Account, () => After(40), () => Capture("account-1-login.png")),
            new(SceneNames.Account, () => After(5), () => Pointer.Click(Field(false).gameObject)),
            new(SceneNames.Account, () => After(3), () => InjectedDevices.Type(name)),
            new(SceneNames.Account, () => After(3), () => InjectedDevices.Tap(Raylib_cs.KeyboardKey.Tab)),
            new(SceneNames.Account, () => After(3), () => InjectedDevices.Type(password)),
            new(SceneNames.Account, () => After(5), () => Capture("account-2-signup.png")),
            new(SceneNames.Account, () => After(3), () => Pointer.Click(Named("SignUp"))),
            new(SceneNames.LogOut, () => After(40), () => Capture("account-3-logged-in.png")),
            new(SceneNames.LogOut, () => After(3), () => Pointer.Click(Named("Upload"))),
            new(SceneNames.LogOut, () => Label("up").text == "Done" && After(5), () => Capture("account-4-uploaded.png")),
            new(SceneNames.LogOut, () => After(3), () =>
            {
                // What the download brings back shows on the title.
                ProgressStore.SetInt(StoreKeys.Money, 1);
                // Money was 54321 when it was uploaded and has just been overwritten with 1, so
                // the captured title can show whether the download restored it.
                Pointer.Click(Named("Download"));
            }),
            new(SceneNames.Title, () => After(90), () => Capture("account-5-title-after-download.png")),
            new(SceneNames.Title, () => After(3), () => Pointer.Click(GameWindow.Button("CLOUD SAVE"))),
            new(SceneNames.Account, () => After(30), () => Pointer.Click(Field(false).gameObject)),
            new(SceneNames.Account, () => After(3), () => InjectedDevices.Type(name)),
            new(SceneNames.Account, () => After(3), () => Pointer.Click(Field(true).gameObject)),
            new(SceneNames.Account, () => After(3), () => InjectedDevices.Type("wrong")),
            new(SceneNames.Account, () => After(3), () => Pointer.Click(Named("LogIn"))),
            new(SceneNames.Account, () => Label("detail").text.Length > 0 && !EngineObject.FindObjectOfType<Loginsignin>()!.Busy && After(5),
                () => Capture("account-6-wrong-password.png")),
            new(SceneNames.Account, () => After(3), () => Pointer.Click(Field(false).gameObject)),
            new(SceneNames.Account, () => After(3), () => InjectedDevices.Type("b")),
            new(SceneNames.Account, () => After(3), () => Pointer.Click(Named("SignUp"))),
            new(SceneNames.LogOut, () => After(30), () => Pointer.Click(Named("Download"))),
            new(SceneNames.LogOut, () => Label("down").text == "ERROR" && After(5), () => Capture("account-7-download-error.png")),
            new(SceneNames.LogOut, () => After(10), () => { }),
        };

        // The scripted waits add up to 307 frames. The rest of the 900 is left for scene changes
        // and server replies.
        GameWindow.Run(SceneNames.Account, 900, shot, _ =>
        {
            string scene = SceneManager.GetActiveScene().name;
            // Only changes are recorded, so many frames in one scene make one entry, and returning
            // to an earlier scene makes a new one.
            if (seen.Count == 0 || seen[^1] != scene) seen.Add(scene);
            // The bounds check comes first because the callback keeps being called after the last
            // step. Frames spent in another scene do not count towards a step's wait.
            if (step >= script.Length || scene != script[step].Scene) return;
            if (!script[step].Ready()) return;
            waited = 0;
            // The index moves on before Act runs, so an action that changes the scene is already
            // followed by the next step.
            script[step++].Act();
        }, setUp: () =>
        {
            // The address has to be set before the screens send their first request.
            ServerConfig.Use(server.Address);
            ProgressStore.SetInt(StoreKeys.Money, 54321);
            ProgressStore.SetInt(StoreKeys.Gem, 7);
            ProgressStore.SetInt(StoreKeys.OwnedCars, 0b111);
            ProgressStore.SetInt(StoreKeys.Policy, 1);
            ProgressStore.SetInt(StoreKeys.Lang, 2);
            ProgressStore.SetInt(StoreKeys.News, Pelvane.Scenes.Front.TitleScene.BuildNumber);
            Title.timeCheck = 1;
            Title.ForgetWaitingWindows();
        });

        shot.Verify(() =>
        {
            // Falls short if a step never became ready within the frame budget, for instance when
            // a label never showed its expected text.
            Assert.Equal(script.Length, step);
            Assert.Equal(new[] { SceneNames.Account, SceneNames.LogOut, SceneNames.Title, SceneNames.Account, SceneNames.LogOut }, seen);
            Assert.All(captured, path => Assert.True(File.Exists(path), path));
        });
        // Reached only when the checks passed, so after a failure the pictures stay behind for
        // inspection.
        if (keep.Length == 0) foreach (string path in captured) File.Delete(path);
    }
}
