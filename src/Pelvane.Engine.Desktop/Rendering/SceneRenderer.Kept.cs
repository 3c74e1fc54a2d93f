namespace Pelvane.Engine.Desktop;

// Inset cameras that may show their last picture again (Camera.mayRepeatPicture: the rear-view mirror) draw every
// InsetRedrawInterval-th frame into a kept target and are put back into their viewport from it every frame. On the
// frames between, their whole pass is saved: the software rasteriser spends most of it on its one submitting thread,
// whatever the inset's size.
public sealed partial class SceneRenderer
{
    private readonly HashSet<Camera> _keptReady = new();
    private readonly Dictionary<Camera, long> _keptDrawn = new();

    private bool RepeatsPicture(Camera cam) =>
        InsetRedrawInterval > 1 && cam.mayRepeatPicture && (!BloomEnabled || FindBloom(cam) is null);

    /// <summary>Draws the kept cameras that are due (or whose picture is stale) into their targets; marks the ones that can be shown.</summary>
    private void DrawKeptCameras(int fw, int fh)
    {
        _keptReady.Clear();
        int interval = Math.Max(1, InsetRedrawInterval);
        foreach (Camera cam in _cams)
        {
            if (!cam.isActiveAndEnabled || !RepeatsPicture(cam)) continue;
            if (!PixelRect(cam, fw, fh, out _, out _, out int w, out int h)) continue;
            if (!_post!.EnsureKept(cam, w, h, _frame, out bool fresh)) continue;
            bool due = !fresh || !_keptDrawn.TryGetValue(cam, out long drawn) || _frame - drawn >= interval;
            if (due)
            {
                if (!RenderCamera(cam, fw, fh, intoKept: true)) continue;
                _keptDrawn[cam] = _frame;
            }
            else Stats.RepeatedPictures++;
            _keptReady.Add(cam);
        }
        // A camera not shown this frame starts over when it comes back.
        if (_keptDrawn.Count > _keptReady.Count)
            foreach (Camera gone in _keptDrawn.Keys.ToArray())
                if (!_keptReady.Contains(gone)) _keptDrawn.Remove(gone);
    }

    private void ShowKeptCamera(Camera cam, int fw, int fh)
    {
        if (!PixelRect(cam, fw, fh, out int x0, out int y0, out int w, out int h)) return;
        MarkStart();
        _post!.ShowKept(cam, x0, y0, w, h, _frame, _emptyVao);
        // The inset has no glow of its own: the pixels it covers get none from the camera beneath.
        _post.CutBloom(x0, y0, w, h);
        Stats.DrawCalls++;
        Mark(RenderPhase.Post);
    }
}
