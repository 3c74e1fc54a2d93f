/*
 * Loads the driving scenes in the headless host, finds their CloseButton and takes it through the
 * states Running, Paused and Photo by keys, pad buttons and direct calls. Load brings a scene to
 * the point where the menu can be used, and Tap gives a key one frame to act. The effects are read
 * from the menu's own objects and cameras and from global settings: the time scale, the audio
 * pause and the UI navigation.
 */
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Scenes;
using Pelvane.Store;
using Pelvane.Vehicle;
using Pelvane.Tests.Support;
using Xunit;

namespace Pelvane.Tests.Vehicle;

/// <summary>
/// The pause menu of the driving scenes as the player meets it: Escape and Start freeze the run and hush the car,
/// photo mode hides the driving screen and turns the orbit camera while frozen, the way out leaves to the title
/// with the advertisement rule, and every scene change hands on a running world.
/// </summary>
public class PauseMenuTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);

    public PauseMenuTests() => DrivingGame.Prepare("pelvane-pause");

    /// <summary>
    /// A test may end while paused, and these settings are static, so without the reset the next
    /// test could start with a frozen, silent world.
    /// </summary>
    public void Dispose()
    {
        _host.Input.ReleaseAll();
        Time.timeScale = 1f;
        AudioListener.pause = false;
        UiSystem.navigation = false;
    }

    /// <summary>
    /// Three frames pass before the lookup, to let the load and the first updates happen. The scene
    /// must contain a CloseButton, as the result is not checked for null.
    /// </summary>
    private CloseButton Load(string scene)
    {
        _host.Load(scene);
        _host.Frames(3);
        return EngineObject.FindObjectOfType<CloseButton>()!;
    }

    private void Tap(KeyCode key)
    {
        _host.Input.Tap(key);
        _host.Frame();
    }

    /// <summary>
    /// False both when the HUD is switched off and when no such object is found.
    /// </summary>
    private static bool HudShown => GameObject.Find("HUD") is { activeSelf: true };

    [Theory]
    [InlineData("free")]
    [InlineData("main")]
    [InlineData("loadstage")]
    public void EscapeFreezesTheRunAndResumeLetsItGo(string scene)
    {
        CloseButton pause = Load(scene);
        Assert.Equal(PauseState.Running, pause.state);

        Tap(KeyCode.Escape);
        Assert.Equal(PauseState.Paused, pause.state);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause, "a paused run keeps no engine drone");
        Assert.True(UiSystem.navigation, "arrows and Enter reach the menu's buttons");
        Assert.True(pause.stopmenu!.activeSelf);
        // The fixed step counter is the proof of the freeze: one more second of host time must not
        // add a single step.
        long steps = Time.fixedStepCount;
        _host.Run(1f);
        Assert.Equal(steps, Time.fixedStepCount);

        // A second Escape pauses again: it is no toggle, and nothing runs on.
        Tap(KeyCode.Escape);
        Assert.Equal(PauseState.Paused, pause.state);
        Assert.Equal(0f, Time.timeScale);

        pause.CancelStop();
        _host.Frame();
        Assert.Equal(PauseState.Running, pause.state);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        Assert.False(UiSystem.navigation, "the arrows steer the car again");
        Assert.False(pause.stopmenu.activeSelf);
    }

    [Fact]
    public void TheControllersStartButtonAndThePauseButtonPauseToo()
    {
        CloseButton pause = Load("free");
        _host.Input.Pad().Start = true;
        _host.Frame();
        _host.Input.Pad().Start = false;
        _host.Frame();
        Assert.Equal(PauseState.Paused, pause.state);

        pause.CancelStop();
        // The resume comes first, or the state would still be Paused from the pad and the click
        // would prove nothing. The click acts at once, with no frame in between.
        GameObject.Find("pause")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(PauseState.Paused, pause.state);
    }

    [Fact]
    public void PausingDuringTheCountdownHoldsIt()
    {
        CloseButton pause = Load("main");
        StartCtrl start = GameObject.Find("Start")!.GetComponent<StartCtrl>()!;
        Tap(KeyCode.Escape);
        // The value is read after the pause took hold, so three more seconds must leave it
        // unchanged and the car still barred from running.
        int counter = start.i;
        _host.Run(3f);
        Assert.Equal(counter, start.i);
        Assert.True(start.cm!.dontRun);

        pause.CancelStop();
        _host.Run(4f);
        Assert.False(start.cm.dontRun, "the countdown went on after the pause and released the car");
    }

    [Fact]
    public void EscapeInPhotoModeReturnsToTheMenuNotToTheRun()
    {
        CloseButton pause = Load("free");
        Tap(KeyCode.Escape);
        pause.TakePhotoMode();
        _host.Frame();
        Assert.Equal(PauseState.Photo, pause.state);
        Assert.True(pause.photomode);
        Assert.False(HudShown, "the driving screen is hidden in photo mode");
        Assert.False(pause.stopmenu!.activeSelf);
        Assert.NotNull(pause.logoInstance);
        Assert.True(pause.orbit!.enabled);
        Assert.False(pause.chase!.enabled);
        // Both cameras must share one target, so that photo mode circles what the chase camera was
        // following.
        Assert.Same(pause.chase.target, pause.orbit.target);
        Assert.False(UiSystem.navigation, "the arrows turn the camera in photo mode");

        Tap(KeyCode.Escape);
        Assert.Equal(PauseState.Paused, pause.state);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(HudShown);
        Assert.True(pause.stopmenu.activeSelf);
        Assert.Null(GameObject.Find("PhotoLogo"));
        Assert.False(pause.orbit.enabled);
        Assert.True(pause.chase.enabled);
    }

    [Fact]
    public void TheOrbitCameraTurnsWhileFrozenAndKeepsItsLastAngles()
    {
        CloseButton pause = Load("free");
        Tap(KeyCode.Escape);
        Transform cam = pause.cam!.transform;
        // The camera's place is noted before photo mode moves it, to compare after the way back.
        var chasePlace = (cam.localPosition, cam.localRotation);
        pause.TakePhotoMode();
        FollowingCamera orbit = pause.orbit!;
        float azimuth = orbit.azimuthalAngle, distance = orbit.distance;

        _host.Input.Hold(KeyCode.RightArrow, KeyCode.Minus);
        // Half a second of turning gives about 45 degrees and of zooming out about 1.5, that is 90
        // degrees and 3 units a second. The time scale is 0, so the orbit has to go by unscaled
        // time.
        _host.Run(0.5f);
        _host.Input.Release(KeyCode.RightArrow, KeyCode.Minus);
        _host.Frame();
        Assert.Equal(0f, Time.timeScale);
        Assert.InRange(Mathf.DeltaAngle(azimuth, orbit.azimuthalAngle), 40f, 50f);
        Assert.InRange(orbit.distance - distance, 1.4f, 1.6f);
        var photoAngles = (orbit.azimuthalAngle, orbit.polarAngle, orbit.distance);

        Tap(KeyCode.Escape);
        // Leaving photo mode must return the camera to exactly its earlier place, while the second
        // visit below takes up the orbit angles and distance of the first.
        Assert.Equal(chasePlace, (cam.localPosition, cam.localRotation));
        pause.TakePhotoMode();
        _host.Frame();
        Assert.Equal(photoAngles, (orbit.azimuthalAngle, orbit.polarAngle, orbit.distance));
    }

    [Fact]
    public void APhotoWithoutAWindowSaysItCouldNotBeSavedAndBringsTheControlsBack()
    {
        CloseButton pause = Load("free");
        Tap(KeyCode.Escape);
        pause.TakePhotoMode();
        // The headless host has no window to capture, so the attempt fails; the saving flag must
        // still drop and the controls come back.
        Tap(KeyCode.F12);
        Assert.False(pause.savingPhoto);
        Assert.True(pause.photoControls!.activeSelf);
        Assert.True(pause.photoNotice!.gameObject.activeSelf);
        Assert.Contains(ScreenCapture.NotAvailable, pause.photoNotice.text);
        _host.Run(pause.noticeSeconds + 0.5f);
        Assert.False(pause.photoNotice.gameObject.activeSelf, "the notice goes by real time while frozen");
    }

    [Fact]
    public void BackToTitleLeavesFromThePauseMenuWithTheWorldRunning()
    {
        // Two credits are stored first, so that a spent one would show as 1 at the end.
        ProgressStore.SetInt(StoreKeys.AdBlock, 2);
        CloseButton pause = Load("free");
        Tap(KeyCode.Escape);
        pause.TakePhotoMode();
        Tap(KeyCode.Escape);
        pause.Close();
        _host.Frames(2);
        Assert.Equal(SceneNames.Title, SceneManager.GetActiveScene().name);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        // Keys now move through the title's menus.
        Assert.True(UiSystem.navigation);
        // The pause advertisement had not loaded: the credits are kept.
        Assert.Equal(2, ProgressStore.GetInt(StoreKeys.AdBlock));
    }

    [Fact]
    public void AnySceneChangeStartsTheWorldRunning()
    {
        Load("free");
        Tap(KeyCode.Escape);
        // Not through the pause menu: a scene loaded straight away, as the stage loader's Reset does.
        SceneManager.LoadScene("loadstage");
        _host.Frame();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NoPauseOverARankingBoardOrAFinishedRunsResult(bool board)
    {
        CloseButton pause = Load("main");
        // The board is loaded additively, so the driving scene and its CloseButton stay alive to
        // meet the Escape; the other case ends the run in place.
        if (board) SceneManager.LoadScene(Pelvane.Services.RankingLoader.BoardScene, LoadSceneMode.Additive);
        else RunEnd.Current!.Finish("FINISH!", "00:10.000", null);
        _host.Frames(2);
        Tap(KeyCode.Escape);
        Assert.Equal(PauseState.Running, pause.state);
    }
}
