namespace Pelvane.Engine.Desktop;

internal static partial class ShaderSources
{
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
}
