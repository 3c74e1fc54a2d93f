namespace Pelvane.Engine.Desktop;

/// <summary>The lit or unlit surface shader (optionally alpha tested) with its uniform locations.</summary>
internal sealed class SurfaceProgram : GlProgram
{
    public readonly int Model, ViewProj, Color, Emission, Material, CamPos, SunDir, SunColor, AmbientSky, AmbientGround;
    public readonly int LightPos, LightColor, LightDir, ShadowMatrix, ShadowParams, ShadowSphere;
    public readonly int FogParams, FogColor, Output;

    /// <summary>Frame stamp of the last time the per-camera uniforms were set on this program.</summary>
    public long CameraStamp = -1;

    /// <summary>Lamp slots compiled in (0, 2, 4 or 8), and the lamp set last uploaded in this camera pass.</summary>
    public readonly int LampSlots;
    public long LampStamp = -1;
    public int LampMask = -1;

    public SurfaceProgram(string name, string defines, int lampSlots)
        : base(name, ShaderSources.SurfaceVertex, ShaderSources.WithCommon(ShaderSources.SurfaceFragment), defines + $"#define LAMPS {lampSlots}\n")
    {
        LampSlots = lampSlots;
        Model = Loc("u_model");
        ViewProj = Loc("u_viewProj");
        Color = Loc("u_color");
        Emission = Loc("u_emission");
        Material = Loc("u_material");
        CamPos = Loc("u_camPos");
        SunDir = Loc("u_sunDir");
        SunColor = Loc("u_sunColor");
        AmbientSky = Loc("u_ambientSky");
        AmbientGround = Loc("u_ambientGround");
        LightPos = Loc("u_lightPos");
        LightColor = Loc("u_lightColor");
        LightDir = Loc("u_lightDir");
        ShadowMatrix = Loc("u_shadowMatrix");
        ShadowParams = Loc("u_shadowParams");
        ShadowSphere = Loc("u_shadowSphere");
        FogParams = Loc("u_fogParams");
        FogColor = Loc("u_fogColor");
        Output = Loc("u_output");
        Sampler("u_mainTex", 0);
        Sampler("u_emissionMap", 1);
        Sampler("u_shadowMap", 2);
    }
}
