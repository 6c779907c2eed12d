using System.Numerics;
using Raylib_cs;

namespace Ridgeline.Desktop.Render;

/// <summary>
/// The shaders of the 3D view: sun and sky light, world-space pattern mapping and fog. On
/// the software rasteriser the fragments are the cost, so the light and the pattern
/// coordinates are worked out per vertex (exact for the flat faces that most surfaces are)
/// and untextured surfaces get a variant that samples nothing.
/// </summary>
internal sealed unsafe class LitShader
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef SKINNED
        in vec2 vertexTexCoord2;
        uniform mat4 parts[4];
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
        out vec4 fragColor;
        out vec3 fragLight;
        out vec3 fragToEye;
        out vec2 fragTexCoord;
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
            fragLight = mix(ambient * (0.8 + 0.2 * n.y) + sunColor * sun, vec3(1.0), emissive);
            fragColor = vertexColor * colDiffuse;
            fragToEye = viewPos - pos;
            gl_Position = mvp * local;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragToEye;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
        #else
            vec4 base = fragColor;
        #endif
            float f = exp(-fogDensity * fogDensity * dot(fragToEye, fragToEye));
            finalColor = vec4(mix(fogColor, base.rgb * fragLight, f), base.a);
        }
        """;

    private readonly int parts;
    private readonly int sunDir, sunColor, ambient, viewPos, fogColor, fogDensity, texScale, emissive;
    private float lastTexScale = -1f, lastEmissive = -1f;

    public LitShader(bool textured, bool skinned = false)
    {
        Shader = Raylib.LoadShaderFromMemory(Define(Vertex, skinned ? "SKINNED" : null), Define(Fragment, textured ? "TEXTURED" : null));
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

    /// <summary>Whether the driver compiled it (a failed compile leaves raylib's default shader).</summary>
    public bool Ready => Shader.Id != Rlgl.GetShaderIdDefault();

    public void SetFrame(Vector3 sun, Vector3 sunRgb, Vector3 ambientRgb, Vector3 eye, Vector3 fogRgb, float density)
    {
        Set(sunDir, sun);
        Set(sunColor, sunRgb);
        Set(ambient, ambientRgb);
        Set(viewPos, eye);
        Set(fogColor, fogRgb);
        Raylib.SetShaderValue(Shader, fogDensity, &density, ShaderUniformDataType.Float);
        lastTexScale = -1f;
        lastEmissive = -1f;
    }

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

    /// <summary>The part poses of the next skinned draw, as column-major draw transforms.</summary>
    public void SetParts(Matrix4x4[] poses)
    {
        Rlgl.EnableShader(Shader.Id);
        fixed (Matrix4x4* p = poses) Rlgl.SetUniformMatrices(parts, p, poses.Length);
    }

    private static string Define(string source, string? name) =>
        name == null ? source : source.Replace("#version 330\n", "#version 330\n#define " + name + "\n");

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
}
