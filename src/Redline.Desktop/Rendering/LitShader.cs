/*
 * Compiles one pair of GLSL texts into six programs, told apart by preprocessor defines, and keeps
 * each program's uniforms supplied. The constructor fills two parallel arrays, programs and
 * uniform locations, both indexed by the numeric value of the Variant flags. Each frame
 * SceneRenderer calls SetFrame, then SetShadows if a shadow map was drawn; for each mesh it asks
 * VariantFor for a combination, takes that program through the indexer and calls SetSurface before
 * drawing. A program holds its uniform values until they are overwritten, so the setters must run
 * before the draws that depend on them. Construction, setters and Dispose all need the window's
 * OpenGL context.
 */
using System;
using System.Numerics;
using Raylib_cs;
using Redline.Engine;

namespace Redline.Desktop.Rendering;

/// <summary>
/// The scene shader, per pixel: vertex colour × material colour × texture, lit by the sun (diffuse and a
/// Blinn-Phong highlight, shadowed by the sun's shadow map) and a sky/ground hemisphere ambient; car paint
/// adds a clear coat that mirrors the sky's gradient and the sun; emission on top; fog by distance.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>
    /// ATTRIBUTE and VARYING are not GLSL words, so this compiles only with definitions placed
    /// ahead of it. The normal is transformed with w = 0, which drops any translation. For shadows
    /// the point is first pushed shadowParams.z world units along its normal, then the light's
    /// -1..1 range is mapped to the 0..1 of texture coordinates and depth: -1 becomes 0, 0 becomes
    /// 0.5.
    /// </summary>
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
        #ifdef SHADOWS
        uniform mat4 lightMatrix;
        uniform vec4 shadowParams;
        VARYING vec3 shadowCoord;
        #endif
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
        #ifdef SHADOWS
            // The sun's view is orthographic, so its coordinates interpolate exactly across the triangle.
            vec4 sunView = lightMatrix * vec4(fragPosition + fragNormal * shadowParams.z, 1.0);
            shadowCoord = sunView.xyz * 0.5 + 0.5;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Colours are squared on entry as a cheap step to linear light (0.5 becomes 0.25). Glow and
    /// Graded must be defined ahead of this text, which is why Grading.glsl precedes it. In
    /// SunShare each tap is worth a quarter, and the border fade runs from 0.85 to 1: at 0.925 a
    /// fully shadowed point is already half lit. In the coat, sun / ndl recovers the bare shadow
    /// share, with ndl tested first to avoid dividing by zero. Linear fog from 100 to 300 leaves
    /// half the colour visible at 200.
    /// </summary>
    const string fragmentBody = """
        VARYING vec3 fragPosition;
        VARYING vec2 fragTexCoord;
        VARYING vec3 fragNormal;
        VARYING vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform vec3 emissionColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform vec4 surface;
        uniform float fogReach;
        uniform float waveTime;

        // Share of the sun that reaches this point: four taps of the shadow map around it, faded out toward
        // the map's edge so the shadowed area has no visible border.
        #ifdef SHADOWS
        uniform vec4 shadowParams;
        VARYING vec3 shadowCoord;
        float SunShare()
        {
            vec3 c = shadowCoord;
            vec2 e = abs(c.xy * 2.0 - 1.0);
            float edge = max(e.x, e.y);
            if (edge > 1.0 || c.z > 1.0) return 1.0;
            float t = shadowParams.y;
            float z = c.z - shadowParams.w;
            float lit = step(z, TEXTURE(texture1, c.xy + vec2(-0.5, -1.5) * t).r)
                      + step(z, TEXTURE(texture1, c.xy + vec2(1.5, -0.5) * t).r)
                      + step(z, TEXTURE(texture1, c.xy + vec2(0.5, 1.5) * t).r)
                      + step(z, TEXTURE(texture1, c.xy + vec2(-1.5, 0.5) * t).r);
            return mix(lit * 0.25, 1.0, clamp((edge - 0.85) * 6.667, 0.0, 1.0));
        }
        #endif

        void main()
        {
            vec4 base = TEXTURE(texture0, fragTexCoord) * colDiffuse * fragColor;
            base.rgb *= base.rgb;
            float glow = 0.0;
        #ifdef UNLIT
            // Lamps, lit windows and head lights: light sources of their own, brighter than anything they light.
            vec3 lit = base.rgb * 1.6;
            glow = clamp(dot(base.rgb, vec3(0.2126, 0.7152, 0.0722)) * 1.2, 0.0, 1.0);
        #else
            vec3 n = normalize(fragNormal);
        #ifdef WATER
            // Three swells running across the water: the surface stays flat, its normal follows their slopes.
            vec2 p = fragPosition.xz;
            vec2 k1 = vec2(0.21, 0.09); vec2 k2 = vec2(-0.08, 0.27); vec2 k3 = vec2(0.5, -0.37);
            vec2 slope = k1 * (0.35 * cos(dot(k1, p) + waveTime * 1.1))
                       + k2 * (0.25 * cos(dot(k2, p) + waveTime * 1.45))
                       + k3 * (0.08 * cos(dot(k3, p) + waveTime * 2.3));
            // Far off the swells are smaller than a pixel: calm them there, or the horizon shimmers.
            slope *= clamp(1.0 - length(viewPosition - fragPosition) / 220.0, 0.0, 1.0);
            n = normalize(vec3(-slope.x, 1.0, -slope.y));
        #endif
            vec3 v = normalize(viewPosition - fragPosition);
            vec3 l = -lightDirection;
            float ndl = max(dot(n, l), 0.0);
            float sun = ndl;
        #ifdef SHADOWS
            if (ndl > 0.0) sun *= SunShare();
        #endif
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 h = normalize(l + v);
            float highlight = pow(max(dot(n, h), 0.0), surface.y) * surface.x;
            vec3 lit = base.rgb * (ambient + lightColor * sun) + lightColor * (highlight * sun);
        #ifdef CLEAR_COAT
            // Clear coat: the sky's gradient (dark ground below the horizon) mirrored by Fresnel, and a sharp sun glint.
            vec3 r = reflect(-v, n);
            float facing = 1.0 - max(dot(n, v), 0.0);
            float fresnel = 0.04 + 0.96 * facing * facing * facing * facing * facing;
            vec3 sky = r.y >= 0.0 ? mix(skyHorizon, skyZenith, sqrt(r.y)) : groundAmbient * 0.6;
            float glint = pow(max(dot(r, l), 0.0), 300.0) * (ndl > 0.0 ? sun / ndl : 0.0);
            lit = mix(lit, sky, fresnel * surface.z) + lightColor * (glint * surface.z * 2.0);
        #endif
        #endif
            lit += emissionColor;
            glow = max(max(glow, Glow(lit)), clamp(dot(emissionColor, vec3(0.2126, 0.7152, 0.0722)) * 0.5, 0.0, 1.0));
            float d = length(viewPosition - fragPosition);
            if (fogReach > 0.0) d = min(d, fogReach);
            float visible = 1.0;
            if (fogParams.x > 0.5 && fogParams.x < 1.5) visible = clamp((fogParams.w - d) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
            else if (fogParams.x > 1.5 && fogParams.x < 2.5) visible = exp(-fogParams.y * d);
            else if (fogParams.x > 2.5) visible = exp(-(fogParams.y * d) * (fogParams.y * d));
            // See-through surfaces blend by their alpha; opaque ones are drawn unblended and leave their glow there.
            FRAG_COLOR = vec4(Graded(mix(fogColor, lit, visible)), surface.w > 0.5 ? base.a : glow * visible);
        }
        """;

    /// <summary>Fog off, linear (start, end), exponential (density) or squared exponential (density).</summary>
    public enum FogMode { Off = 0, Linear = 1, Exponential = 2, ExponentialSquared = 3 }

    /// <summary>
    /// One compiled program per combination the scene uses: software GL runs every branch of a shader for
    /// every pixel, so shadows and the clear coat are compiled in only where they are drawn.
    /// </summary>
    [Flags]
    public enum Variant { Lit = 0, Shadows = 1, ClearCoat = 2, Unlit = 4, Water = 8 }

    /// <summary>
    /// Four flag bits give the values 0 to 15. A further flag would need this doubled, since the
    /// flags index the arrays directly.
    /// </summary>
    const int variantCount = 16;
    /// <summary>
    /// The combinations compiled with SHADOWS, which alone declare lightMatrix and shadowParams.
    /// Each entry must also be in the constructor's list, or SetShadows throws when it looks the
    /// program up.
    /// </summary>
    static readonly Variant[] shadowVariants = { Variant.Shadows, Variant.Shadows | Variant.ClearCoat };
    /// <summary>
    /// A slot is null when its combination was not compiled, which is so for ten of the sixteen,
    /// and after Dispose.
    /// </summary>
    readonly Shader?[] variants = new Shader?[variantCount];
    /// <summary>
    /// Filled at the same indices as the programs; the other slots hold null despite the type, so
    /// test the program before reading its locations.
    /// </summary>
    readonly Locations[] locations = new Locations[variantCount];

    /// <summary>
    /// Uniform locations of one program. They are kept per program because the linker numbers each
    /// one separately, and a uniform the program does not use has location -1.
    /// </summary>
    sealed class Locations
    {
        public int lightDirection, lightColor, skyAmbient, groundAmbient, skyZenith, skyHorizon;
        public int emission, view, fogColor, fogParams, surface, fogReach, lightMatrix, shadowParams, waveTime, grade, gradeTint;
    }

    /// <summary>
    /// Builds all programs up front, so no draw has to wait for a compile.
    /// </summary>
    public LitShader()
    {
        // This list must cover every value VariantFor can return. Water appears only together with
        // ClearCoat because that is the only way VariantFor hands it out.
        foreach (var v in new[] { Variant.Lit, Variant.Shadows, Variant.ClearCoat, Variant.Shadows | Variant.ClearCoat, Variant.Unlit, Variant.Water | Variant.ClearCoat })
        {
            // Stays empty for plain Lit. Shadows | ClearCoat (1 + 2 = 3) collects two lines,
            // SHADOWS and CLEAR_COAT.
            var defines = "";
            if (v.HasFlag(Variant.Shadows)) defines += "#define SHADOWS\n";
            if (v.HasFlag(Variant.ClearCoat)) defines += "#define CLEAR_COAT\n";
            if (v.HasFlag(Variant.Unlit)) defines += "#define UNLIT\n";
            if (v.HasFlag(Variant.Water)) defines += "#define WATER\n";
            // Both stages get the same defines: shadowCoord has to be written by the vertex stage
            // exactly when the fragment stage reads it. The defines come first so that the #ifdef
            // tests below can see them.
            var shader = ShaderSource.Load("scene", defines + vertexBody, defines + Grading.glsl + fragmentBody);
            variants[(int)v] = shader;
            // Looked up by name once here, so that the setters, which run for each frame and each
            // mesh, only pass integers.
            locations[(int)v] = new Locations
            {
                lightDirection = Raylib.GetShaderLocation(shader, "lightDirection"),
                lightColor = Raylib.GetShaderLocation(shader, "lightColor"),
                skyAmbient = Raylib.GetShaderLocation(shader, "skyAmbient"),
                groundAmbient = Raylib.GetShaderLocation(shader, "groundAmbient"),
                skyZenith = Raylib.GetShaderLocation(shader, "skyZenith"),
                skyHorizon = Raylib.GetShaderLocation(shader, "skyHorizon"),
                emission = Raylib.GetShaderLocation(shader, "emissionColor"),
                view = Raylib.GetShaderLocation(shader, "viewPosition"),
                fogColor = Raylib.GetShaderLocation(shader, "fogColor"),
                fogParams = Raylib.GetShaderLocation(shader, "fogParams"),
                surface = Raylib.GetShaderLocation(shader, "surface"),
                lightMatrix = Raylib.GetShaderLocation(shader, "lightMatrix"),
                shadowParams = Raylib.GetShaderLocation(shader, "shadowParams"),
                waveTime = Raylib.GetShaderLocation(shader, "waveTime"),
                fogReach = Raylib.GetShaderLocation(shader, "fogReach"),
                grade = Raylib.GetShaderLocation(shader, "grade"),
                gradeTint = Raylib.GetShaderLocation(shader, "gradeTint"),
            };
        }
    }

    /// <summary>The program for a surface: unlit ones need neither shadows nor a coat; water mirrors the sky and takes no shadow.</summary>
    public Variant VariantFor(bool shadowed, bool clearCoat, bool unlit, bool water)
        => unlit ? Variant.Unlit
            : water ? Variant.Water | Variant.ClearCoat
            : (shadowed ? Variant.Shadows : Variant.Lit) | (clearCoat ? Variant.ClearCoat : Variant.Lit);

    /// <summary>
    /// Throws InvalidOperationException for a combination that was not compiled, such as Water
    /// alone (8), and for any combination after Dispose.
    /// </summary>
    public Shader this[Variant v] => variants[(int)v]!.Value;

    /// <summary>All vectors here are in raylib's (right-handed) world space.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 skyAmbient, Vector3 groundAmbient,
        Vector3 skyZenith, Vector3 skyHorizon, Vector3 viewPosition,
        FogMode fog, Vector3 fogColor, float density, float start, float end, float seconds, ColorGrade grade)
    {
        // Packed as x mode, y density, z start, w end. The shader compares the mode with half-way
        // bounds, so Exponential (2) is matched between 1.5 and 2.5; the enum's numbers and those
        // bounds must change together.
        var fogParams = new Vector4((float)fog, density, start, end);
        // The shader uses the negated direction as a unit vector without normalising it again. A
        // zero vector would turn into NaN here, so the caller must pass a real direction.
        var direction = Vector3.Normalize(lightDirection);
        // Uniforms belong to a single program, so each compiled one needs its own copy of the
        // frame's values, whichever of them the frame ends up drawing with.
        for (var i = 0; i < variantCount; i++)
        {
            // Empty slots have no locations either, so this test also guards the next line.
            if (variants[i] is not { } shader) continue;
            var at = locations[i];
            Set(shader, at.lightDirection, direction);
            Set(shader, at.lightColor, lightColor);
            Set(shader, at.skyAmbient, skyAmbient);
            Set(shader, at.groundAmbient, groundAmbient);
            Set(shader, at.skyZenith, skyZenith);
            Set(shader, at.skyHorizon, skyHorizon);
            Set(shader, at.view, viewPosition);
            Set(shader, at.fogColor, fogColor);
            Raylib.SetShaderValue(shader, at.fogParams, fogParams, ShaderUniformDataType.Vec4);
            // Only the water program reads the time. Wrapping by the hour (3725 seconds become
            // 125) keeps the wave phase small enough for a shader float to resolve finely.
            if (at.waveTime >= 0) Raylib.SetShaderValue(shader, at.waveTime, seconds % 3600f, ShaderUniformDataType.Float);
            Grading.Set(shader, at.grade, at.gradeTint, grade);
        }
    }

    /// <summary>
    /// The sun's view-projection (raylib's column-vector convention) and the map's texel size. Depth bias and
    /// the offset along the normal keep lit faces from shadowing themselves.
    /// </summary>
    public void SetShadows(Matrix4x4 lightMatrix, float texel, float normalOffset, float depthBias)
    {
        foreach (var v in shadowVariants)
        {
            var shader = this[v];
            var at = locations[(int)v];
            // y is the step between the four taps in map coordinates, z the push along the normal
            // in world units, and w the bias in the map's 0..1 depth. SceneRenderer passes 0.06 /
            // depthRange for the bias, so a range of 120 gives 0.0005.
            Raylib.SetShaderValue(shader, at.shadowParams, new Vector4(1f, texel, normalOffset, depthBias), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValueMatrix(shader, at.lightMatrix, lightMatrix);
        }
    }

    /// <summary>
    /// Emission (linear light), highlight strength and sharpness, clear-coat share (0 none, 1 full) of the next
    /// draws, whether they are see-through (their alpha blends) or opaque (their alpha is their glow), and the
    /// distance past which they fade no further into the fog (0 for none).
    /// </summary>
    public void SetSurface(Variant v, Vector3 emission, float highlight, float sharpness, float clearCoat, bool seeThrough, float fogReach = 0f)
    {
        // The variant must be the one the mesh is then drawn with, since the values reach that
        // program only. raylib's DrawMesh draws at once, so they can change between two meshes.
        var shader = this[v];
        var at = locations[(int)v];
        Set(shader, at.emission, emission);
        // x scales the highlight and y is its exponent. With SceneRenderer's formulas, a
        // smoothness of 0.5 on a non-metal gives 0.225 and 24. The shader tests w against 0.5 to
        // choose between alpha and glow.
        Raylib.SetShaderValue(shader, at.surface, new Vector4(highlight, sharpness, clearCoat, seeThrough ? 1f : 0f), ShaderUniformDataType.Vec4);
        // Written even when 0, because the program would otherwise keep the previous mesh's reach.
        // With a reach of 500, a point 800 away is fogged as if it were at 500.
        if (at.fogReach >= 0) Raylib.SetShaderValue(shader, at.fogReach, fogReach, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// A location of -1 has no effect, so SetFrame can send lighting values to the unlit program,
    /// which does not use them.
    /// </summary>
    static void Set(Shader shader, int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        for (var i = 0; i < variantCount; i++)
        {
            if (variants[i] is { } s) ShaderSource.Free(s);
            // Clearing the slot keeps a second Dispose from freeing the same program again.
            variants[i] = null;
        }
    }
}
