/*
 * Holds the GLSL for lit surfaces and compiles it into two programs per object, one with fog and
 * one without, by inserting #define lines into shared vertex and fragment sources. SetFrame picks
 * one of the two from the fog density and sends it the light, eye and fog values. Shader,
 * SetSurface and SetParts then act on that pick alone, so SetFrame has to run first in a frame,
 * and a Shader read before it may be the other program. Surface values are remembered per program,
 * so that equal ones in a row are sent once.
 */
using System.Numerics;
using Raylib_cs;

namespace Ridgeline.Desktop.Render;

/// <summary>
/// The shaders of the 3D view: sun and sky light, world-space pattern mapping and fog. On
/// the software rasteriser the fragments are the cost, so the light and the pattern
/// coordinates are worked out per vertex (exact for the flat faces that most surfaces are,
/// each of one colour), untextured surfaces get a variant that samples nothing, and a
/// scene without fog gets one that leaves the fog out.
/// </summary>
internal sealed unsafe class LitShader
{
    /// <summary>
    /// The larger axis of the normal picks the plane the pattern is laid on: a floor with normal
    /// (0, 1, 0) at (4, 1, 6) and texScale 0.5 gets coordinates (2, 3). A texScale of 0 keeps the
    /// mesh's own coordinates. Ambient runs from 0.6 on faces pointing down to 1.0 on faces
    /// pointing up, and emissive 1 replaces all light with white. sunDir points the way the light
    /// travels, hence the minus sign. The part number arrives as a float in the second texture
    /// coordinates, so 0.5 is added before truncating.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef SKINNED
        in vec2 vertexTexCoord2;
        uniform mat4 parts[16];
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float texScale;
        uniform float emissive;
        out vec4 fragShade;
        out vec2 fragTexCoord;
        #ifdef FOG
        out vec3 fragToEye;
        #endif
        void main()
        {
            vec4 local = vec4(vertexPosition, 1.0);
            vec3 localNormal = vertexNormal;
        #ifdef SKINNED
            // Each vertex follows its own part's pose; the parts are rigid.
            mat4 part = parts[int(vertexTexCoord2.x + 0.5)];
            local = part * local;
            localNormal = mat3(part) * localNormal;
        #endif
            vec3 pos = (matModel * local).xyz;
            vec3 n = normalize((matNormal * vec4(localNormal, 0.0)).xyz);
            vec3 an = abs(n);
            vec2 uv = an.y > an.x && an.y > an.z ? pos.xz : (an.x > an.z ? pos.zy : pos.xy);
            fragTexCoord = texScale > 0.0 ? uv * texScale : vertexTexCoord;
            float sun = max(dot(n, -sunDir), 0.0);
            vec3 light = mix(ambient * (0.8 + 0.2 * n.y) + sunColor * sun, vec3(1.0), emissive);
            vec4 color = vertexColor * colDiffuse;
            fragShade = vec4(color.rgb * light, color.a);
        #ifdef FOG
            fragToEye = viewPos - pos;
        #endif
            gl_Position = mvp * local;
        }
        """;

    /// <summary>
    /// Fog falls off with the square of density times distance: at density 0.01 and distance 100, f
    /// is exp(-1), so about 37% of the surface colour remains. Alpha is left as it was, so
    /// see-through surfaces stay so in fog.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec4 fragShade;
        in vec2 fragTexCoord;
        #ifdef FOG
        in vec3 fragToEye;
        uniform vec3 fogColor;
        uniform float fogDensity;
        #endif
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 shade = texture(texture0, fragTexCoord) * fragShade;
        #else
            vec4 shade = fragShade;
        #endif
        #ifdef FOG
            float f = exp(-fogDensity * fogDensity * dot(fragToEye, fragToEye));
            shade.rgb = mix(fogColor, shade.rgb, f);
        #endif
            finalColor = shade;
        }
        """;

    private readonly Program fogged;
    private readonly Program clear;
    private Program active;

    public LitShader(bool textured, bool skinned = false)
    {
        var defines = (textured ? "#define TEXTURED\n" : "") + (skinned ? "#define SKINNED\n" : "");
        fogged = new Program(defines + "#define FOG\n");
        clear = new Program(defines);
        // Gives Shader a valid program before the first SetFrame.
        active = clear;
    }

    /// <summary>The program of this frame: with fog or without.</summary>
    public Shader Shader => active.Shader;

    /// <summary>Whether the driver compiled both (a failed compile leaves raylib's default shader).</summary>
    public bool Ready => fogged.Ready && clear.Ready;

    public void SetFrame(Vector3 sun, Vector3 sunRgb, Vector3 ambientRgb, Vector3 eye, Vector3 fogRgb, float density)
    {
        // At zero density the fog formula gives f = 1, so the cheaper program draws the same
        // colours.
        active = density > 0f ? fogged : clear;
        active.SetFrame(sun, sunRgb, ambientRgb, eye, fogRgb, density);
    }

    public void SetSurface(float scale, float glow) => active.SetSurface(scale, glow);

    /// <summary>The part poses of the next skinned draw, as column-major draw transforms.</summary>
    public void SetParts(Matrix4x4[] poses) => active.SetParts(poses);

    private sealed class Program
    {
        private readonly int parts;
        /// <summary>
        /// A uniform that a variant leaves out, such as fogColor without fog, has location -1, and
        /// OpenGL ignores writes to it. That lets SetFrame send the same set to both variants.
        /// </summary>
        private readonly int sunDir, sunColor, ambient, viewPos, fogColor, fogDensity, texScale, emissive;
        private float lastTexScale = -1f, lastEmissive = -1f;

        public Program(string defines)
        {
            Shader = Raylib.LoadShaderFromMemory(Define(Vertex, defines), Define(Fragment, defines));
            parts = Raylib.GetShaderLocation(Shader, "parts");
            sunDir = Raylib.GetShaderLocation(Shader, "sunDir");
            sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            ambient = Raylib.GetShaderLocation(Shader, "ambient");
            viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
            texScale = Raylib.GetShaderLocation(Shader, "texScale");
            emissive = Raylib.GetShaderLocation(Shader, "emissive");
        }

        public Shader Shader { get; }

        public bool Ready => Shader.Id != Rlgl.GetShaderIdDefault();

        public void SetFrame(Vector3 sun, Vector3 sunRgb, Vector3 ambientRgb, Vector3 eye, Vector3 fogRgb, float density)
        {
            Set(sunDir, sun);
            Set(sunColor, sunRgb);
            Set(ambient, ambientRgb);
            Set(viewPos, eye);
            Set(fogColor, fogRgb);
            Raylib.SetShaderValue(Shader, fogDensity, &density, ShaderUniformDataType.Float);
            // Forgetting both values makes the first SetSurface after this send them again.
            lastTexScale = -1f;
            lastEmissive = -1f;
        }

        /// <summary>
        /// Calls with (0.5, 0), (0.5, 0) and (0.5, 1) after SetFrame send two values, none, then
        /// only the glow.
        /// </summary>
        public void SetSurface(float scale, float glow)
        {
            if (scale != lastTexScale)
            {
                lastTexScale = scale;
                Raylib.SetShaderValue(Shader, texScale, &scale, ShaderUniformDataType.Float);
            }
            if (glow != lastEmissive)
            {
                lastEmissive = glow;
                Raylib.SetShaderValue(Shader, emissive, &glow, ShaderUniformDataType.Float);
            }
        }

        /// <summary>
        /// The shader's array has 16 matrices, so poses must hold no more, and a pose's index must
        /// equal the part number stored in the vertices.
        /// </summary>
        public void SetParts(Matrix4x4[] poses)
        {
            // Rlgl writes uniforms to the program in use, so this one must be bound first.
            Rlgl.EnableShader(Shader.Id);
            fixed (Matrix4x4* p = poses) Rlgl.SetUniformMatrices(parts, p, poses.Length);
        }

        /// <summary>
        /// GLSL wants #version ahead of everything else, so the defines go right after it. The
        /// match includes the newline, so the source must have a bare \n there.
        /// </summary>
        private static string Define(string source, string defines) => source.Replace("#version 330\n", "#version 330\n" + defines);

        private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    }
}
