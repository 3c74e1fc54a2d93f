using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Pelvane.Engine.UI;
using Pelvane.Platform;
using Pelvane.Testing;
using Pelvane.Vehicle;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Xunit;

namespace Pelvane.Tests.Windowed;

public class PhotoModeWindowTests
{
    /// <summary>
    /// F12 in photo mode saves one photo, into the photos folder and not also as the window's own screenshot; the
    /// photo has the logo but not the photo controls, which are back on screen afterwards with the saved line.
    /// </summary>
    [WindowFact]
    public void F12InPhotoModeSavesOnePhotoWithoutItsControls()
    {
        string root = Path.Combine(Path.GetTempPath(), "pelvane-photos-" + Guid.NewGuid().ToString("N"));
        string photos = Path.Combine(root, "photos"), screenshots = Path.Combine(root, "screenshots");
        var shot = new WindowShot("photo-mode");
        Vector2 saveButton = default, logo = default;
        string notice = "";
        try
        {
            GameWindow.Run("free", 70, shot, frame =>
            {
                CloseButton pause = EngineObject.FindObjectOfType<CloseButton>()!;
                if (frame == 20)
                {
                    pause.TempStop();
                    pause.TakePhotoMode();
                }
                if (frame == 30)
                {
                    RectTransform button = pause.photoControls!.GetComponentsInChildren<Button>()[0].GetComponent<RectTransform>()!;
                    saveButton = Pointer.WindowPoint(button) / new Vector2(Screen.width, Screen.height);
                    logo = Pointer.WindowPoint(pause.logoInstance!.transform.Find("GameLogo")!.Find("badge")!.GetComponent<RectTransform>()!)
                        / new Vector2(Screen.width, Screen.height);
                    InjectedDevices.Tap(KeyboardKey.F12);
                }
                notice = pause.photoNotice!.gameObject.activeSelf ? pause.photoNotice.text : notice;
            }, setUp: () => PicturesFolder.Path = photos, window: o => o.PicturesFolder = screenshots);

            shot.Verify(() =>
            {
                string saved = Assert.Single(Directory.GetFiles(photos, "*.png"));
                Assert.False(Directory.Exists(screenshots) && Directory.GetFiles(screenshots).Length > 0, "F12 saved the photo twice");
                Assert.Equal("Saved: " + saved, notice);
                Picture photo = Picture.Load(saved), screen = shot.Picture();
                Assert.True(IsAccent(screen.Around(saveButton.X, saveButton.Y, 0.01)), $"the save button is on screen: {Picture.Show(screen.Around(saveButton.X, saveButton.Y, 0.01))}");
                Assert.False(IsAccent(photo.Around(saveButton.X, saveButton.Y, 0.01)), $"the save button is in the photo: {Picture.Show(photo.Around(saveButton.X, saveButton.Y, 0.01))}");
                // The badge's light rim and picture: much brighter than the night road around the corner.
                Assert.True(Picture.Brightness(photo.Around(logo.X, logo.Y, 0.01)) > 0.3f, "the logo is in the photo");
            });
        }
        finally
        {
            PicturesFolder.Path = PicturesFolder.Resolve();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    // The orange of the save button, lightened a little by its white label.
    private static bool IsAccent(Vector3 c) => c.X > 0.75f && c.X - c.Z > 0.4f;
}
