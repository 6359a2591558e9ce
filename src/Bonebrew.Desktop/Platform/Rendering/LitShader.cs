using System.Numerics;
using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Rendering;

/// <summary>
/// The lighting every shape is drawn with: Lambert diffuse from one directional light plus an
/// ambient term, times the material's colour, texture and vertex colours, plus emission. The
/// ground variant adds a tile pattern, the two corruption zones read from the global shader values,
/// and a fade into fog at the edge of the view. Both have a simpler form for the low quality level.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform float lit;
        uniform float lowQuality;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float diffuse;
            if (lowQuality > 0.5)
            {
                diffuse = max(dot(fragNormal, -lightDirection), 0.0);
            }
            else
            {
                vec3 n = normalize(fragNormal);
                float facing = dot(n, -lightDirection);
                // A little wrap-around keeps the shaded side from going flat.
                diffuse = max(facing, 0.0) * 0.85 + 0.15 * (facing * 0.5 + 0.5);
            }

            vec3 shaded = texel.rgb * (ambientColor + lightColor * diffuse);
            finalColor = vec4(mix(texel.rgb, shaded, lit) + emission, texel.a);
        }
        """;

    // The two corruption zones are discs on the ground: inside, the ground takes the zone's texture
    // and tint and darkens; the edge wavers and glows, moving with time. The low quality level keeps
    // the discs and their tint but drops the tile pattern, the zone textures and the moving edge.
    private const string GroundFragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float tileSize;
        uniform float fogStart;
        uniform float fogEnd;
        uniform vec3 viewPosition;
        uniform vec4 playerCenter;
        uniform float playerRadius;
        uniform vec4 playerColor;
        uniform vec4 enemyCenter;
        uniform float enemyRadius;
        uniform vec4 enemyColor;
        uniform float lowQuality;
        uniform float time;
        out vec4 finalColor;
        // How far inside the zone the fragment is (1 inside, 0 outside) and, in edge, its glowing rim.
        float zone(vec4 centre, float radius, float phase, out float edge)
        {
            edge = 0.0;
            if (radius <= 0.0) return 0.0;
            vec2 offset = fragPosition.xz - centre.xz;
            float d = length(offset);
            float r = radius;
            if (lowQuality < 0.5)
            {
                float angle = atan(offset.y, offset.x);
                float wobble = 0.35 * sin(angle * 7.0 + time * 1.7 + phase) + 0.2 * sin(angle * 13.0 - time * 2.3 + phase);
                r = max(radius + wobble * min(1.0, radius * 0.25), 0.0);
                float pulse = 0.65 + 0.35 * sin(time * 3.0 + phase);
                edge = (smoothstep(r - 1.1, r - 0.25, d) - smoothstep(r - 0.25, r + 0.15, d)) * pulse;
            }
            return 1.0 - smoothstep(r - 0.6, r, d);
        }
        vec3 corrupt(vec3 base, vec3 texel, vec4 tint, float inside, float edge)
        {
            // Corrupted ground is the zone's own ground, darker, with a glowing rim.
            vec3 spoiled = texel * tint.rgb * 0.55;
            base = mix(base, spoiled, inside * tint.a);
            return base + tint.rgb * edge * 0.9;
        }
        void main()
        {
            vec3 base = (texture(texture0, fragTexCoord) * colDiffuse * fragColor).rgb;
            float pe;
            float ee;
            float p = zone(playerCenter, playerRadius, 0.0, pe);
            float e = zone(enemyCenter, enemyRadius, 2.1, ee);
            if (lowQuality < 0.5)
            {
                vec2 cell = floor(fragPosition.xz / tileSize);
                float checker = mod(cell.x + cell.y, 2.0);
                vec2 seams = abs(fract(fragPosition.xz / tileSize) - 0.5);
                float seam = smoothstep(0.47, 0.5, max(seams.x, seams.y));
                base *= (0.92 + 0.08 * checker) * (1.0 - 0.18 * seam);
                vec2 uv = fragPosition.xz / (tileSize * 2.0);
                base = corrupt(base, texture(texture1, uv).rgb, playerColor, p, pe);
                base = corrupt(base, texture(texture2, uv).rgb, enemyColor, e, ee);
            }
            else
            {
                base = corrupt(base, vec3(1.0), playerColor, p, 0.0);
                base = corrupt(base, vec3(1.0), enemyColor, e, 0.0);
            }
            float diffuse = max(-lightDirection.y, 0.0);
            vec3 shaded = base * (ambientColor + lightColor * diffuse);
            float fog = smoothstep(fogStart, fogEnd, distance(fragPosition, viewPosition));
            finalColor = vec4(mix(shaded, fogColor, fog), 1.0);
        }
        """;

    private readonly int _litLightDirection;
    private readonly int _litLightColor;
    private readonly int _litAmbient;
    private readonly int _litEmission;
    private readonly int _litFlag;
    private readonly int _groundLightDirection;
    private readonly int _groundLightColor;
    private readonly int _groundAmbient;
    private readonly int _groundFog;
    private readonly int _groundTile;
    private readonly int _groundFogStart;
    private readonly int _groundFogEnd;
    private readonly int _groundView;
    private readonly int _playerCenter;
    private readonly int _playerRadius;
    private readonly int _playerColor;
    private readonly int _enemyCenter;
    private readonly int _enemyRadius;
    private readonly int _enemyColor;
    private readonly int _litLow;
    private readonly int _groundLow;
    private readonly int _groundTime;
    private Vector3 _emission = new(-1f);
    private float _lit = -1f;

    public LitShader()
    {
        Lit = Raylib.LoadShaderFromMemory(VertexSource, LitFragmentSource);
        Ground = Raylib.LoadShaderFromMemory(VertexSource, GroundFragmentSource);
        IsValid = Raylib.IsShaderValid(Lit) && Raylib.IsShaderValid(Ground);
        _litLightDirection = Raylib.GetShaderLocation(Lit, "lightDirection");
        _litLightColor = Raylib.GetShaderLocation(Lit, "lightColor");
        _litAmbient = Raylib.GetShaderLocation(Lit, "ambientColor");
        _litEmission = Raylib.GetShaderLocation(Lit, "emission");
        _litFlag = Raylib.GetShaderLocation(Lit, "lit");
        _groundLightDirection = Raylib.GetShaderLocation(Ground, "lightDirection");
        _groundLightColor = Raylib.GetShaderLocation(Ground, "lightColor");
        _groundAmbient = Raylib.GetShaderLocation(Ground, "ambientColor");
        _groundFog = Raylib.GetShaderLocation(Ground, "fogColor");
        _groundTile = Raylib.GetShaderLocation(Ground, "tileSize");
        _groundFogStart = Raylib.GetShaderLocation(Ground, "fogStart");
        _groundFogEnd = Raylib.GetShaderLocation(Ground, "fogEnd");
        _groundView = Raylib.GetShaderLocation(Ground, "viewPosition");
        _playerCenter = Raylib.GetShaderLocation(Ground, "playerCenter");
        _playerRadius = Raylib.GetShaderLocation(Ground, "playerRadius");
        _playerColor = Raylib.GetShaderLocation(Ground, "playerColor");
        _enemyCenter = Raylib.GetShaderLocation(Ground, "enemyCenter");
        _enemyRadius = Raylib.GetShaderLocation(Ground, "enemyRadius");
        _enemyColor = Raylib.GetShaderLocation(Ground, "enemyColor");
        _litLow = Raylib.GetShaderLocation(Lit, "lowQuality");
        _groundLow = Raylib.GetShaderLocation(Ground, "lowQuality");
        _groundTime = Raylib.GetShaderLocation(Ground, "time");
    }

    /// <summary>The shader for lit (and unlit) shapes and meshes.</summary>
    public Shader Lit { get; }

    /// <summary>The ground's shader: tiles, the faction zones, light and fog.</summary>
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

    /// <summary>Sets what the next lit draw adds (emission, linear RGB) and whether it is shaded; unchanged values are not sent again.</summary>
    public void SetSurface(Vector3 emission, bool lit)
    {
        if (emission != _emission)
        {
            _emission = emission;
            Raylib.SetShaderValue(Lit, _litEmission, emission, ShaderUniformDataType.Vec3);
        }

        var flag = lit ? 1f : 0f;
        if (flag != _lit)
        {
            _lit = flag;
            Raylib.SetShaderValue(Lit, _litFlag, flag, ShaderUniformDataType.Float);
        }
    }

    /// <summary>Sets the ground's tile size (world units), fog colour and fog range (world units from the camera), camera position in Raylib's frame.</summary>
    public void SetGround(float tileSize, Vector3 fogColor, float fogStart, float fogEnd, Vector3 viewPosition)
    {
        Raylib.SetShaderValue(Ground, _groundTile, tileSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Ground, _groundFog, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Ground, _groundFogStart, fogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Ground, _groundFogEnd, fogEnd, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Ground, _groundView, viewPosition, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets one faction zone of the ground: centre in Raylib's frame, radius in world units (0 hides it), tint with its strength in alpha.</summary>
    public void SetZone(bool player, Vector4 centre, float radius, Vector4 color)
    {
        Raylib.SetShaderValue(Ground, player ? _playerCenter : _enemyCenter, centre, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Ground, player ? _playerRadius : _enemyRadius, radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Ground, player ? _playerColor : _enemyColor, color, ShaderUniformDataType.Vec4);
    }

    /// <summary>Chooses the simple or the full shading for this frame, and the seconds the ground's moving zone edges follow.</summary>
    public void SetQuality(bool low, float seconds)
    {
        var flag = low ? 1f : 0f;
        Raylib.SetShaderValue(Lit, _litLow, flag, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Ground, _groundLow, flag, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Ground, _groundTime, seconds, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Ground);
    }
}
