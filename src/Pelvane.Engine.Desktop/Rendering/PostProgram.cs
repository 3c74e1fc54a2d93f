/*
 * Builds one full-screen pass from the shared full-screen vertex shader and a given fragment
 * shader, and looks its uniform locations up once, in the constructor, so passes can set them by
 * field.
 */
namespace Pelvane.Engine.Desktop;

/// <summary>A full-screen pass (sky, bloom steps, composite) with the uniforms those passes use.</summary>
internal sealed class PostProgram : GlProgram
{
    public readonly int Texel, Threshold, Weight, Params, Depth, FogParams, FogColor, Output, BloomRects, BloomRectCount, BloomWeights;

    public PostProgram(string name, string fragment, string defines = "") : base(name, ShaderSources.FullScreenVertex, ShaderSources.WithCommon(fragment), defines)
    {
        BloomRects = Loc("u_bloomRects");
        BloomRectCount = Loc("u_bloomRectCount");
        BloomWeights = Loc("u_bloomWeights");
        Texel = Loc("u_texel");
        Threshold = Loc("u_threshold");
        Weight = Loc("u_weight");
        Params = Loc("u_params");
        Depth = Loc("u_depth");
        FogParams = Loc("u_fogParams");
        FogColor = Loc("u_fogColor");
        Output = Loc("u_output");
        // u_src and u_scene share unit 0, and u_bloom and u_bloom1 share unit 1, so a shader uses
        // one name of each pair.
        Sampler("u_src", 0);
        Sampler("u_scene", 0);
        Sampler("u_bloom", 1);
        Sampler("u_bloom1", 1);
        Sampler("u_bloom2", 2);
    }
}
