namespace Pelvane.Engine.Desktop;

internal static partial class ShaderSources
{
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
}
