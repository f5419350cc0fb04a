using System;
using System.Numerics;
using Raylib_cs;
using Redline.Engine;

namespace Redline.Desktop;

/// <summary>
/// The scene shader: vertex colour × material colour × texture, lit by one directional light and the
/// ambient light, plus emission, faded into fog by distance from the camera.
/// </summary>
public sealed class LitShader : IDisposable
{
    // One body per stage, written once; each GLSL version gets a short header that names its keywords.
    const string vertexBody = """
        ATTRIBUTE vec3 vertexPosition;
        ATTRIBUTE vec2 vertexTexCoord;
        ATTRIBUTE vec3 vertexNormal;
        ATTRIBUTE vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        VARYING vec3 fragPosition;
        VARYING vec2 fragTexCoord;
        VARYING vec3 fragNormal;
        VARYING vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string fragmentBody = """
        VARYING vec3 fragPosition;
        VARYING vec2 fragTexCoord;
        VARYING vec3 fragNormal;
        VARYING vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emissionColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        void main()
        {
            vec4 base = TEXTURE(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 lit = base.rgb * (ambientColor + lightColor * diffuse) + emissionColor;
            float d = length(viewPosition - fragPosition);
            float visible = 1.0;
            if (fogParams.x > 0.5 && fogParams.x < 1.5) visible = clamp((fogParams.w - d) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
            else if (fogParams.x > 1.5 && fogParams.x < 2.5) visible = exp(-fogParams.y * d);
            else if (fogParams.x > 2.5) visible = exp(-(fogParams.y * d) * (fogParams.y * d));
            FRAG_COLOR = vec4(mix(fogColor, lit, visible), base.a);
        }
        """;

    const string vertex330 = "#version 330\n#define ATTRIBUTE in\n#define VARYING out\n" + vertexBody;
    const string fragment330 = "#version 330\n#define VARYING in\n#define TEXTURE texture\nout vec4 finalColor;\n#define FRAG_COLOR finalColor\n" + fragmentBody;
    const string vertex100 = "#version 100\n#define ATTRIBUTE attribute\n#define VARYING varying\n" + vertexBody;
    const string fragment100 = "#version 100\nprecision mediump float;\n#define VARYING varying\n#define TEXTURE texture2D\n#define FRAG_COLOR gl_FragColor\n" + fragmentBody;

    /// <summary>Fog off, linear (start, end), exponential (density) or squared exponential (density).</summary>
    public enum FogMode { Off = 0, Linear = 1, Exponential = 2, ExponentialSquared = 3 }

    public readonly Shader shader;
    readonly int lightDirectionLoc, lightColorLoc, ambientLoc, emissionLoc, viewLoc, fogColorLoc, fogParamsLoc;

    public LitShader()
    {
        shader = Raylib.LoadShaderFromMemory(vertex330, fragment330);
        if (!Usable(shader))
        {
            if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
            shader = Raylib.LoadShaderFromMemory(vertex100, fragment100);
            if (Usable(shader)) Log.Warning("The graphics driver refused the GLSL 330 scene shader; drawing with the GLSL 100 one");
        }
        if (!Usable(shader)) throw new InvalidOperationException("the graphics driver compiled neither the GLSL 330 nor the GLSL 100 scene shader");
        lightDirectionLoc = Raylib.GetShaderLocation(shader, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        ambientLoc = Raylib.GetShaderLocation(shader, "ambientColor");
        emissionLoc = Raylib.GetShaderLocation(shader, "emissionColor");
        viewLoc = Raylib.GetShaderLocation(shader, "viewPosition");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        fogParamsLoc = Raylib.GetShaderLocation(shader, "fogParams");
    }

    static bool Usable(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>All vectors here are in raylib's (right-handed) world space.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition,
        FogMode fog, Vector3 fogColor, float density, float start, float end)
    {
        Set(lightDirectionLoc, Vector3.Normalize(lightDirection));
        Set(lightColorLoc, lightColor);
        Set(ambientLoc, ambient);
        Set(viewLoc, viewPosition);
        Set(fogColorLoc, fogColor);
        Raylib.SetShaderValue(shader, fogParamsLoc, new Vector4((float)fog, density, start, end), ShaderUniformDataType.Vec4);
    }

    public void SetEmission(Vector3 emission) => Set(emissionLoc, emission);

    void Set(int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(shader);
}
