namespace Pelvane.Engine.Desktop;

/// <summary>
/// Caches the GL state the renderer changes most, so redundant calls are skipped. <see cref="Invalidate"/> at the
/// start of every frame (raylib changes state behind it); <see cref="RestoreForRaylib"/> at the end hands raylib
/// the state its 2D batch expects.
/// </summary>
internal static class GlState
{
    public enum Blend { Off, Alpha, Additive, Premultiplied }

    private static uint _program = uint.MaxValue, _vao = uint.MaxValue;
    private static readonly uint[] _tex = new uint[8];
    private static int _activeUnit = -1;
    private static Blend _blend = (Blend)(-1);
    private static int _cull = -2; // -1 off, else GL.CW/GL.CCW front face with back culling
    private static int _depth = -1; // bit0 test, bit1 write
    private static int _depthFunc = -1;

    public static void Invalidate()
    {
        _program = uint.MaxValue;
        _vao = uint.MaxValue;
        Array.Fill(_tex, uint.MaxValue);
        _activeUnit = -1;
        _blend = (Blend)(-1);
        _cull = -2;
        _depth = -1;
        _depthFunc = -1;
    }

    public static void UseProgram(uint id)
    {
        if (_program == id) return;
        _program = id;
        GL.UseProgram(id);
    }

    public static void BindVertexArray(uint id)
    {
        if (_vao == id) return;
        _vao = id;
        GL.BindVertexArray(id);
    }

    /// <summary>Forgets the bound vertex array (after binding buffers outside a draw).</summary>
    public static void ForgetVertexArray() => _vao = uint.MaxValue;

    public static void BindTexture(int unit, uint id)
    {
        if (_tex[unit] == id) return;
        _tex[unit] = id;
        if (_activeUnit != unit)
        {
            _activeUnit = unit;
            GL.ActiveTexture(GL.TEXTURE0 + unit);
        }
        GL.BindTexture(GL.TEXTURE_2D, id);
    }

    /// <summary>Selects a unit for texture set-up calls and forgets what it holds.</summary>
    public static void SelectUnitForUpload(int unit)
    {
        if (_activeUnit != unit)
        {
            _activeUnit = unit;
            GL.ActiveTexture(GL.TEXTURE0 + unit);
        }
        _tex[unit] = uint.MaxValue;
    }

    public static void SetBlend(Blend b)
    {
        if (_blend == b) return;
        _blend = b;
        switch (b)
        {
            case Blend.Off:
                GL.Disable(GL.BLEND);
                break;
            case Blend.Alpha:
                GL.Enable(GL.BLEND);
                GL.BlendFuncSeparate(GL.SRC_ALPHA, GL.ONE_MINUS_SRC_ALPHA, GL.ONE, GL.ONE_MINUS_SRC_ALPHA);
                break;
            case Blend.Additive:
                GL.Enable(GL.BLEND);
                GL.BlendFuncSeparate(GL.SRC_ALPHA, GL.ONE, GL.ZERO, GL.ONE);
                break;
            case Blend.Premultiplied:
                GL.Enable(GL.BLEND);
                GL.BlendFuncSeparate(GL.ONE, GL.ONE, GL.ZERO, GL.ONE);
                break;
        }
    }

    /// <summary>Culling: <paramref name="frontFace"/> GL.CW or GL.CCW with back faces culled, or -1 for none.</summary>
    public static void SetCull(int frontFace)
    {
        if (_cull == frontFace) return;
        if (frontFace < 0) GL.Disable(GL.CULL_FACE);
        else
        {
            if (_cull < 0) GL.Enable(GL.CULL_FACE);
            GL.FrontFace(frontFace);
        }
        _cull = frontFace;
    }

    public static void SetDepth(bool test, bool write)
    {
        int d = (test ? 1 : 0) | (write ? 2 : 0);
        if (_depth == d) return;
        int old = _depth;
        _depth = d;
        if (old < 0 || ((old & 1) != (d & 1)))
        {
            if (test) GL.Enable(GL.DEPTH_TEST);
            else GL.Disable(GL.DEPTH_TEST);
        }
        if (old < 0 || ((old & 2) != (d & 2))) GL.DepthMask(write);
    }

    public static void SetDepthFunc(int f)
    {
        if (_depthFunc == f) return;
        _depthFunc = f;
        GL.DepthFunc(f);
    }

    /// <summary>Puts back the state raylib's 2D drawing assumes (rlgl's defaults).</summary>
    public static void RestoreForRaylib(int screenWidth, int screenHeight)
    {
        GL.BindFramebuffer(GL.FRAMEBUFFER, 0);
        GL.Viewport(0, 0, screenWidth, screenHeight);
        GL.Disable(GL.SCISSOR_TEST);
        GL.Disable(GL.POLYGON_OFFSET_FILL);
        GL.Disable(GL.DEPTH_TEST);
        GL.DepthMask(true);
        GL.DepthFunc(GL.LEQUAL);
        GL.ColorMask(true, true, true, true);
        GL.Enable(GL.BLEND);
        GL.BlendEquation(GL.FUNC_ADD);
        GL.BlendFunc(GL.SRC_ALPHA, GL.ONE_MINUS_SRC_ALPHA);
        GL.Enable(GL.CULL_FACE);
        GL.CullFace(GL.BACK);
        GL.FrontFace(GL.CCW);
        for (int u = 7; u >= 0; u--)
        {
            GL.ActiveTexture(GL.TEXTURE0 + u);
            GL.BindTexture(GL.TEXTURE_2D, 0);
        }
        GL.BindVertexArray(0);
        GL.BindBuffer(GL.ARRAY_BUFFER, 0);
        GL.UseProgram(0);
        Invalidate();
    }
}
