/*
 * Builds a GL program from vertex and fragment source plus a block of defines, all inside the
 * constructor. Each source gets the defines injected, both stages are compiled, then linked.
 * Failure throws nothing: it is logged and leaves Id at 0, which Valid reports and Loc and Sampler
 * tolerate. A current GL context is needed from construction through Dispose.
 */
namespace Pelvane.Engine.Desktop;

/// <summary>A linked GLSL program with its uniform locations looked up once.</summary>
internal class GlProgram : IDisposable
{
    public uint Id { get; private set; }
    public string Name { get; }

    /// <summary>Programs linked so far in this process (variants are compiled on first use).</summary>
    public static int LinkedCount { get; private set; }

    protected GlProgram(string name, string vertexSource, string fragmentSource, string defines)
    {
        Name = name;
        // Counted before Link runs, so a failed build counts too.
        LinkedCount++;
        Id = Link(name, Inject(vertexSource, defines), Inject(fragmentSource, defines));
    }

    public bool Valid => Id != 0;

    /// <summary>
    /// Asks GL on every call; -1 also means the linked program has no such active uniform.
    /// </summary>
    public int Loc(string uniform) => Id == 0 ? -1 : GL.GetUniformLocation(Id, uniform);

    /// <summary>Points a sampler uniform at a texture unit (once, after linking).</summary>
    protected void Sampler(string uniform, int unit)
    {
        int loc = Loc(uniform);
        if (loc < 0) return;
        // Uniform1i writes to the program in use, so this one must be bound first.
        GL.UseProgram(Id);
        GL.Uniform1i(loc, unit);
        GL.UseProgram(0);
    }

    private static string Inject(string source, string defines)
    {
        // The "#version" line must stay first; defines go right after it.
        int nl = source.IndexOf('\n');
        // With "#version 330\n" nl is 12, so the first 13 characters stay ahead of the defines.
        // Defines must end in a newline or they run into the next source line.
        return source[..(nl + 1)] + defines + source[(nl + 1)..];
    }

    private static uint Link(string name, string vs, string fs)
    {
        uint v = Compile(name, GL.VERTEX_SHADER, vs), f = Compile(name, GL.FRAGMENT_SHADER, fs);
        if (v == 0 || f == 0)
        {
            if (v != 0) GL.DeleteShader(v);
            if (f != 0) GL.DeleteShader(f);
            return 0;
        }
        uint p = GL.CreateProgram();
        GL.AttachShader(p, v);
        GL.AttachShader(p, f);
        // Attribute locations take effect only at link time, so these must precede LinkProgram.
        GL.BindAttribLocation(p, 0, "a_position");
        GL.BindAttribLocation(p, 1, "a_normal");
        GL.BindAttribLocation(p, 2, "a_uv");
        GL.BindAttribLocation(p, 3, "a_color");
        GL.BindAttribLocation(p, 4, "a_extra");
        GL.LinkProgram(p);
        // GL keeps attached shaders alive until the program is deleted.
        GL.DeleteShader(v);
        GL.DeleteShader(f);
        if (GL.GetProgram(p, GL.LINK_STATUS) == 0)
        {
            Log.Error($"renderer: shader '{name}' failed to link: {GL.GetProgramInfoLog(p)}");
            GL.DeleteProgram(p);
            return 0;
        }
        return p;
    }

    private static uint Compile(string name, int type, string source)
    {
        uint s = GL.CreateShader(type);
        GL.ShaderSource(s, source);
        GL.CompileShader(s);
        if (GL.GetShader(s, GL.COMPILE_STATUS) == 0)
        {
            Log.Error($"renderer: {(type == GL.VERTEX_SHADER ? "vertex" : "fragment")} shader '{name}' failed to compile: {GL.GetShaderInfoLog(s)}");
            GL.DeleteShader(s);
            return 0;
        }
        return s;
    }

    public void Dispose()
    {
        if (Id != 0) GL.DeleteProgram(Id);
        // Zero makes a second Dispose harmless.
        Id = 0;
    }
}
