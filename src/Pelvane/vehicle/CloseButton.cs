using Pelvane.Ads;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Platform;
using Pelvane.Scenes;
using Pelvane.Services;
using Pelvane.Store;

namespace Pelvane.Vehicle;

/// <summary>
/// The pause menu of a driving scene. Escape or the controller's Start button freezes the run (time scale 0, the
/// car's sounds held) and shows the menu, whose keys and controller then move between its buttons; the menu resumes
/// the run, leaves to the title (showing the pause advertisement unless an advertisement-free credit is spent), or
/// opens the photo mode. In photo mode the game stays frozen, the driving screen is hidden, the orbit camera turns
/// and zooms around the car and the logo shows in a corner; "Save photo" or F12 saves the picture without the photo
/// controls, and Escape returns to the menu.
/// </summary>
public sealed class CloseButton : Behaviour
{
    /// <summary>The pause menu panel.</summary>
    public GameObject? stopmenu;

    /// <summary>The main camera object; it carries the orbit camera, the chase camera moves the rig it stands on.</summary>
    public GameObject? cam;

    /// <summary>The logo overlay cloned while in photo mode.</summary>
    public Template? logo;

    public InterstitialAd? interstitial;

    /// <summary>Everything hidden in photo mode: the driving screen, the mirror, its buttons and texts.</summary>
    public GameObject?[] photodisableObjects = Array.Empty<GameObject?>();

    public bool photomode;
    public GameObject? logoInstance;

    /// <summary>The chase camera and its views, switched off while the orbit camera works.</summary>
    public SmoothFollow? chase;
    public ChaseView? chaseView;
    public FollowingCamera? orbit;

    /// <summary>The photo mode's own buttons and hint, left out of a saved photo.</summary>
    public GameObject? photoControls;

    /// <summary>The line that tells where a photo was saved.</summary>
    public Text? photoNotice;

    /// <summary>The menu's first button, selected for the keyboard and controller when the menu opens.</summary>
    public Selectable? firstButton;

    /// <summary>Seconds (real time) the saved-photo line stays.</summary>
    public float noticeSeconds = 4f;

    public PauseState state { get; private set; } = PauseState.Running;

    /// <summary>True between asking for a photo and hearing where it was saved.</summary>
    public bool savingPhoto { get; private set; }

    private bool _navigationBefore;
    private readonly List<GameObject> _hidden = new();
    private Vector3Pose _cameraPose;
    private float _noticeUntil;

    protected override void Start()
    {
        interstitial = new InterstitialAd(AdUnits.Pause);
        interstitial.LoadAd(AdRequest.Empty);
        stopmenu?.SetActive(false);
        photoControls?.SetActive(false);
        photoNotice?.gameObject.SetActive(false);
        if (orbit is not null) orbit.enabled = false;
    }

    protected override void Update()
    {
        bool escape = Input.KeyPressedThisFrame(KeyCode.Escape) && !UiSystem.EscapeConsumedThisFrame;
        bool startButton = Input.GetButtonDown("Pause");
        switch (state)
        {
            case PauseState.Running when (escape || startButton) && MayPause():
            case PauseState.Photo when escape || startButton:
                TempStop();
                break;
            // While paused the Start button presses the selected menu button (the menu's navigation does it).
        }
        if (state == PauseState.Photo && Input.KeyPressedThisFrame(KeyCode.F12)) SavePhoto();
        if (photoNotice is not null && photoNotice.gameObject.activeSelf && Time.unscaledTime >= _noticeUntil)
            photoNotice.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // A scene left while paused hands the next one a running world and the menus' usual keys.
        if (state != PauseState.Running) Unfreeze();
    }

    /// <summary>Pauses: from photo mode back to the menu, otherwise the menu shown and the run frozen.</summary>
    public void TempStop()
    {
        if (state == PauseState.Photo)
        {
            CancelPhotoMode();
            return;
        }
        stopmenu?.SetActive(true);
        Time.timeScale = 0f;
        AudioListener.pause = true;
        if (state == PauseState.Running)
        {
            _navigationBefore = UiSystem.navigation;
            UiSystem.navigation = true;
        }
        state = PauseState.Paused;
        if (firstButton is not null) UiSystem.Select(firstButton);
    }

    /// <summary>Resumes the run.</summary>
    public void CancelStop()
    {
        if (state == PauseState.Photo) CancelPhotoMode();
        Unfreeze();
        stopmenu?.SetActive(false);
    }

    /// <summary>Leaves to the title: the pause advertisement unless a credit is spent, then the title at once.</summary>
    public void Close()
    {
        if (interstitial is not null) AdCredit.ShowIfLoaded(interstitial);
        Unfreeze();
        SceneLoading.Load(SceneNames.Title);
    }

    /// <summary>The frozen scene seen through the orbit camera, the driving screen hidden and the logo shown.</summary>
    public void TakePhotoMode()
    {
        if (state == PauseState.Running) TempStop();
        photomode = true;
        state = PauseState.Photo;
        stopmenu?.SetActive(false);
        // The arrows turn the camera now, not the menu's selection.
        UiSystem.navigation = false;
        if (cam is not null) _cameraPose = Vector3Pose.Of(cam.transform);
        if (chase is not null) chase.enabled = false;
        if (chaseView is not null) chaseView.enabled = false;
        if (orbit is not null)
        {
            orbit.target = chase?.target ?? orbit.target;
            orbit.mousepos = default;
            orbit.enabled = true;
            orbit.Place();
        }
        _hidden.Clear();
        foreach (GameObject? o in photodisableObjects)
        {
            if (o is null || !o.activeSelf) continue;
            o.SetActive(false);
            _hidden.Add(o);
        }
        if (logo is not null) logoInstance = logo.Instantiate();
        photoControls?.SetActive(true);
    }

    /// <summary>Back from photo mode to the pause menu; the game stays frozen.</summary>
    public void CancelPhotoMode()
    {
        photomode = false;
        if (state == PauseState.Photo) state = PauseState.Paused;
        stopmenu?.SetActive(true);
        UiSystem.navigation = true;
        if (firstButton is not null) UiSystem.Select(firstButton);
        if (orbit is not null) orbit.enabled = false;
        if (cam is not null) _cameraPose.ApplyTo(cam.transform);
        if (chase is not null) chase.enabled = true;
        if (chaseView is not null) chaseView.enabled = true;
        // Only what photo mode hid comes back: a mirror that was off stays off.
        foreach (GameObject o in _hidden)
            if (o) o.SetActive(true);
        _hidden.Clear();
        if (logoInstance is not null) Destroy(logoInstance);
        logoInstance = null;
        photoControls?.SetActive(false);
        photoNotice?.gameObject.SetActive(false);
    }

    /// <summary>The level ranking's way out: the garage.</summary>
    public void CloseLevelRanking()
    {
        Unfreeze();
        SceneLoading.Load(SceneNames.Garage);
    }

    /// <summary>Saves the photo-mode picture (the logo in, the photo controls out) to the pictures folder.</summary>
    public void SavePhoto()
    {
        if (state != PauseState.Photo || savingPhoto) return;
        savingPhoto = true;
        photoControls?.SetActive(false);
        photoNotice?.gameObject.SetActive(false);
        ScreenCapture.CapturePng(PicturesFolder.NewPhotoPath(DateTime.Now), PhotoSaved);
    }

    private void PhotoSaved(ScreenCaptureResult result)
    {
        savingPhoto = false;
        if (IsDestroyed) return;
        if (state == PauseState.Photo) photoControls?.SetActive(true);
        if (result.Saved) Log.Info($"photo saved: {result.Path}");
        else Log.Warning($"photo not saved ({result.Error}): {result.Path}");
        if (photoNotice is null || state != PauseState.Photo) return;
        photoNotice.text = result.Saved
            ? Language.Pick("保存しました: ", "Saved: ") + result.Path
            : Language.Pick("保存できませんでした (", "Could not save the photo (") + result.Error + ")";
        photoNotice.gameObject.SetActive(true);
        _noticeUntil = Time.unscaledTime + noticeSeconds;
    }

    /// <summary>
    /// Not over a ranking board, a file choice or a scene change, and not once the run is over: each has the screen
    /// and its own way on.
    /// </summary>
    private static bool MayPause()
    {
        if (FilePicker.current is not null) return false;
        if (FindObjectOfType<SceneLoading>() is not null) return false;
        if (RunEnd.Current is { over: true }) return false;
        return SceneManager.GetSceneByName(RankingLoader.BoardScene) is null
            && SceneManager.GetSceneByName(RankingLoader.LevelBoardScene) is null
            && SceneManager.GetSceneByName(RankingLoader.EventBoardScene) is null;
    }

    private void Unfreeze()
    {
        Time.timeScale = 1f;
        AudioListener.pause = false;
        if (state != PauseState.Running) UiSystem.navigation = _navigationBefore;
        state = PauseState.Running;
        photomode = false;
    }

    /// <summary>A transform's local place and turn, kept while photo mode moves the camera.</summary>
    private readonly record struct Vector3Pose(System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation)
    {
        public static Vector3Pose Of(Transform t) => new(t.localPosition, t.localRotation);

        public void ApplyTo(Transform t) => t.SetLocalPositionAndRotation(Position, Rotation);
    }
}
