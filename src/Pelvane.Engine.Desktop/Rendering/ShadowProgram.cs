namespace Pelvane.Engine.Desktop;

/// <summary>The depth-only shader of the sun's shadow map (optionally alpha tested).</summary>
internal sealed class ShadowProgram : GlProgram
{
    public readonly int Model, ViewProj, Color;

    public ShadowProgram(string name, string defines) : base(name, ShaderSources.ShadowVertex, ShaderSources.ShadowFragment, defines)
    {
        Model = Loc("u_model");
        ViewProj = Loc("u_viewProj");
        Color = Loc("u_color");
        Sampler("u_mainTex", 0);
    }
}
