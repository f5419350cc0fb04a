using System.Numerics;
using Raylib_cs;
using Redline.Engine;

namespace Redline.Desktop.Rendering;

/// <summary>
/// The picture's grade, written once in GLSL for every pass that puts scene colour on screen: light is worked
/// out in linear values (authored colours are squared, close to the screen's 2.2 gamma and far cheaper on a
/// software driver), scaled by the level's exposure, brought into range by a filmic curve and graded. Each
/// opaque pixel also leaves in its alpha how much it glows, which the bloom reads.
/// </summary>
public static class Grading
{
    public const string glsl = """
        uniform vec4 grade;
        uniform vec3 gradeTint;
        // Krzysztof Narkowicz's fit of the ACES filmic curve, then contrast and saturation in screen values.
        vec3 Graded(vec3 light)
        {
            vec3 c = light * grade.x * gradeTint;
            c = clamp((c * (2.51 * c + 0.03)) / (c * (2.43 * c + 0.59) + 0.14), 0.0, 1.0);
            c = sqrt(c);
            c = mix(c, c * c * (3.0 - 2.0 * c), grade.y);
            float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
            return clamp(mix(vec3(l), c, grade.z), 0.0, 1.0);
        }
        // Only light well beyond white glows: lamps, glints, the sun; sunlit snow stays put.
        float Glow(vec3 light)
        {
            return clamp((dot(light, vec3(0.2126, 0.7152, 0.0722)) * grade.x - 1.3) * 0.5, 0.0, 1.0);
        }
        """;

    public static Vector4 Params(ColorGrade g) => new(g.exposure, g.contrast, g.saturation, g.bloom);

    public static Vector3 Tint(ColorGrade g) => Linear(new Vector3(g.tint.r, g.tint.g, g.tint.b));

    /// <summary>An authored (screen) colour as linear light, squared as the shaders do.</summary>
    public static Vector3 Linear(Vector3 c) => c * c;

    public static void Set(Shader shader, int gradeLoc, int tintLoc, ColorGrade g)
    {
        Raylib.SetShaderValue(shader, gradeLoc, Params(g), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, tintLoc, Tint(g), ShaderUniformDataType.Vec3);
    }

    const int glZero = 0, glOne = 1, glSrcAlpha = 0x0302, glOneMinusSrcAlpha = 0x0303, glFuncAdd = 0x8006;

    /// <summary>See-through drawing over the scene that leaves the glow in the picture's alpha as it was.</summary>
    public static void BlendOver()
    {
        Rlgl.SetBlendFactorsSeparate(glSrcAlpha, glOneMinusSrcAlpha, glZero, glOne, glFuncAdd, glFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Added light (flames, sparks) that glows as much as it shows.</summary>
    public static void BlendAdd()
    {
        Rlgl.SetBlendFactorsSeparate(glSrcAlpha, glOne, glOne, glOne, glFuncAdd, glFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }
}
