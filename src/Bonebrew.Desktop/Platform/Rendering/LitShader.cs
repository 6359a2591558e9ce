using System.Numerics;
using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// The lighting every shape is drawn with: Lambert diffuse from one directional light plus an
/// ambient term, times the material's colour and texture. The ground variant adds a tile pattern
/// and a fade into fog at the edge of the view.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            // A little wrap-around keeps the shaded side from going flat.
            diffuse = diffuse * 0.85 + 0.15 * (dot(normalize(fragNormal), -lightDirection) * 0.5 + 0.5);
            vec3 lit = texel.rgb * (ambientColor + lightColor * diffuse);
            finalColor = vec4(lit, texel.a);
        }
        """;

    private const string GroundFragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float tileSize;
        uniform float fogStart;
        uniform float fogEnd;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec2 cell = floor(fragPosition.xz / tileSize);
            float checker = mod(cell.x + cell.y, 2.0);
            vec2 edge = abs(fract(fragPosition.xz / tileSize) - 0.5);
            float seam = smoothstep(0.47, 0.5, max(edge.x, edge.y));
            vec3 base = colDiffuse.rgb * (0.92 + 0.08 * checker) * (1.0 - 0.18 * seam);
            float diffuse = max(dot(vec3(0.0, 1.0, 0.0), -lightDirection), 0.0);
            vec3 lit = base * (ambientColor + lightColor * diffuse);
            float fog = smoothstep(fogStart, fogEnd, distance(fragPosition, viewPosition));
            finalColor = vec4(mix(lit, fogColor, fog), 1.0);
        }
        """;

    private readonly int _litLightDirection;
    private readonly int _litLightColor;
    private readonly int _litAmbient;
    private readonly int _groundLightDirection;
    private readonly int _groundLightColor;
    private readonly int _groundAmbient;
    private readonly int _groundFog;
    private readonly int _groundTile;
    private readonly int _groundFogStart;
    private readonly int _groundFogEnd;
    private readonly int _groundView;

    public LitShader()
    {
        Lit = Raylib.LoadShaderFromMemory(VertexSource, LitFragmentSource);
        Ground = Raylib.LoadShaderFromMemory(VertexSource, GroundFragmentSource);
        IsValid = Raylib.IsShaderValid(Lit) && Raylib.IsShaderValid(Ground);
        _litLightDirection = Raylib.GetShaderLocation(Lit, "lightDirection");
        _litLightColor = Raylib.GetShaderLocation(Lit, "lightColor");
        _litAmbient = Raylib.GetShaderLocation(Lit, "ambientColor");
        _groundLightDirection = Raylib.GetShaderLocation(Ground, "lightDirection");
        _groundLightColor = Raylib.GetShaderLocation(Ground, "lightColor");
        _groundAmbient = Raylib.GetShaderLocation(Ground, "ambientColor");
        _groundFog = Raylib.GetShaderLocation(Ground, "fogColor");
        _groundTile = Raylib.GetShaderLocation(Ground, "tileSize");
        _groundFogStart = Raylib.GetShaderLocation(Ground, "fogStart");
        _groundFogEnd = Raylib.GetShaderLocation(Ground, "fogEnd");
        _groundView = Raylib.GetShaderLocation(Ground, "viewPosition");
    }

    /// <summary>The shader for lit shapes and meshes.</summary>
    public Shader Lit { get; }

    /// <summary>The ground's shader: tiles, light and fog.</summary>
    public Shader Ground { get; }

    /// <summary>False when the GPU refused either program; the shapes then fall back to Raylib's flat colour.</summary>
    public bool IsValid { get; }

    /// <summary>Sets the light for this frame; <paramref name="direction"/> points from the light into the scene, in Raylib's frame.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        direction = Vector3.Normalize(direction);
        Raylib.SetShaderValue(Lit, _litLightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _litLightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _litAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Ground, _groundLightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Ground, _groundLightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Ground, _groundAmbient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the ground's tile size (world units), fog colour and fog range (world units from the camera).</summary>
    public void SetGround(float tileSize, Vector3 fogColor, float fogStart, float fogEnd, Vector3 viewPosition)
    {
        Raylib.SetShaderValue(Ground, _groundTile, tileSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Ground, _groundFog, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Ground, _groundFogStart, fogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Ground, _groundFogEnd, fogEnd, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Ground, _groundView, viewPosition, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Ground);
    }
}
