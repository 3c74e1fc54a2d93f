/*
 * Turns the rendered HDR frame into the window image with fragment shaders that expect v_uv to run
 * from 0 to 1 across the target, as FullScreenVertex supplies it. The bright pass writes half
 * resolution, the downsampling shader feeds the smaller levels, and the combine shader sums three
 * of them into the texture that Present samples as u_bloom, so each pass needs the one before it
 * finished. Present alone calls tonemap, so its source must go through WithCommon before
 * compiling. Its SCALED, FXAA and BLOOM branches exist only when those symbols are defined, and
 * where bloom rectangles overlap, the later one decides.
 */
namespace Pelvane.Engine.Desktop;

// Bloom and the final pass to the window.
internal static partial class ShaderSources
{
    /// <summary>Bright-pass and first downsample (full resolution to half) with a soft threshold.</summary>
    public const string BloomPrefilter = """
        #version 330 core
        in vec2 v_uv;
        uniform sampler2D u_src;
        uniform vec2 u_texel;        // source texel size
        uniform vec4 u_threshold;    // x threshold, y knee, z exposure
        out vec4 o_color;
        void main()
        {
            vec3 c = texture(u_src, v_uv + u_texel * vec2(-1.0, -1.0)).rgb
                   + texture(u_src, v_uv + u_texel * vec2(1.0, -1.0)).rgb
                   + texture(u_src, v_uv + u_texel * vec2(-1.0, 1.0)).rgb
                   + texture(u_src, v_uv + u_texel * vec2(1.0, 1.0)).rgb;
            c = min(c * 0.25 * u_threshold.z, vec3(64.0));
            float br = max(c.r, max(c.g, c.b));
            float knee = u_threshold.y;
            float soft = clamp(br - u_threshold.x + knee, 0.0, 2.0 * knee);
            soft = soft * soft / (4.0 * knee + 1e-4);
            float contrib = max(soft, br - u_threshold.x) / max(br, 1e-4);
            o_color = vec4(c * contrib, 1.0);
        }
        """;

    /// <summary>
    /// Blurs while shrinking, so that the glow spreads wider at each level. The centre tap counts
    /// four times and the four diagonal taps once each, a total of 8 that the factor 0.125 brings
    /// back to 1: a flat area of 2.0 sums to 16 and comes out as 2.0. Change a weight and that
    /// factor must change too, or the glow gains or loses brightness with every level. When halving
    /// with linear filtering and u_texel set to the source's texel size, each tap lands on a corner
    /// shared by four texels, so five fetches cover a 4×4 block.
    /// </summary>
    public const string BloomDown = """
        #version 330 core
        in vec2 v_uv;
        uniform sampler2D u_src;
        uniform vec2 u_texel;
        out vec4 o_color;
        void main()
        {
            vec3 c = texture(u_src, v_uv).rgb * 4.0
                   + texture(u_src, v_uv + u_texel * vec2(-1.0, -1.0)).rgb
                   + texture(u_src, v_uv + u_texel * vec2(1.0, -1.0)).rgb
                   + texture(u_src, v_uv + u_texel * vec2(-1.0, 1.0)).rgb
                   + texture(u_src, v_uv + u_texel * vec2(1.0, 1.0)).rgb;
            o_color = vec4(c * 0.125, 1.0);
        }
        """;

    /// <summary>The frame to the window: optional FXAA, the glow inside the bloom rectangles, exposure and tone map.</summary>
    public const string Present = """
        #version 330 core
        in vec2 v_uv;
        uniform sampler2D u_scene;
        uniform sampler2D u_bloom;   // the summed glow at 1/4 of the frame target
        uniform vec2 u_texel;        // scene texel size
        uniform vec4 u_bloomRects[4];// pixel rectangles x0 y0 x1 y1 with glow; negated: cut out
        uniform int u_bloomRectCount;
        out vec4 o_color;
        //COMMON
        float luma(vec3 c) { float l = dot(c, vec3(0.299, 0.587, 0.114)); return l / (1.0 + l); }
        float rectMask(float m, vec2 p, vec4 r, int i)
        {
            if (i >= u_bloomRectCount) return m;
            bool cut = r.x < 0.0;
            vec2 q = cut ? -p : p;
            bool inside = q.x >= r.x && q.y >= r.y && q.x < r.z && q.y < r.w;
            return inside ? (cut ? 0.0 : 1.0) : m;
        }
        void main()
        {
        #ifdef SCALED
            // The frame target is smaller than the window: bilinear taps scale it up.
            vec3 c = texture(u_scene, v_uv).rgb;
            #define TAP(dx, dy) texture(u_scene, v_uv + vec2(dx, dy) * u_texel).rgb
        #else
            // Same size: whole-texel taps fetch without filtering.
            ivec2 ip = ivec2(gl_FragCoord.xy);
            ivec2 hi = textureSize(u_scene, 0) - 1;
            vec3 c = texelFetch(u_scene, ip, 0).rgb;
            #define TAP(dx, dy) texelFetch(u_scene, clamp(ip + ivec2(dx, dy), ivec2(0), hi), 0).rgb
        #endif
        #ifdef FXAA
            {
                // FXAA (console variant), luma from a Reinhard curve of the HDR colour.
                vec3 nw = TAP(-1, -1);
                vec3 ne = TAP(1, -1);
                vec3 sw = TAP(-1, 1);
                vec3 se = TAP(1, 1);
                float lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se), lm = luma(c);
                float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
                float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
                if (lmax - lmin > max(0.03, lmax * 0.1))
                {
                    vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
                    float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
                    float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
                    dir = clamp(dir * rcp, -8.0, 8.0) * u_texel;
                    // Two taps along the edge (the inner pair of console FXAA); the outer pair is left out for speed.
                    c = 0.5 * (texture(u_scene, v_uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(u_scene, v_uv + dir * (2.0 / 3.0 - 0.5)).rgb);
                }
            }
        #endif
        #ifdef BLOOM
            {
                vec2 p = gl_FragCoord.xy;
                float m = 0.0;
                m = rectMask(m, p, u_bloomRects[0], 0);
                m = rectMask(m, p, u_bloomRects[1], 1);
                m = rectMask(m, p, u_bloomRects[2], 2);
                m = rectMask(m, p, u_bloomRects[3], 3);
                c += texture(u_bloom, v_uv).rgb * m;
            }
        #endif
            o_color = vec4(tonemap(c), 1.0);
        }
        """;

    /// <summary>A kept picture put back into its viewport as it was drawn.</summary>
    public const string Copy = """
        #version 330 core
        in vec2 v_uv;
        uniform sampler2D u_src;
        out vec4 o_color;
        void main()
        {
            o_color = vec4(texture(u_src, v_uv).rgb, 1.0);
        }
        """;

    /// <summary>Sums the three glow levels (1/4, 1/8, 1/16) with their weights into one 1/4-resolution image.</summary>
    public const string BloomCombine = """
        #version 330 core
        in vec2 v_uv;
        uniform sampler2D u_src;     // 1/4
        uniform sampler2D u_bloom1;  // 1/8
        uniform sampler2D u_bloom2;  // 1/16
        uniform vec2 u_texel;        // texel of the 1/16 level
        uniform vec4 u_bloomWeights;
        out vec4 o_color;
        void main()
        {
            vec3 wide = texture(u_bloom2, v_uv + vec2(-0.5, -0.5) * u_texel).rgb + texture(u_bloom2, v_uv + vec2(0.5, -0.5) * u_texel).rgb
                      + texture(u_bloom2, v_uv + vec2(-0.5, 0.5) * u_texel).rgb + texture(u_bloom2, v_uv + vec2(0.5, 0.5) * u_texel).rgb;
            vec3 c = texture(u_src, v_uv).rgb * u_bloomWeights.x + texture(u_bloom1, v_uv).rgb * u_bloomWeights.y + wide * (0.25 * u_bloomWeights.z);
            o_color = vec4(c, 1.0);
        }
        """;
}
