namespace Pelvane.Engine.Desktop;

/// <summary>
/// The GLSL 330 sources of the renderer. Surfaces are lit in world space (the game's left-handed frame: dot
/// products do not care); matrices arrive as System.Numerics row-vector matrices, which GL reads as the
/// column-vector matrices of the same transforms.
/// </summary>
internal static class ShaderSources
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

    public const string SurfaceVertex = """
        #version 330 core
        layout(location = 0) in vec3 a_position;
        layout(location = 1) in vec3 a_normal;
        layout(location = 2) in vec2 a_uv;
        layout(location = 3) in vec4 a_color;
        uniform mat4 u_model;
        uniform mat4 u_viewProj;
        out vec3 v_worldPos;
        out vec3 v_normal;
        out vec2 v_uv;
        out vec4 v_color;
        #ifdef SHADOWS
        uniform mat4 u_shadowMatrix;
        uniform vec4 u_shadowParams;  // z normal offset (m)
        uniform vec3 u_sunDir;
        out vec3 v_shadow;
        #endif
        void main()
        {
            vec4 wp = u_model * vec4(a_position, 1.0);
            mat3 m = mat3(u_model);
            // Inverse transpose from the cofactors, signed so mirrored objects keep outward normals.
            vec3 c0 = cross(m[1], m[2]), c1 = cross(m[2], m[0]), c2 = cross(m[0], m[1]);
            float det = dot(m[0], c0);
            v_normal = mat3(c0, c1, c2) * a_normal * (det < 0.0 ? -1.0 : 1.0);
            v_worldPos = wp.xyz;
        #ifdef SHADOWS
            // Shadow-map coordinates, pushed off the surface along its normal (more so where the sun grazes it).
            vec3 nn = normalize(v_normal);
            float ndl = dot(nn, u_sunDir);
            v_shadow = (u_shadowMatrix * vec4(wp.xyz + nn * (u_shadowParams.z * (1.5 - abs(ndl))), 1.0)).xyz;
        #endif
            v_uv = a_uv;
            v_color = a_color;
            gl_Position = u_viewProj * wp;
        }
        """;

    public const string SurfaceFragment = """
        #version 330 core
        in vec3 v_worldPos;
        in vec3 v_normal;
        in vec2 v_uv;
        in vec4 v_color;
        uniform vec4 u_color;
        uniform vec3 u_emission;
        uniform vec4 u_material;    // x glossiness, y alpha cut-off, z blend mode
        uniform sampler2D u_mainTex;
        uniform sampler2D u_emissionMap;
        uniform vec3 u_camPos;
        uniform vec3 u_sunDir;      // towards the sun
        uniform vec3 u_sunColor;    // colour × intensity
        uniform vec3 u_ambientSky;
        uniform vec3 u_ambientGround;
        #ifndef LAMPS
        #define LAMPS 0
        #endif
        #if LAMPS > 0
        uniform vec4 u_lightPos[LAMPS];   // xyz position, w 1/range
        uniform vec4 u_lightColor[LAMPS]; // rgb colour × intensity, w spot scale
        uniform vec4 u_lightDir[LAMPS];   // xyz spot direction, w spot offset
        #endif
        uniform sampler2DShadow u_shadowMap;
        uniform vec4 u_shadowParams;  // x on, y texel size (uv), z normal offset (m), w strength
        uniform vec4 u_shadowSphere;  // xyz centre, w radius
        out vec4 o_color;
        //COMMON

        #ifdef SHADOWS
        in vec3 v_shadow;
        #endif
        float shadowTerm(vec3 wp)
        {
        #ifdef SHADOWS
            vec3 s = v_shadow;
            float outside = (s.x <= 0.0 || s.y <= 0.0 || s.x >= 1.0 || s.y >= 1.0 || s.z >= 1.0) ? 1.0 : 0.0;
            float t = u_shadowParams.y;
        #if SHADOW_TAPS == 1
            float sum = 4.0 * texture(u_shadowMap, s);
        #elif SHADOW_TAPS == 2
            float sum = 2.0 * (texture(u_shadowMap, vec3(s.xy + vec2(-0.5, -0.25) * t, s.z))
                             + texture(u_shadowMap, vec3(s.xy + vec2(0.5, 0.25) * t, s.z)));
        #else
            float sum = texture(u_shadowMap, vec3(s.xy + vec2(-0.7, -0.3) * t, s.z))
                      + texture(u_shadowMap, vec3(s.xy + vec2(0.3, -0.7) * t, s.z))
                      + texture(u_shadowMap, vec3(s.xy + vec2(0.7, 0.3) * t, s.z))
                      + texture(u_shadowMap, vec3(s.xy + vec2(-0.3, 0.7) * t, s.z));
        #endif
            float d = length(wp - u_shadowSphere.xyz) / u_shadowSphere.w;
            float fade = max(clamp((d - 0.8) * 5.0, 0.0, 1.0), outside);
            return mix(mix(1.0, sum * 0.25, u_shadowParams.w), 1.0, fade);
        #else
            return 1.0;
        #endif
        }

        void main()
        {
        #ifdef MAIN_TEX
            vec4 base = texture(u_mainTex, v_uv) * u_color * v_color;
        #else
            vec4 base = u_color * v_color;
        #endif
        #ifdef ALPHA_TEST
            if (base.a < 0.5) discard;
        #endif
            vec3 toCam = u_camPos - v_worldPos;
            float dist = length(toCam);
        #ifdef EMISSION_MAP
            vec3 emission = u_emission * texture(u_emissionMap, v_uv).rgb;
        #else
            vec3 emission = u_emission;
        #endif
        #ifdef UNLIT
            vec3 col = base.rgb + emission;
        #else
            vec3 n = normalize(v_normal);
            if (!gl_FrontFacing) n = -n;
            vec3 V = toCam / max(dist, 1e-4);
            float gloss = clamp(u_material.x, 0.0, 1.0);
            // Normalised Blinn-Phong with Schlick's Fresnel (F0 of a dielectric); matte surfaces (low gloss) keep
            // only a faint, broad sheen.
            float specPow = exp2(3.0 + gloss * 8.0);
            float specNorm = (specPow + 8.0) * (0.04 / 25.13) * gloss * gloss;
            float ndl = dot(n, u_sunDir);
        #ifdef SHADOWS
            float sh = shadowTerm(v_worldPos);
        #else
            float sh = 1.0;
        #endif
            float wrap = clamp((ndl + 0.2) * (1.0 / 1.2), 0.0, 1.0);
            vec3 diffuse = u_sunColor * (wrap * sh);
        #ifdef SPECULAR
            vec3 hs = normalize(u_sunDir + V);
            float fres = 1.0 + 24.0 * pow(1.0 - clamp(dot(V, hs), 0.0, 1.0), 5.0);
            vec3 specular = u_sunColor * (pow(max(dot(n, hs), 0.0), specPow) * specNorm * fres * sh * clamp(ndl * 4.0, 0.0, 1.0));
        #else
            vec3 specular = vec3(0.0);
        #endif
            vec3 ambient = mix(u_ambientGround, u_ambientSky, n.y * 0.5 + 0.5);
            vec3 lamps = vec3(0.0);
        #if LAMPS > 0
            for (int i = 0; i < LAMPS; i++)
            {
                vec3 d = u_lightPos[i].xyz - v_worldPos;
                float dd = dot(d, d);
                float r = min(dd * u_lightPos[i].w * u_lightPos[i].w, 1.0);
                vec3 L = d * inversesqrt(max(dd, 1e-6));
                float win = 1.0 - r;
                float att = win * win / (1.0 + 8.0 * r);
                float spot = clamp(dot(-L, u_lightDir[i].xyz) * u_lightColor[i].w + u_lightDir[i].w, 0.0, 1.0);
                vec3 c = u_lightColor[i].rgb * (att * spot * spot);
                float nl = dot(n, L);
                // Lamps wrap further than the sun, so a beam grazing the road still leaves a pool of light.
                lamps += c * clamp(nl * 0.7 + 0.3, 0.0, 1.0) * step(-0.3, nl);
        #ifdef SPECULAR
                vec3 hl = normalize(L + V);
                specular += c * (pow(max(dot(n, hl), 0.0), specPow) * specNorm * step(0.0, nl));
        #endif
            }
        #endif
            vec3 col = base.rgb * (ambient + diffuse + lamps) + specular + emission;
        #endif
            float blend = u_material.z;
        #if FOG_MODE != 0
            float f = fogFactor(dist);
            // Additive surfaces fade out instead of turning the fog colour.
            col = (blend > 1.5 && blend < 2.5) ? col * f : mix(u_fogColor, col, f);
        #endif
            float alpha = (blend < 0.5 || blend > 2.5) ? 1.0 : base.a;
            o_color = finalColor(col, alpha);
        }
        """;

    public const string ShadowVertex = """
        #version 330 core
        layout(location = 0) in vec3 a_position;
        layout(location = 2) in vec2 a_uv;
        layout(location = 3) in vec4 a_color;
        uniform mat4 u_model;
        uniform mat4 u_viewProj;
        out vec2 v_uv;
        out float v_alpha;
        void main()
        {
            v_uv = a_uv;
            v_alpha = a_color.a;
            gl_Position = u_viewProj * (u_model * vec4(a_position, 1.0));
        }
        """;

    public const string ShadowFragment = """
        #version 330 core
        in vec2 v_uv;
        in float v_alpha;
        uniform sampler2D u_mainTex;
        uniform vec4 u_color;
        out vec4 o_color;
        void main()
        {
        #ifdef ALPHA_TEST
            if (texture(u_mainTex, v_uv).a * u_color.a * v_alpha < 0.5) discard;
        #endif
            o_color = vec4(1.0);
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

    public const string SkyFragment = """
        #version 330 core
        in vec2 v_ndc;
        uniform mat4 u_invViewProj;
        uniform vec3 u_camPos;
        uniform vec3 u_zenith;
        uniform vec3 u_horizon;
        uniform vec3 u_ground;
        uniform vec3 u_sunDir;       // towards the sun
        uniform vec3 u_sunColor;     // disc and glow colour
        uniform vec4 u_sunParams;    // x cos(disc radius), y visible (0..1), z glow strength, w light intensity
        uniform vec4 u_skyParams;    // x stars, y clouds, z moon, w time (s)
        uniform vec3 u_cloudColor;
        uniform vec3 u_cloudLit;     // light on the clouds (sun + ambient)
        uniform vec3 u_cloudShade;   // cloud undersides
        uniform sampler2D u_noise;
        uniform vec2 u_fogSky;       // x on (0..1), y height of the fog band (in sin(elevation))
        out vec4 o_color;
        //COMMON

        float hash13(vec3 p)
        {
            p = fract(p * 0.1031);
            p += dot(p, p.zyx + 31.32);
            return fract((p.x + p.y) * p.z);
        }

        void main()
        {
            vec4 w = u_invViewProj * vec4(v_ndc, 1.0, 1.0);
            vec3 d = normalize(w.xyz / w.w - u_camPos);
            float h = d.y;
            vec3 col;
            if (h >= 0.0)
            {
                float t = pow(h, 0.45);
                col = mix(u_horizon, u_zenith, t);
            }
            else
            {
                float t = pow(clamp(-h * 4.0, 0.0, 1.0), 0.6);
                col = mix(u_horizon, u_ground, t);
            }

            float sd = dot(d, u_sunDir);
            float vis = u_sunParams.y;
            // Glow around the sun and a warm band along the horizon beneath it.
            float glow = pow(max(sd, 0.0), 6.0) * 0.35 + pow(max(sd, 0.0), 48.0) * 0.6;
            float band = pow(max(sd * 0.5 + 0.5, 0.0), 3.0) * exp(-abs(h) * 7.0) * 0.45;
            col += u_sunColor * (glow + band) * u_sunParams.z * vis;

            // Stars: one hashed point in each cell of a direction grid, twinkling a little.
        #ifdef STARS
            {
                vec3 g = d * 180.0;
                vec3 cell = floor(g);
                float r = hash13(cell);
                if (r > 0.985)
                {
                    vec3 c = cell + 0.5 + (vec3(hash13(cell + 1.7), hash13(cell + 3.1), hash13(cell + 5.3)) - 0.5) * 0.6;
                    float dd = length(g - c);
                    float tw = 0.7 + 0.3 * sin(u_skyParams.w * (2.0 + r * 7.0) + r * 80.0);
                    float s = smoothstep(0.55, 0.0, dd) * (r - 0.985) * 66.0 * tw;
                    col += vec3(0.9, 0.95, 1.0) * s * u_skyParams.x * smoothstep(0.0, 0.15, h) * 1.6;
                }
            }
        #endif

            // Moon: opposite the sun, a lit disc with soft earthshine and a halo.
        #ifdef MOON
            {
                // Opposite the sun across the sky, at the sun's height (never below the horizon).
                vec3 md = normalize(vec3(-u_sunDir.x, max(abs(u_sunDir.y), 0.1), -u_sunDir.z));
                float mc = dot(d, md);
                float disc = smoothstep(0.99955, 0.99975, mc);
                // Craters: a little noise on the disc.
                vec3 side = normalize(cross(md, vec3(0.0, 1.0, 0.0)));
                vec3 up = cross(side, md);
                vec2 mp = vec2(dot(d - md, side), dot(d - md, up)) * 45.0;
                float mare = texture(u_noise, mp * 0.35 + 0.3).r;
                vec3 moonCol = vec3(0.95, 0.93, 0.85) * (1.1 - 0.35 * smoothstep(0.45, 0.7, mare));
                float halo = pow(max(mc, 0.0), 400.0) * 0.25 + pow(max(mc, 0.0), 40.0) * 0.06;
                col = mix(col, moonCol * 1.6, disc * u_skyParams.z);
                col += vec3(0.6, 0.7, 0.9) * halo * u_skyParams.z;
            }
        #endif

            // Sun disc (bright enough to bloom).
            float disc = smoothstep(u_sunParams.x - 0.00004, u_sunParams.x + 0.00002, sd) * smoothstep(-0.004, 0.004, h);
            col += u_sunColor * disc * 12.0 * vis;

            // Clouds: two layers of a tiling noise projected on a dome, lit from the sun's side.
        #ifdef CLOUDS
            {
                float hh = max(h, 0.0) + 0.06;
                vec2 p = d.xz / hh * 0.12;
                float tm = u_skyParams.w;
                float n1 = texture(u_noise, p * 0.55 + vec2(tm * 0.0015, tm * 0.0006)).r;
                float n2 = texture(u_noise, p * 1.7 + vec2(-tm * 0.0021, tm * 0.0013) + n1 * 0.12).r;
                float n = n1 * 0.68 + n2 * 0.32;
                float cover = u_skyParams.y;
                float lo = mix(0.72, 0.18, cover);
                float dens = smoothstep(lo, lo + 0.32, n);
                float thick = smoothstep(lo + 0.05, lo + 0.6, n);
                float fade = smoothstep(0.0, 0.2, h + 0.02);
                vec3 lit = mix(u_cloudLit, u_cloudShade, thick * 0.85);
                // Bright rims where clouds are thin near the sun.
                lit += u_sunColor * pow(max(sd, 0.0), 10.0) * (1.0 - thick) * 1.4 * u_sunParams.w;
                col = mix(col, u_cloudColor * lit, dens * fade * 0.95);
            }
        #endif

            // Fog: the sky sinks into the fog colour towards the horizon.
        #if FOG_MODE != 0
            col = mix(col, u_fogColor, 1.0 - smoothstep(-0.02, u_fogSky.y, h));
        #endif
            o_color = finalColor(col, 1.0);
        }
        """;

    public const string ParticleVertex = """
        #version 330 core
        layout(location = 0) in vec3 a_position;  // particle centre
        layout(location = 1) in vec3 a_normal;    // stretch vector (velocity × stretch seconds)
        layout(location = 2) in vec2 a_uv;        // corner (-1..1)
        layout(location = 3) in vec4 a_color;
        layout(location = 4) in vec2 a_extra;     // size, rotation (radians)
        uniform mat4 u_viewProj;
        uniform vec3 u_camPos;
        uniform vec3 u_camRight;
        uniform vec3 u_camUp;
        out vec2 v_uv;
        out vec4 v_color;
        out vec3 v_worldPos;
        void main()
        {
            vec2 c = a_uv;
            float size = a_extra.x;
            vec3 p;
            float len = length(a_normal);
            if (len > 1e-4)
            {
                vec3 dir = a_normal / len;
                vec3 toCam = normalize(u_camPos - a_position);
                vec3 side = cross(dir, toCam);
                float sl = length(side);
                side = sl > 1e-4 ? side / sl : u_camRight;
                p = a_position + dir * (c.y * 0.5 * (len + size)) + side * (c.x * 0.5 * size);
            }
            else
            {
                float s = sin(a_extra.y), co = cos(a_extra.y);
                vec2 r = vec2(c.x * co - c.y * s, c.x * s + c.y * co);
                p = a_position + (u_camRight * r.x + u_camUp * r.y) * (0.5 * size);
            }
            v_uv = c * 0.5 + 0.5;
            v_color = a_color;
            v_worldPos = p;
            gl_Position = u_viewProj * vec4(p, 1.0);
        }
        """;

    public const string ParticleFragment = """
        #version 330 core
        in vec2 v_uv;
        in vec4 v_color;
        in vec3 v_worldPos;
        uniform sampler2D u_mainTex;
        uniform vec4 u_color;
        uniform vec3 u_light;        // lighting on alpha-blended particles (1 for additive)
        uniform vec3 u_camPos;
        out vec4 o_color;
        //COMMON
        void main()
        {
            vec4 c = texture(u_mainTex, v_uv) * v_color * u_color;
            vec3 col = c.rgb * u_light;
        #if FOG_MODE != 0
            float f = fogFactor(length(u_camPos - v_worldPos));
        #ifdef ADDITIVE
            col *= f;
        #else
            col = mix(u_fogColor, col, f);
        #endif
        #endif
            o_color = finalColor(col, c.a);
        }
        """;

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

    /// <summary>A source with the shared chunk put in place of its <c>//COMMON</c> marker.</summary>
    public static string WithCommon(string source) => source.Replace("//COMMON", Common);
}
