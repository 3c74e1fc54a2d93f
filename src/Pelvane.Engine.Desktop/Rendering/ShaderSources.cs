namespace Pelvane.Engine.Desktop;

/// <summary>
/// The GLSL 330 sources of the renderer. Surfaces are lit in world space (the game's left-handed frame: dot
/// products do not care); matrices arrive as System.Numerics row-vector matrices, which GL reads as the
/// column-vector matrices of the same transforms.
/// </summary>
internal static partial class ShaderSources
{
    /// <summary>Fog and the final colour (exposure, tone map), shared by every scene shader.</summary>
    public const string Common = """
        #ifndef FOG_MODE
        #define FOG_MODE 0
        #endif
        uniform vec4 u_fogParams;   // y density, z start, w end
        uniform vec3 u_fogColor;
        uniform vec2 u_output;      // x exposure
        float fogFactor(float dist)
        {
        #if FOG_MODE == 1
            return clamp((u_fogParams.w - dist) / max(u_fogParams.w - u_fogParams.z, 1e-3), 0.0, 1.0);
        #elif FOG_MODE == 2
            return exp(-u_fogParams.y * dist);
        #elif FOG_MODE == 3
            float d = u_fogParams.y * dist;
            return exp(-d * d);
        #else
            return 1.0;
        #endif
        }
        vec3 tonemap(vec3 c)
        {
            // A gentle filmic curve: a slight toe, straight through the mid-tones, then a soft rational shoulder
            // that reaches white only far above 1 (no exp, so it stays cheap per pixel).
            c = max(c * u_output.x, 0.0);
            c = mix(c * c / (c + 0.02), c, clamp(c * 12.0, 0.0, 1.0));
            const float k = 0.62;
            vec3 over = max(c - k, 0.0);
            return min(c, vec3(k)) + over / (1.0 + over / (1.0 - k));
        }
        vec4 finalColor(vec3 c, float a)
        {
        #ifdef TONEMAP
            return vec4(tonemap(c), a);
        #else
            return vec4(c, a);
        #endif
        }
        """;

    /// <summary>A triangle that covers the viewport; <c>v_ndc</c> is the position in normalised device coordinates.</summary>
    public const string FullScreenVertex = """
        #version 330 core
        out vec2 v_ndc;
        out vec2 v_uv;
        uniform float u_depth;
        void main()
        {
            vec2 p = vec2(float((gl_VertexID & 1) << 2) - 1.0, float((gl_VertexID & 2) << 1) - 1.0);
            v_ndc = p;
            v_uv = p * 0.5 + 0.5;
            gl_Position = vec4(p, u_depth, 1.0);
        }
        """;

    /// <summary>A source with the shared chunk put in place of its <c>//COMMON</c> marker.</summary>
    public static string WithCommon(string source) => source.Replace("//COMMON", Common);
}
