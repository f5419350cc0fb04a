using System;
using Raylib_cs;
using Redline.Engine;

namespace Redline.Desktop.Rendering;

/// <summary>
/// Compiles one shader from bodies written once: each GLSL version only adds a header naming its keywords
/// (ATTRIBUTE, VARYING, TEXTURE, FRAG_COLOR). GLSL 330 first, GLSL 100 if the driver refuses it.
/// </summary>
public static class ShaderSource
{
    const string vertex330 = "#version 330\n#define ATTRIBUTE in\n#define VARYING out\n";
    const string fragment330 = "#version 330\n#define VARYING in\n#define TEXTURE texture\nout vec4 finalColor;\n#define FRAG_COLOR finalColor\n";
    const string vertex100 = "#version 100\n#define ATTRIBUTE attribute\n#define VARYING varying\n";
    const string fragment100 = "#version 100\nprecision mediump float;\n#define VARYING varying\n#define TEXTURE texture2D\n#define FRAG_COLOR gl_FragColor\n";

    /// <summary>The vertex stage of a pass over a whole texture (the glow's levels, the picture's presentation): the quad and its texture coordinates.</summary>
    public const string fullScreenVertex = """
        ATTRIBUTE vec3 vertexPosition;
        ATTRIBUTE vec2 vertexTexCoord;
        ATTRIBUTE vec4 vertexColor;
        uniform mat4 mvp;
        VARYING vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The compiled shader, or null when neither version compiles (the caller decides if it can do without).</summary>
    public static Shader? TryLoad(string what, string vertexBody, string fragmentBody)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex330 + vertexBody, fragment330 + fragmentBody);
        if (Usable(shader)) return shader;
        Unload(shader);
        shader = Raylib.LoadShaderFromMemory(vertex100 + vertexBody, fragment100 + fragmentBody);
        if (Usable(shader))
        {
            Log.Warning($"The graphics driver refused the GLSL 330 {what} shader; drawing with the GLSL 100 one");
            return shader;
        }
        Unload(shader);
        return null;
    }

    public static Shader Load(string what, string vertexBody, string fragmentBody)
        => TryLoad(what, vertexBody, fragmentBody)
           ?? throw new InvalidOperationException($"the graphics driver compiled neither the GLSL 330 nor the GLSL 100 {what} shader");

    static bool Usable(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    static void Unload(Shader s)
    {
        if (Usable(s)) Raylib.UnloadShader(s);
    }

    /// <summary>Frees a shader this class compiled (never raylib's default one).</summary>
    public static void Free(Shader s) => Unload(s);
}
