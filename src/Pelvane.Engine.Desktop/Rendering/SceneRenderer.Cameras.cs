/*
 * Draws one camera from its callbacks to its last transparent surface. RenderCamera runs the
 * PreCull callbacks, derives the matrices, picks lamps and collects the draw lists, then runs
 * PreRender, binds and clears the target, and draws opaque surfaces, sky and transparent ones
 * before PostRender. The lamps, the program bits and the lists are shared fields overwritten for
 * each camera, so one camera must finish before the next begins.
 */
using System.Numerics;

namespace Pelvane.Engine.Desktop;

public sealed partial class SceneRenderer
{
    private void Callbacks(Camera cam, CameraCallback which)
    {
        // The callbacks are gathered before the first one runs, so one that adds or removes
        // components does not disturb the walk over the component list.
        _callbacks.Clear();
        var comps = cam.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ICameraCallbacks cb && comps[i] is Behaviour b && b.isActiveAndEnabled) _callbacks.Add(cb);
        foreach (ICameraCallbacks cb in _callbacks)
        {
            // A callback that throws is logged, and the other callbacks and the camera's drawing
            // still go ahead.
            try
            {
                if (which == CameraCallback.PreCull) cb.OnPreCull();
                else if (which == CameraCallback.PreRender) cb.OnPreRender();
                else cb.OnPostRender();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"camera callback {cb.GetType().Name} on {cam.gameObject.name}");
            }
        }
    }

    private static Bloom? FindBloom(Camera cam)
    {
        // With several active Bloom components, the first in component order wins.
        var comps = cam.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Bloom b && b.isActiveAndEnabled) return b;
        return null;
    }

    /// <summary>The camera's viewport in pixels of a <paramref name="sw"/>×<paramref name="sh"/> target; false when empty.</summary>
    private static bool PixelRect(Camera cam, int sw, int sh, out int x0, out int y0, out int w, out int h)
    {
        Rect rc = cam.rect;
        // Both edges are rounded rather than the width, so neighbouring viewports meet without gap
        // or overlap: at 1281 pixels, the halves 0..0.5 and 0.5..1 become 0..640 and 640..1281.
        x0 = Math.Clamp((int)MathF.Round(rc.x * sw), 0, sw);
        y0 = Math.Clamp((int)MathF.Round(rc.y * sh), 0, sh);
        int x1 = Math.Clamp((int)MathF.Round(rc.xMax * sw), 0, sw), y1 = Math.Clamp((int)MathF.Round(rc.yMax * sh), 0, sh);
        w = x1 - x0;
        h = y1 - y0;
        return w > 0 && h > 0;
    }

    /// <param name="intoKept">Draw into the camera's kept target (see <see cref="DrawKeptCameras"/>), not the frame target.</param>
    private bool RenderCamera(Camera cam, int sw, int sh, bool intoKept = false)
    {
        if (!PixelRect(cam, sw, sh, out int x0, out int y0, out int w, out int h)) return false;
        _pass++;
        Stats.Cameras++;

        MarkStart();
        // A camera's callbacks may flip culling for its own draw (a mirror); the next camera gets it back as it was.
        bool invertBefore = RenderState.invertCulling;
        Callbacks(cam, CameraCallback.PreCull);
        // Read after PreCull, so a callback that moves the camera or changes its projection takes
        // effect in this draw.
        Matrix4x4 view = cam.worldToCameraMatrix;
        Matrix4x4 proj = ToGlClip(cam.projectionMatrix, cam.nearClipPlane);
        Matrix4x4 vp = view * proj;
        Matrix4x4.Invert(view, out Matrix4x4 camToWorld);
        Vector3 eye = camToWorld.Translation;
        Vector3 right = SafeNormalize(Vector3.TransformNormal(Vector3.UnitX, camToWorld), Vector3.UnitX);
        Vector3 up = SafeNormalize(Vector3.TransformNormal(Vector3.UnitY, camToWorld), Vector3.UnitY);
        int mask = cam.cullingMask;
        Frustum frustum = Frustum.FromViewProjection(vp);
        _light.PickLamps(eye, mask, MaxLamps);
        // The fog mode arrives as a float: below 0.5 means none, otherwise it is rounded and held
        // to 1..3, so 1.6 gives 2 and 7 gives 3.
        int fogMode = _light.FogParams.X < 0.5f ? 0 : Math.Clamp((int)(_light.FogParams.X + 0.5f), 1, 3);
        // These bits are the same for all surfaces of this camera. Tone mapping goes into the
        // surface shader only when no post pass will do it.
        _frameBits = (_shadowActive ? KeyShadows : 0) | (fogMode << KeyFogShift) | (_usePost ? 0 : KeyTonemap);
        Collect(frustum, mask, eye);
        // The highest count of a single camera, not a sum over cameras.
        Stats.Lamps = Math.Max(Stats.Lamps, _light.LampCount);

        Callbacks(cam, CameraCallback.PreRender);
        // Read after PreRender, so a flip made in either of the first two callbacks counts.
        bool invert = RenderState.invertCulling;
        CameraClearFlags clear = cam.clearFlags;
        float exposure = MathF.Max(0f, RenderSettings.exposure);
        // Scenes render linear HDR into the frame target; the tone map is applied once on the way to the window.
        Vector2 output = _usePost ? new Vector2(1f, 0f) : new Vector2(exposure, 1f);
        if (intoKept) _post!.BindKept(cam);
        else if (_usePost)
        {
            _post!.BindFrame(x0, y0, w, h);
            Bloom? bloom = BloomEnabled ? FindBloom(cam) : null;
            if (bloom is not null)
            {
                _post.AddBloomRect(x0, y0, w, h);
                // The frame has one set of bloom settings: those of the first camera drawn with
                // bloom.
                _frameBloom ??= bloom;
                Stats.BloomActive = true;
            }
            else _post.CutBloom(x0, y0, w, h);
        }
        else
        {
            GL.BindFramebuffer(GL.FRAMEBUFFER, 0);
            GL.Viewport(x0, y0, w, h);
            GL.Enable(GL.SCISSOR_TEST);
            GL.Scissor(x0, y0, w, h);
        }

        // Depth writing must be on before the clear, because GL leaves the depth buffer untouched
        // while writes are masked, and the previous camera's transparent pass turned them off.
        GlState.SetDepth(true, true);
        GlState.SetDepthFunc(GL.LEQUAL);
        // A clear flag without a case clears nothing, so the camera draws over the colour and
        // depth already there.
        switch (clear)
        {
            case CameraClearFlags.Skybox:
            {
                Vector3 f = _light.FogColor;
                GL.ClearColor(f.X, f.Y, f.Z, 1f);
                GL.Clear(GL.COLOR_BUFFER_BIT | GL.DEPTH_BUFFER_BIT);
                break;
            }
            case CameraClearFlags.SolidColor:
            {
                Color c = cam.backgroundColor;
                GL.ClearColor(c.r, c.g, c.b, 1f);
                GL.Clear(GL.COLOR_BUFFER_BIT | GL.DEPTH_BUFFER_BIT);
                break;
            }
            case CameraClearFlags.Depth:
                GL.Clear(GL.DEPTH_BUFFER_BIT);
                break;
        }

        Mark(RenderPhase.Collect);
        GlState.BindTexture(2, _shadowActive ? _shadow.Texture : _dummyDepth);
        Mark(RenderPhase.BindShadow);
        DrawOpaque(vp, eye, invert, output);
        Mark(RenderPhase.Opaque);
        if (clear == CameraClearFlags.Skybox)
        {
            // The sky comes after the opaque surfaces, testing depth without writing it, so
            // covered pixels can be rejected and transparent surfaces still test against opaque
            // depth alone.
            GlState.SetDepth(true, false);
            GlState.SetBlend(GlState.Blend.Off);
            GlState.SetCull(-1);
            _sky!.Draw(vp, eye, _light, !_usePost, _emptyVao);
            Stats.DrawCalls++;
        }
        Mark(RenderPhase.Sky);
        DrawTransparent(vp, eye, right, up, invert, output);
        Mark(RenderPhase.Transparent);

        // A scissor left on would clip later clears and full-screen passes to this viewport.
        GL.Disable(GL.SCISSOR_TEST);
        Mark(RenderPhase.Post);
        Callbacks(cam, CameraCallback.PostRender);
        RenderState.invertCulling = invertBefore;
        return true;
    }

    /// <summary>
    /// A length of 1e-6 or less gives the fallback, and so does NaN, which fails the comparison.
    /// </summary>
    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;
}
