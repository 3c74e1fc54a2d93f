namespace Pelvane.Engine.Desktop;

// Lit surfaces and the depth-only programs of the sun's shadow map.
internal static partial class ShaderSources
{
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
            float d = length(wp - u_shadowSphere.xyz) / u_shadowSphere.w;
            float fade = max(clamp((d - 0.8) * 5.0, 0.0, 1.0), outside);
            // Out of the shadows' reach the map is not read: the rasteriser skips the taps for blocks of pixels
            // that all take this branch.
            if (fade >= 1.0) return 1.0;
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
            // Facing away from the sun, neither the diffuse wrap nor the highlight is lit: the shadow is not needed.
            float sh = ndl > -0.2 ? shadowTerm(v_worldPos) : 1.0;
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
                // Beyond its range a lamp adds nothing; blocks of pixels all beyond it skip the rest.
                if (dd * u_lightPos[i].w * u_lightPos[i].w >= 1.0) continue;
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
}
