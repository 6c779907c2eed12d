using System.Numerics;
using Raylib_cs;

namespace Ridgeline.Desktop.Render;

/// <summary>The one shader of the 3D view: sun and sky light, world-space pattern mapping and fog.</summary>
internal sealed unsafe class LitShader
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float texScale;
        uniform float emissive;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 an = abs(n);
            vec2 uv = an.y > an.x && an.y > an.z ? fragPos.xz : (an.x > an.z ? fragPos.zy : fragPos.xy);
            vec4 tex = texScale > 0.0 ? texture(texture0, uv * texScale) : texture(texture0, fragTexCoord);
            vec4 base = tex * colDiffuse * fragColor;
            float sun = max(dot(n, -sunDir), 0.0);
            vec3 sky = ambient * (0.8 + 0.2 * n.y);
            vec3 lit = base.rgb * (sky + sunColor * sun);
            lit = mix(lit, base.rgb, emissive);
            float d = length(viewPos - fragPos);
            float f = fogDensity > 0.0 ? exp(-(fogDensity * d) * (fogDensity * d)) : 1.0;
            finalColor = vec4(mix(fogColor, lit, f), base.a);
        }
        """;

    private readonly int sunDir, sunColor, ambient, viewPos, fogColor, fogDensity, texScale, emissive;
    private float lastTexScale = -1f, lastEmissive = -1f;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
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

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
}
