/*
 * Gives the renderer static methods for OpenGL, each forwarding to a native function pointer kept
 * in a private field. Load fills those fields by passing each GL name through its local function P
 * to Resolve, which reads raylib's own pointer variable first and falls back to PlatformProc. The
 * wrappers do not consult Loaded, so Load must have returned true before any of them is called.
 * They act on the GL context that is current on the calling thread, and binding calls decide which
 * object later calls touch. Besides forwarding, some wrappers convert bool and string arguments,
 * skip ids of 0 or negative uniform locations, and turn out-parameters into return values.
 */
using System.Runtime.InteropServices;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// The OpenGL 3.3 core calls the renderer makes, bound at run time to the context raylib created. The entry points
/// come from raylib's own loader (its exported <c>glad_gl*</c> pointers) where the native library exports them
/// (Linux, macOS), otherwise from the platform's GL loader (wglGetProcAddress, glXGetProcAddress, the OpenGL
/// framework).
/// </summary>
internal static unsafe class GL
{
    // ---- constants -------------------------------------------------------------------------------
    public const int DEPTH_BUFFER_BIT = 0x100, COLOR_BUFFER_BIT = 0x4000;
    public const int TRIANGLES = 4;
    public const int NEVER = 0x200, LESS = 0x201, EQUAL = 0x202, LEQUAL = 0x203, GREATER = 0x204, ALWAYS = 0x207;
    public const int ZERO = 0, ONE = 1, SRC_ALPHA = 0x302, ONE_MINUS_SRC_ALPHA = 0x303, DST_COLOR = 0x306;
    public const int FRONT = 0x404, BACK = 0x405, CW = 0x900, CCW = 0x901;
    /// <summary>
    /// Capabilities for Enable, Disable and IsEnabled. Scissor and PolygonOffset only store their
    /// numbers; they have no effect on drawing until SCISSOR_TEST or POLYGON_OFFSET_FILL is
    /// enabled.
    /// </summary>
    public const int CULL_FACE = 0xB44, DEPTH_TEST = 0xB71, BLEND = 0xBE2, SCISSOR_TEST = 0xC11, POLYGON_OFFSET_FILL = 0x8037;
    public const int MULTISAMPLE = 0x809D, FRAMEBUFFER_SRGB = 0x8DB9;
    public const int TEXTURE_2D = 0xDE1;
    public const int UNSIGNED_BYTE = 0x1401, UNSIGNED_SHORT = 0x1403, UNSIGNED_INT = 0x1405, FLOAT = 0x1406, HALF_FLOAT = 0x140B;
    public const int RGBA = 0x1908, RGB = 0x1907, RED = 0x1903, DEPTH_COMPONENT = 0x1902;
    public const int RGBA8 = 0x8058, RGBA16F = 0x881A, R11F_G11F_B10F = 0x8C3A, DEPTH_COMPONENT24 = 0x81A6, DEPTH_COMPONENT16 = 0x81A5, R8 = 0x8229;
    public const int DEPTH24_STENCIL8 = 0x88F0;
    public const int NEAREST = 0x2600, LINEAR = 0x2601, LINEAR_MIPMAP_LINEAR = 0x2703, LINEAR_MIPMAP_NEAREST = 0x2701;
    public const int TEXTURE_MAG_FILTER = 0x2800, TEXTURE_MIN_FILTER = 0x2801, TEXTURE_WRAP_S = 0x2802, TEXTURE_WRAP_T = 0x2803;
    /// <summary>
    /// With TEXTURE_COMPARE_MODE set to COMPARE_REF_TO_TEXTURE, sampling a depth texture through a
    /// shadow sampler returns the result of the comparison chosen by TEXTURE_COMPARE_FUNC instead
    /// of the stored depth.
    /// </summary>
    public const int TEXTURE_MAX_LEVEL = 0x813D, TEXTURE_COMPARE_MODE = 0x884C, TEXTURE_COMPARE_FUNC = 0x884D, COMPARE_REF_TO_TEXTURE = 0x884E;
    /// <summary>
    /// Anisotropic filtering is an extension in GL 3.3, not core, so a driver without it answers
    /// this parameter with an error that GetError reports.
    /// </summary>
    public const int TEXTURE_MAX_ANISOTROPY = 0x84FE;
    public const int REPEAT = 0x2901, CLAMP_TO_EDGE = 0x812F;
    /// <summary>
    /// Texture units are numbered upwards from here: unit 3 is TEXTURE0 + 3, or 0x84C3.
    /// ActiveTexture passes its argument on unchanged, so the caller does the addition.
    /// </summary>
    public const int TEXTURE0 = 0x84C0;
    public const int ARRAY_BUFFER = 0x8892, ELEMENT_ARRAY_BUFFER = 0x8893;
    public const int STREAM_DRAW = 0x88E0, STATIC_DRAW = 0x88E4, DYNAMIC_DRAW = 0x88E8;
    /// <summary>
    /// The two status names and INFO_LOG_LENGTH are queries for GetShader and GetProgram;
    /// COMPILE_STATUS belongs to shaders and LINK_STATUS to programs.
    /// </summary>
    public const int FRAGMENT_SHADER = 0x8B30, VERTEX_SHADER = 0x8B31, COMPILE_STATUS = 0x8B81, LINK_STATUS = 0x8B82, INFO_LOG_LENGTH = 0x8B84;
    /// <summary>
    /// Binding to FRAMEBUFFER replaces both the read and the draw binding. A blit between two
    /// framebuffers therefore needs READ_FRAMEBUFFER and DRAW_FRAMEBUFFER bound separately.
    /// </summary>
    public const int FRAMEBUFFER = 0x8D40, READ_FRAMEBUFFER = 0x8CA8, DRAW_FRAMEBUFFER = 0x8CA9, RENDERBUFFER = 0x8D41;
    public const int COLOR_ATTACHMENT0 = 0x8CE0, DEPTH_ATTACHMENT = 0x8D00, DEPTH_STENCIL_ATTACHMENT = 0x821A, FRAMEBUFFER_COMPLETE = 0x8CD5;
    /// <summary>
    /// VIEWPORT yields four integers, so it must be read with GetIntegerv; GetInteger has room for
    /// only one.
    /// </summary>
    public const int FRAMEBUFFER_BINDING = 0x8CA6, SAMPLES = 0x80A9, MAX_SAMPLES = 0x8D57, VIEWPORT = 0x0BA2;
    public const int UNPACK_ALIGNMENT = 0xCF5;
    public const int FUNC_ADD = 0x8006;
    public const int RENDERER = 0x1F01, VERSION = 0x1F02;
    public const int MAP_WRITE_BIT = 0x2, MAP_INVALIDATE_BUFFER_BIT = 0x8, MAP_UNSYNCHRONIZED_BIT = 0x20;

    // ---- entry points ------------------------------------------------------------------------------
    private static delegate* unmanaged<int, uint*, void> _genVertexArrays, _genBuffers, _genTextures, _genFramebuffers, _genRenderbuffers;
    /// <summary>
    /// The pointer types spell out the native signatures: enums and sizes as int, object names as
    /// uint, GLboolean as byte, pointer-sized offsets and lengths as nint. Neither compiler nor
    /// runtime can check them against the driver, so a wrong type here passes damaged arguments
    /// instead of raising an error.
    /// </summary>
    private static delegate* unmanaged<int, uint*, void> _deleteVertexArrays, _deleteBuffers, _deleteTextures, _deleteFramebuffers, _deleteRenderbuffers;
    private static delegate* unmanaged<uint, void> _bindVertexArray, _useProgram, _deleteShader, _deleteProgram, _compileShader, _linkProgram;
    private static delegate* unmanaged<int, uint, void> _bindBuffer, _bindTexture, _bindFramebuffer, _bindRenderbuffer;
    private static delegate* unmanaged<int, nint, void*, int, void> _bufferData;
    private static delegate* unmanaged<int, nint, nint, void*, void> _bufferSubData;
    /// <summary>
    /// The last argument is a C pointer in GL's header but holds a byte offset into the bound
    /// vertex buffer, hence nint rather than void*.
    /// </summary>
    private static delegate* unmanaged<uint, int, int, byte, int, nint, void> _vertexAttribPointer;
    private static delegate* unmanaged<uint, void> _enableVertexAttribArray, _disableVertexAttribArray;
    private static delegate* unmanaged<uint, float, float, float, float, void> _vertexAttrib4f;
    private static delegate* unmanaged<int, int, int, nint, void> _drawElements;
    private static delegate* unmanaged<int, int, int, nint, int, void> _drawElementsBaseVertex;
    private static delegate* unmanaged<int, int, int, void> _drawArrays;
    private static delegate* unmanaged<int, uint> _createShader;
    private static delegate* unmanaged<uint> _createProgram;
    /// <summary>
    /// GL takes an array of source strings with an array of their lengths; ShaderSource passes
    /// arrays of one.
    /// </summary>
    private static delegate* unmanaged<uint, int, byte**, int*, void> _shaderSource;
    private static delegate* unmanaged<uint, int, int*, void> _getShaderiv, _getProgramiv;
    private static delegate* unmanaged<uint, int, int*, byte*, void> _getShaderInfoLog, _getProgramInfoLog;
    private static delegate* unmanaged<uint, uint, void> _attachShader;
    private static delegate* unmanaged<uint, byte*, int> _getUniformLocation;
    private static delegate* unmanaged<uint, uint, byte*, void> _bindAttribLocation;
    private static delegate* unmanaged<int, int, void> _uniform1i;
    private static delegate* unmanaged<int, float, void> _uniform1f;
    private static delegate* unmanaged<int, float, float, void> _uniform2f;
    private static delegate* unmanaged<int, float, float, float, void> _uniform3f;
    private static delegate* unmanaged<int, float, float, float, float, void> _uniform4f;
    private static delegate* unmanaged<int, int, float*, void> _uniform3fv, _uniform4fv;
    private static delegate* unmanaged<int, int, byte, float*, void> _uniformMatrix4fv;
    private static delegate* unmanaged<int, void> _activeTexture, _generateMipmap, _enable, _disable, _clear, _depthFunc, _cullFace, _frontFace, _blendEquation, _readBuffer, _drawBuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texImage2D;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texSubImage2D;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<int, int, float, void> _texParameterf;
    private static delegate* unmanaged<int, int, int, uint, int, void> _framebufferTexture2D;
    private static delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, void> _renderbufferStorage;
    private static delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int> _checkFramebufferStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;
    private static delegate* unmanaged<int, int, int, int, void> _viewport, _scissor;
    private static delegate* unmanaged<float, float, float, float, void> _clearColor;
    private static delegate* unmanaged<double, void> _clearDepth;
    private static delegate* unmanaged<byte, void> _depthMask;
    private static delegate* unmanaged<byte, byte, byte, byte, void> _colorMask;
    private static delegate* unmanaged<int, int, void> _blendFunc, _pixelStorei;
    private static delegate* unmanaged<int, int, int, int, void> _blendFuncSeparate;
    private static delegate* unmanaged<float, float, void> _polygonOffset;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;
    private static delegate* unmanaged<int> _getError;
    private static delegate* unmanaged<void> _finish, _flush;
    private static delegate* unmanaged<int, byte*> _getString;
    private static delegate* unmanaged<int, byte> _isEnabled;

    /// <summary>
    /// True only after a Load that found every entry point. It is false before the first call,
    /// while Load runs and after a failed one.
    /// </summary>
    public static bool Loaded { get; private set; }

    /// <summary>
    /// Native library handles, with 0 meaning not loaded. Load sets _raylib at once, while
    /// PlatformProc opens _platform on first need, so _platform stays 0 if raylib supplies all the
    /// pointers.
    /// </summary>
    private static nint _raylib, _platform;

    /// <summary>
    /// Binds every entry point. Needs a current GL context (after InitWindow); call it again for every new window,
    /// because closing a window can unload the GL library, and the next one may load it at another address.
    /// Returns false if any is missing.
    /// </summary>
    public static bool Load()
    {
        // Lowered before any field is rewritten, so a failed rebind cannot leave the true of an
        // earlier window standing.
        Loaded = false;
        // Forgetting the handle makes PlatformProc open the GL library again for the new window
        // instead of looking names up through the earlier handle.
        _platform = 0;
        // Passing the Raylib_cs assembly makes the search start from where its native library is
        // deployed. If raylib is not found the handle becomes 0, and Resolve then goes straight to
        // the platform's loader.
        try { _raylib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null); } catch (DllNotFoundException) { _raylib = 0; }
        // Names are gathered rather than stopping at the first failure, so a single log line shows
        // everything the driver lacks.
        var missing = new List<string>();
        // Looks up one entry point and notes its name when the result is 0. The zero is still
        // returned and stored, so after a failed Load some fields are bound and others are null.
        nint P(string name)
        {
            nint p = Resolve(name);
            if (p == 0) missing.Add(name);
            return p;
        }
        // To add an entry point, declare its field, assign it here with the same pointer type and
        // the exact GL name, and write a wrapper. The order of these assignments does not matter,
        // as each lookup stands alone.
        _genVertexArrays = (delegate* unmanaged<int, uint*, void>)P("glGenVertexArrays");
        _genBuffers = (delegate* unmanaged<int, uint*, void>)P("glGenBuffers");
        _genTextures = (delegate* unmanaged<int, uint*, void>)P("glGenTextures");
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)P("glGenFramebuffers");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)P("glGenRenderbuffers");
        _deleteVertexArrays = (delegate* unmanaged<int, uint*, void>)P("glDeleteVertexArrays");
        _deleteBuffers = (delegate* unmanaged<int, uint*, void>)P("glDeleteBuffers");
        _deleteTextures = (delegate* unmanaged<int, uint*, void>)P("glDeleteTextures");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)P("glDeleteFramebuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)P("glDeleteRenderbuffers");
        _bindVertexArray = (delegate* unmanaged<uint, void>)P("glBindVertexArray");
        _useProgram = (delegate* unmanaged<uint, void>)P("glUseProgram");
        _deleteShader = (delegate* unmanaged<uint, void>)P("glDeleteShader");
        _deleteProgram = (delegate* unmanaged<uint, void>)P("glDeleteProgram");
        _compileShader = (delegate* unmanaged<uint, void>)P("glCompileShader");
        _linkProgram = (delegate* unmanaged<uint, void>)P("glLinkProgram");
        _bindBuffer = (delegate* unmanaged<int, uint, void>)P("glBindBuffer");
        _bindTexture = (delegate* unmanaged<int, uint, void>)P("glBindTexture");
        _bindFramebuffer = (delegate* unmanaged<int, uint, void>)P("glBindFramebuffer");
        _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)P("glBindRenderbuffer");
        _bufferData = (delegate* unmanaged<int, nint, void*, int, void>)P("glBufferData");
        _bufferSubData = (delegate* unmanaged<int, nint, nint, void*, void>)P("glBufferSubData");
        _vertexAttribPointer = (delegate* unmanaged<uint, int, int, byte, int, nint, void>)P("glVertexAttribPointer");
        _enableVertexAttribArray = (delegate* unmanaged<uint, void>)P("glEnableVertexAttribArray");
        _disableVertexAttribArray = (delegate* unmanaged<uint, void>)P("glDisableVertexAttribArray");
        _vertexAttrib4f = (delegate* unmanaged<uint, float, float, float, float, void>)P("glVertexAttrib4f");
        _drawElements = (delegate* unmanaged<int, int, int, nint, void>)P("glDrawElements");
        _drawElementsBaseVertex = (delegate* unmanaged<int, int, int, nint, int, void>)P("glDrawElementsBaseVertex");
        _drawArrays = (delegate* unmanaged<int, int, int, void>)P("glDrawArrays");
        _createShader = (delegate* unmanaged<int, uint>)P("glCreateShader");
        _createProgram = (delegate* unmanaged<uint>)P("glCreateProgram");
        _shaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)P("glShaderSource");
        _getShaderiv = (delegate* unmanaged<uint, int, int*, void>)P("glGetShaderiv");
        _getProgramiv = (delegate* unmanaged<uint, int, int*, void>)P("glGetProgramiv");
        _getShaderInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)P("glGetShaderInfoLog");
        _getProgramInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)P("glGetProgramInfoLog");
        _attachShader = (delegate* unmanaged<uint, uint, void>)P("glAttachShader");
        _getUniformLocation = (delegate* unmanaged<uint, byte*, int>)P("glGetUniformLocation");
        _bindAttribLocation = (delegate* unmanaged<uint, uint, byte*, void>)P("glBindAttribLocation");
        _uniform1i = (delegate* unmanaged<int, int, void>)P("glUniform1i");
        _uniform1f = (delegate* unmanaged<int, float, void>)P("glUniform1f");
        _uniform2f = (delegate* unmanaged<int, float, float, void>)P("glUniform2f");
        _uniform3f = (delegate* unmanaged<int, float, float, float, void>)P("glUniform3f");
        _uniform4f = (delegate* unmanaged<int, float, float, float, float, void>)P("glUniform4f");
        _uniform3fv = (delegate* unmanaged<int, int, float*, void>)P("glUniform3fv");
        _uniform4fv = (delegate* unmanaged<int, int, float*, void>)P("glUniform4fv");
        _uniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)P("glUniformMatrix4fv");
        _activeTexture = (delegate* unmanaged<int, void>)P("glActiveTexture");
        _generateMipmap = (delegate* unmanaged<int, void>)P("glGenerateMipmap");
        _enable = (delegate* unmanaged<int, void>)P("glEnable");
        _disable = (delegate* unmanaged<int, void>)P("glDisable");
        _clear = (delegate* unmanaged<int, void>)P("glClear");
        _depthFunc = (delegate* unmanaged<int, void>)P("glDepthFunc");
        _cullFace = (delegate* unmanaged<int, void>)P("glCullFace");
        _frontFace = (delegate* unmanaged<int, void>)P("glFrontFace");
        _blendEquation = (delegate* unmanaged<int, void>)P("glBlendEquation");
        _readBuffer = (delegate* unmanaged<int, void>)P("glReadBuffer");
        _drawBuffer = (delegate* unmanaged<int, void>)P("glDrawBuffer");
        _texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)P("glTexImage2D");
        _texSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)P("glTexSubImage2D");
        _texParameteri = (delegate* unmanaged<int, int, int, void>)P("glTexParameteri");
        _texParameterf = (delegate* unmanaged<int, int, float, void>)P("glTexParameterf");
        _framebufferTexture2D = (delegate* unmanaged<int, int, int, uint, int, void>)P("glFramebufferTexture2D");
        _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)P("glFramebufferRenderbuffer");
        _renderbufferStorage = (delegate* unmanaged<int, int, int, int, void>)P("glRenderbufferStorage");
        _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)P("glRenderbufferStorageMultisample");
        _checkFramebufferStatus = (delegate* unmanaged<int, int>)P("glCheckFramebufferStatus");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)P("glBlitFramebuffer");
        _viewport = (delegate* unmanaged<int, int, int, int, void>)P("glViewport");
        _scissor = (delegate* unmanaged<int, int, int, int, void>)P("glScissor");
        _clearColor = (delegate* unmanaged<float, float, float, float, void>)P("glClearColor");
        _clearDepth = (delegate* unmanaged<double, void>)P("glClearDepth");
        _depthMask = (delegate* unmanaged<byte, void>)P("glDepthMask");
        _colorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)P("glColorMask");
        _blendFunc = (delegate* unmanaged<int, int, void>)P("glBlendFunc");
        _pixelStorei = (delegate* unmanaged<int, int, void>)P("glPixelStorei");
        _blendFuncSeparate = (delegate* unmanaged<int, int, int, int, void>)P("glBlendFuncSeparate");
        _polygonOffset = (delegate* unmanaged<float, float, void>)P("glPolygonOffset");
        _getIntegerv = (delegate* unmanaged<int, int*, void>)P("glGetIntegerv");
        _getError = (delegate* unmanaged<int>)P("glGetError");
        _finish = (delegate* unmanaged<void>)P("glFinish");
        _flush = (delegate* unmanaged<void>)P("glFlush");
        _getString = (delegate* unmanaged<int, byte*>)P("glGetString");
        _isEnabled = (delegate* unmanaged<int, byte>)P("glIsEnabled");
        // One missing name fails the whole load, which is why the wrappers can call their pointers
        // without testing them for null.
        if (missing.Count > 0)
        {
            Log.Error("OpenGL entry points missing: " + string.Join(", ", missing));
            return false;
        }
        Loaded = true;
        return true;
    }

    /// <summary>
    /// Returns the address of a GL function, or 0 when neither source has it. For "glClear" it
    /// first looks for raylib's export "glad_glClear", then asks PlatformProc for "glClear" itself.
    /// </summary>
    private static nint Resolve(string name)
    {
        // raylib's glad loader keeps one pointer variable per entry point.
        if (_raylib != 0 && NativeLibrary.TryGetExport(_raylib, "glad_" + name, out nint variable))
        {
            // The export is the address of a variable, not of the function, so it is read once
            // more to get the function's address. The variable is still 0 if glad did not load
            // that function, and the platform lookup gets its turn.
            nint fp = *(nint*)variable;
            if (fp != 0) return fp;
        }
        return PlatformProc(name);
    }

    /// <summary>
    /// Asks the operating system's GL library for a function and returns 0 when the library or the
    /// name is not found. The library handle is kept in _platform for the following names; if
    /// opening failed, the next name tries again.
    /// </summary>
    private static nint PlatformProc(string name)
    {
        // The native lookups read a C string, and GetBytes adds no terminator, so the zero byte is
        // appended by hand.
        byte[] z = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        // Pins the array so the garbage collector cannot move it while native code reads the name.
        fixed (byte* s = z)
        {
            if (OperatingSystem.IsWindows())
            {
                if (_platform == 0) NativeLibrary.TryLoad("opengl32.dll", out _platform);
                if (_platform == 0) return 0;
                // wglGetProcAddress serves functions newer than OpenGL 1.1 and needs a current
                // context, which is why Load must come after the window is open.
                if (NativeLibrary.TryGetExport(_platform, "wglGetProcAddress", out nint wgl))
                {
                    nint p = ((delegate* unmanaged<byte*, nint>)wgl)(s);
                    // Besides 0, some Windows drivers report failure as 1, 2, 3 or -1. Taking one
                    // of these for an address would crash at the first call, so they fall through
                    // to the export lookup.
                    if (p != 0 && p != 1 && p != 2 && p != 3 && p != -1) return p;
                }
                // The old OpenGL 1.1 functions, such as glClear and glDrawArrays, are plain
                // exports of opengl32.dll that wglGetProcAddress does not return.
                return NativeLibrary.TryGetExport(_platform, name, out nint e) ? e : 0;
            }
            if (OperatingSystem.IsMacOS())
            {
                // The macOS framework exports its GL functions directly, so there is no separate
                // address lookup function to go through.
                if (_platform == 0) NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out _platform);
                return _platform != 0 && NativeLibrary.TryGetExport(_platform, name, out nint e) ? e : 0;
            }
            // The versioned name is the one runtime packages install; the bare libGL.so usually
            // comes with development packages and serves as a second try.
            if (_platform == 0 && !NativeLibrary.TryLoad("libGL.so.1", out _platform)) NativeLibrary.TryLoad("libGL.so", out _platform);
            // The ARB name is the one a Linux libGL is required to export. The function it returns
            // is asked for the GL name, and its answer is passed back as it is.
            if (_platform != 0 && NativeLibrary.TryGetExport(_platform, "glXGetProcAddressARB", out nint glx))
                return ((delegate* unmanaged<byte*, nint>)glx)(s);
            return 0;
        }
    }

    // ---- wrappers ----------------------------------------------------------------------------------
    public static uint GenVertexArray() { uint id; _genVertexArrays(1, &id); return id; }
    /// <summary>
    /// The Gen wrappers ask for one name at a time and receive it in a stack variable, which needs
    /// no pinning. For buffers, textures, framebuffers and renderbuffers the name becomes a real
    /// object when it is first bound.
    /// </summary>
    public static uint GenBuffer() { uint id; _genBuffers(1, &id); return id; }
    public static uint GenTexture() { uint id; _genTextures(1, &id); return id; }
    public static uint GenFramebuffer() { uint id; _genFramebuffers(1, &id); return id; }
    public static uint GenRenderbuffer() { uint id; _genRenderbuffers(1, &id); return id; }
    /// <summary>
    /// The Delete wrappers for generated names skip 0, so a field that was never filled can be
    /// passed. They cannot reset the caller's copy of the id, and GL may hand the same number out
    /// again later.
    /// </summary>
    public static void DeleteVertexArray(uint id) { if (id != 0) _deleteVertexArrays(1, &id); }
    public static void DeleteBuffer(uint id) { if (id != 0) _deleteBuffers(1, &id); }
    public static void DeleteTexture(uint id) { if (id != 0) _deleteTextures(1, &id); }
    public static void DeleteFramebuffer(uint id) { if (id != 0) _deleteFramebuffers(1, &id); }
    public static void DeleteRenderbuffer(uint id) { if (id != 0) _deleteRenderbuffers(1, &id); }
    public static void BindVertexArray(uint id) => _bindVertexArray(id);
    public static void UseProgram(uint id) => _useProgram(id);
    /// <summary>
    /// A shader still attached to a program is only marked for deletion and goes when it is
    /// detached or the program is deleted. It can therefore be deleted right after a successful
    /// link.
    /// </summary>
    public static void DeleteShader(uint id) => _deleteShader(id);
    public static void DeleteProgram(uint id) => _deleteProgram(id);
    /// <summary>
    /// Binding 0 unbinds the target. An ELEMENT_ARRAY_BUFFER binding is stored in the current
    /// vertex array, so changing it while one is bound alters that vertex array.
    /// </summary>
    public static void BindBuffer(int target, uint id) => _bindBuffer(target, id);
    public static void BindTexture(int target, uint id) => _bindTexture(target, id);
    /// <summary>
    /// Id 0 selects the default framebuffer, which is the window.
    /// </summary>
    public static void BindFramebuffer(int target, uint id) => _bindFramebuffer(target, id);
    public static void BindRenderbuffer(int target, uint id) => _bindRenderbuffer(target, id);
    /// <summary>
    /// Allocates new storage for the bound buffer and drops its old contents. A null data pointer
    /// reserves size bytes with undefined contents, to be filled later by BufferSubData.
    /// </summary>
    public static void BufferData(int target, nint size, void* data, int usage) => _bufferData(target, size, data, usage);
    /// <summary>
    /// Overwrites part of the existing storage without resizing it; offset + size must stay within
    /// the size given to BufferData. Both are in bytes.
    /// </summary>
    public static void BufferSubData(int target, nint offset, nint size, void* data) => _bufferSubData(target, offset, size, data);
    /// <summary>
    /// Records the buffer bound to ARRAY_BUFFER at this moment in the current vertex array, so bind
    /// both first. The offset and stride are in bytes, and stride 0 means tightly packed. With
    /// normalized true, an UNSIGNED_BYTE of 255 reaches the shader as 1.0.
    /// </summary>
    public static void VertexAttribPointer(uint index, int size, int type, bool normalized, int stride, nint offset)
        => _vertexAttribPointer(index, size, type, normalized ? (byte)1 : (byte)0, stride, offset);
    public static void EnableVertexAttribArray(uint index) => _enableVertexAttribArray(index);
    public static void DisableVertexAttribArray(uint index) => _disableVertexAttribArray(index);
    /// <summary>
    /// Sets the constant that a vertex shader reads for an attribute whose array is disabled. It is
    /// context state, not part of the vertex array, so it carries over to later draws.
    /// </summary>
    public static void VertexAttrib4f(uint index, float x, float y, float z, float w) => _vertexAttrib4f(index, x, y, z, w);
    /// <summary>
    /// The count is in indices but the offset is in bytes: to start at index 6 of an UNSIGNED_SHORT
    /// buffer, pass 12.
    /// </summary>
    public static void DrawElements(int mode, int count, int type, nint offset) => _drawElements(mode, count, type, offset);
    /// <summary>
    /// Adds baseVertex to every index after it is read, so index 5 with a base of 1000 fetches
    /// vertex 1005. Meshes packed into one vertex buffer can thus keep their own indices from zero.
    /// </summary>
    public static void DrawElementsBaseVertex(int mode, int count, int type, nint offset, int baseVertex) => _drawElementsBaseVertex(mode, count, type, offset, baseVertex);
    public static void DrawArrays(int mode, int first, int count) => _drawArrays(mode, first, count);
    public static uint CreateShader(int type) => _createShader(type);
    public static uint CreateProgram() => _createProgram();
    public static void AttachShader(uint program, uint shader) => _attachShader(program, shader);
    public static void CompileShader(uint shader) => _compileShader(shader);
    /// <summary>
    /// Linking fails without an exception; read LINK_STATUS through GetProgram and the reason
    /// through GetProgramInfoLog. CompileShader reports in the same way through the shader queries.
    /// </summary>
    public static void LinkProgram(uint program) => _linkProgram(program);

    /// <summary>
    /// Replaces the shader's source; CompileShader must follow for it to take effect. GL copies the
    /// text during the call, so the array need not stay pinned afterwards.
    /// </summary>
    public static void ShaderSource(uint shader, string source)
    {
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(source);
        fixed (byte* p = bytes)
        {
            // The address of a fixed variable cannot be taken, so the pointer is copied to a local
            // whose address serves as the one-element string array.
            byte* ptr = p;
            // The length is in UTF-8 bytes, which can exceed the string's character count. Because
            // it is passed explicitly, no terminating zero is needed.
            int len = bytes.Length;
            _shaderSource(shader, 1, &ptr, &len);
        }
    }

    /// <summary>
    /// For queries that write a single integer. COMPILE_STATUS gives 1 after a successful compile
    /// and 0 otherwise.
    /// </summary>
    public static int GetShader(uint shader, int pname) { int v; _getShaderiv(shader, pname, &v); return v; }
    public static int GetProgram(uint program, int pname) { int v; _getProgramiv(program, pname, &v); return v; }

    public static string GetShaderInfoLog(uint shader)
    {
        // The reported length includes the terminating zero and is 0 when there is no log. The
        // minimum of 1 keeps the array non-empty, since fixed on an empty array gives a null
        // pointer.
        int len = Math.Max(1, GetShader(shader, INFO_LOG_LENGTH));
        byte[] buf = new byte[len];
        // GL writes to n the characters stored without the terminator, so a log of "ok" has len 3
        // and n 2, and just the two letters are decoded.
        fixed (byte* p = buf) { int n; _getShaderInfoLog(shader, len, &n, p); return System.Text.Encoding.UTF8.GetString(buf, 0, Math.Max(0, n)); }
    }

    public static string GetProgramInfoLog(uint program)
    {
        // Same sizing as in GetShaderInfoLog: terminator included, at least one byte.
        int len = Math.Max(1, GetProgram(program, INFO_LOG_LENGTH));
        byte[] buf = new byte[len];
        fixed (byte* p = buf) { int n; _getProgramInfoLog(program, len, &n, p); return System.Text.Encoding.UTF8.GetString(buf, 0, Math.Max(0, n)); }
    }

    /// <summary>
    /// The program must be linked first, and linking it again can change its locations. A name that
    /// is not an active uniform, including one the shader compiler dropped as unused, gives -1,
    /// which the Uniform wrappers then skip.
    /// </summary>
    public static int GetUniformLocation(uint program, string name)
    {
        byte[] z = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = z) return _getUniformLocation(program, p);
    }

    /// <summary>
    /// Takes effect at the next LinkProgram, so call it between creating the program and linking
    /// it.
    /// </summary>
    public static void BindAttribLocation(uint program, uint index, string name)
    {
        byte[] z = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = z) _bindAttribLocation(program, index, p);
    }

    /// <summary>
    /// The Uniform wrappers write to the program made current by UseProgram. A negative location is
    /// skipped, so callers need not test whether a shader variant has the uniform. For a sampler, v
    /// is the plain unit number, 3 and not TEXTURE0 + 3.
    /// </summary>
    public static void Uniform1i(int loc, int v) { if (loc >= 0) _uniform1i(loc, v); }
    public static void Uniform1f(int loc, float v) { if (loc >= 0) _uniform1f(loc, v); }
    public static void Uniform2f(int loc, float x, float y) { if (loc >= 0) _uniform2f(loc, x, y); }
    public static void Uniform3f(int loc, float x, float y, float z) { if (loc >= 0) _uniform3f(loc, x, y, z); }
    public static void Uniform4f(int loc, float x, float y, float z, float w) { if (loc >= 0) _uniform4f(loc, x, y, z, w); }
    public static void Uniform3fv(int loc, int count, float* v) { if (loc >= 0 && count > 0) _uniform3fv(loc, count, v); }
    /// <summary>
    /// The count is in vectors, not floats: FrameLighting.UploadLamps with 8 slots makes GL read 32
    /// floats from v. Uniform3fv reads three per vector. The memory must be pinned for the duration
    /// of the call.
    /// </summary>
    public static void Uniform4fv(int loc, int count, float* v) { if (loc >= 0 && count > 0) _uniform4fv(loc, count, v); }

    public static void UniformMatrix4(int loc, in System.Numerics.Matrix4x4 m)
    {
        if (loc < 0) return;
        // A row-vector System.Numerics matrix laid out row by row is the column-major GL matrix of the
        // same transform for column vectors, so it goes up untransposed.
        fixed (System.Numerics.Matrix4x4* p = &m) _uniformMatrix4fv(loc, 1, 0, (float*)p);
    }

    public static void ActiveTexture(int unit) => _activeTexture(unit);
    /// <summary>
    /// Builds the smaller levels from the base level of the bound texture, so call it after the
    /// image is uploaded and again when the image changes.
    /// </summary>
    public static void GenerateMipmap(int target) => _generateMipmap(target);
    public static void Enable(int cap) => _enable(cap);
    public static void Disable(int cap) => _disable(cap);
    public static bool IsEnabled(int cap) => _isEnabled(cap) != 0;
    /// <summary>
    /// The mask combines the _BUFFER_BIT constants with OR. Clearing obeys the scissor rectangle
    /// and the write masks, so after DepthMask(false) the depth buffer keeps its contents.
    /// </summary>
    public static void Clear(int mask) => _clear(mask);
    public static void DepthFunc(int f) => _depthFunc(f);
    public static void CullFace(int f) => _cullFace(f);
    public static void FrontFace(int f) => _frontFace(f);
    public static void BlendEquation(int e) => _blendEquation(e);
    /// <summary>
    /// The read and draw buffer choices are stored in the bound framebuffer, not in the context, so
    /// bind the right framebuffer first.
    /// </summary>
    public static void ReadBuffer(int b) => _readBuffer(b);
    public static void DrawBuffer(int b) => _drawBuffer(b);
    /// <summary>
    /// The internalFormat says how GL stores the texels, while format and type describe the memory
    /// at data. Null data allocates the level without filling it, and border must be 0.
    /// </summary>
    public static void TexImage2D(int target, int level, int internalFormat, int w, int h, int border, int format, int type, void* data)
        => _texImage2D(target, level, internalFormat, w, h, border, format, type, data);
    /// <summary>
    /// Changes a rectangle inside a level that TexImage2D has already allocated; x + w and y + h
    /// must not pass its edges.
    /// </summary>
    public static void TexSubImage2D(int target, int level, int x, int y, int w, int h, int format, int type, void* data)
        => _texSubImage2D(target, level, x, y, w, h, format, type, data);
    public static void TexParameteri(int target, int pname, int v) => _texParameteri(target, pname, v);
    public static void TexParameterf(int target, int pname, float v) => _texParameterf(target, pname, v);
    public static void FramebufferTexture2D(int target, int attachment, int texTarget, uint tex, int level) => _framebufferTexture2D(target, attachment, texTarget, tex, level);
    public static void FramebufferRenderbuffer(int target, int attachment, int rbTarget, uint rb) => _framebufferRenderbuffer(target, attachment, rbTarget, rb);
    public static void RenderbufferStorage(int target, int format, int w, int h) => _renderbufferStorage(target, format, w, h);
    /// <summary>
    /// The sample count may not exceed MAX_SAMPLES, and the attachments of one framebuffer must
    /// agree on it, or CheckFramebufferStatus will not return FRAMEBUFFER_COMPLETE.
    /// </summary>
    public static void RenderbufferStorageMultisample(int target, int samples, int format, int w, int h) => _renderbufferStorageMultisample(target, samples, format, w, h);
    public static int CheckFramebufferStatus(int target) => _checkFramebufferStatus(target);
    /// <summary>
    /// Takes opposite corners, not widths and heights, and copies from the READ_FRAMEBUFFER binding
    /// to the DRAW_FRAMEBUFFER one. Copying depth requires NEAREST, and resolving a multisampled
    /// source requires both rectangles to have the same size.
    /// </summary>
    public static void BlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, int mask, int filter)
        => _blitFramebuffer(sx0, sy0, sx1, sy1, dx0, dy0, dx1, dy1, mask, filter);
    /// <summary>
    /// GL measures viewport and scissor rectangles in pixels from the bottom left corner, not the
    /// top left.
    /// </summary>
    public static void Viewport(int x, int y, int w, int h) => _viewport(x, y, w, h);
    public static void Scissor(int x, int y, int w, int h) => _scissor(x, y, w, h);
    public static void ClearColor(float r, float g, float b, float a) => _clearColor(r, g, b, a);
    public static void ClearDepth(double d) => _clearDepth(d);
    public static void DepthMask(bool on) => _depthMask(on ? (byte)1 : (byte)0);
    public static void ColorMask(bool r, bool g, bool b, bool a) => _colorMask(r ? (byte)1 : (byte)0, g ? (byte)1 : (byte)0, b ? (byte)1 : (byte)0, a ? (byte)1 : (byte)0);
    public static void BlendFunc(int s, int d) => _blendFunc(s, d);
    public static void BlendFuncSeparate(int sc, int dc, int sa, int da) => _blendFuncSeparate(sc, dc, sa, da);
    /// <summary>
    /// With UNPACK_ALIGNMENT at its default of 4, GL expects each uploaded row to start on a
    /// multiple of four bytes. An RGB row three texels wide has 9 bytes and is read as 12, so
    /// tightly packed rows need an alignment of 1.
    /// </summary>
    public static void PixelStorei(int p, int v) => _pixelStorei(p, v);
    /// <summary>
    /// The factor f scales with the polygon's depth slope and u counts the smallest resolvable
    /// depth steps; positive values push surfaces away under the usual depth range.
    /// </summary>
    public static void PolygonOffset(float f, float u) => _polygonOffset(f, u);
    /// <summary>
    /// Starts from 0 because GL leaves the variable untouched when it rejects the query.
    /// </summary>
    public static int GetInteger(int pname) { int v = 0; _getIntegerv(pname, &v); return v; }
    /// <summary>
    /// The caller must provide room for as many integers as the query returns, for example four for
    /// VIEWPORT.
    /// </summary>
    public static void GetIntegerv(int pname, int* v) => _getIntegerv(pname, v);
    /// <summary>
    /// Returns one recorded error and clears it, with 0 meaning none. An error may stem from a much
    /// earlier call, so read until 0 before testing a particular one.
    /// </summary>
    public static int GetError() => _getError();
    /// <summary>
    /// Blocks until the GPU has completed the commands given so far, whereas Flush only makes sure
    /// they are sent and returns without waiting.
    /// </summary>
    public static void Finish() => _finish();
    public static void Flush() => _flush();

    public static string GetString(int name)
    {
        // The driver owns this text, so it is copied into a managed string and not freed. A null
        // pointer, which GL returns on an error, becomes an empty string.
        byte* s = _getString(name);
        return s == null ? "" : Marshal.PtrToStringAnsi((nint)s) ?? "";
    }
}
