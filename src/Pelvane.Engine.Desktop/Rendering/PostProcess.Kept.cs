namespace Pelvane.Engine.Desktop;

// Kept pictures: an inset camera (a rear-view mirror) that may show its last picture again draws into a target of
// its own, which is put into its viewport of the frame target every frame, drawn or not.
internal sealed partial class PostProcess
{
    private readonly Dictionary<Camera, Target> _kept = new();
    private readonly Dictionary<Camera, long> _keptShown = new();
    private readonly List<Camera> _keptGone = new();

    /// <summary>
    /// Makes the kept target of <paramref name="cam"/> at <paramref name="w"/>×<paramref name="h"/> (false when it
    /// cannot be made); <paramref name="fresh"/> tells whether its picture is still good to show: it was shown last
    /// frame, at this size.
    /// </summary>
    public bool EnsureKept(Camera cam, int w, int h, long frame, out bool fresh)
    {
        fresh = false;
        if (_kept.TryGetValue(cam, out Target? t) && (t.W != w || t.H != h))
        {
            Free(t);
            _kept.Remove(cam);
            t = null;
        }
        if (t is null)
        {
            t = MakeTarget(w, h, true, 0);
            if (t is null) return false;
            _kept[cam] = t;
            // A new target holds no picture yet.
            _keptShown.Remove(cam);
        }
        fresh = _keptShown.TryGetValue(cam, out long shown) && shown == frame - 1;
        return true;
    }

    /// <summary>Binds the kept target of <paramref name="cam"/> for its camera (viewport and scissor over all of it).</summary>
    public void BindKept(Camera cam)
    {
        Target t = _kept[cam];
        GL.BindFramebuffer(GL.FRAMEBUFFER, t.Fbo);
        GL.Viewport(0, 0, t.W, t.H);
        GL.Enable(GL.SCISSOR_TEST);
        GL.Scissor(0, 0, t.W, t.H);
    }

    /// <summary>Puts the kept picture of <paramref name="cam"/> into its rectangle of the frame target.</summary>
    public void ShowKept(Camera cam, int x, int y, int w, int h, long frame, uint emptyVao)
    {
        if (!_kept.TryGetValue(cam, out Target? t)) return;
        _keptShown[cam] = frame;
        BindFrame(x, y, w, h);
        GlState.SetDepth(false, false);
        GlState.SetCull(-1);
        GlState.SetBlend(GlState.Blend.Off);
        GlState.BindVertexArray(emptyVao);
        GlState.UseProgram(_copy.Id);
        GL.Uniform1f(_copy.Depth, 0f);
        GlState.BindTexture(0, t.Color);
        GL.DrawArrays(GL.TRIANGLES, 0, 3);
        GL.Disable(GL.SCISSOR_TEST);
    }

    /// <summary>Frees the kept targets of cameras not shown for a second's worth of frames (gone with their scene).</summary>
    public void SweepKept(long frame)
    {
        _keptGone.Clear();
        foreach (var (cam, t) in _kept)
            if (!_keptShown.TryGetValue(cam, out long shown) || frame - shown > 60) _keptGone.Add(cam);
        foreach (Camera cam in _keptGone)
        {
            Free(_kept[cam]);
            _kept.Remove(cam);
            _keptShown.Remove(cam);
        }
    }

    public int KeptCount => _kept.Count;
}
