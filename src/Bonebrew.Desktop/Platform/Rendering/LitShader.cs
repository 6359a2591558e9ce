/*
 * Compiles the two shader programs and sends them their uniform values. The constructor loads
 * both, looks up each uniform's location once and sets a fog range far away for lit shapes; the
 * setters then write through those locations. Values stay in a program until they are written
 * again, so light, ground, zones, tile map and quality hold for the draws that follow. SetSurface
 * is meant to be called between draws and skips values it has already sent. Construction, setters
 * and Dispose need Raylib's graphics context.
 */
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
    /// <summary>
    /// Shared by both programs, so its outputs must match the inputs of both fragment shaders. The
    /// attribute and matrix names are the ones Raylib binds by itself; a renamed one would no
    /// longer be filled. fragPosition is in world space, which the fog distance and the ground
    /// patterns rely on. The normal takes w = 0 so that no translation enters it.
    /// </summary>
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

    /// <summary>
    /// The full path spreads some light past the edge of the lit side: a surface facing the light
    /// gets 0.85 + 0.15 = 1, one at right angles 0.075 and one facing away 0. The low path uses the
    /// interpolated normal as it comes and gives 0 from right angles on. Emission is added after
    /// shading, so it glows in the dark, but before the fog, which therefore covers it too. Alpha
    /// comes from texture, material and vertex colour alone.
    /// </summary>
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
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform vec3 viewPosition;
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
            // The same fog as the ground, so trees and hills far out fade into the sky.
            float fog = smoothstep(fogStart, fogEnd, distance(fragPosition, viewPosition));
            finalColor = vec4(mix(mix(texel.rgb, shaded, lit) + emission, fogColor, fog), texel.a);
        }
        """;

    // The ground's surface kind comes in the alpha of its colour (see SurfaceKind): grass, dirt,
    // path, stone, water, bridge, mana and the wild meadow beyond the level. Each kind has its own
    // pattern, with gentle colour and bump variation from value noise in world space, so neighbouring
    // tiles of one kind join without seams; water moves with time. The two corruption zones are
    // discs on the ground: inside, the ground takes the zone's texture and tint and darkens; the
    // edge wavers and glows, moving with time. The low quality level keeps the kinds' colours and
    // the discs with their tint but drops the patterns, the zone textures and the moving edge.
    private const string GroundFragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform sampler2D texture3;
        uniform vec4 tileMapRect;
        uniform vec2 tileMapSize;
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
        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }
        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            float a = hash(i);
            float b = hash(i + vec2(1.0, 0.0));
            float c = hash(i + vec2(0.0, 1.0));
            float d = hash(i + vec2(1.0, 1.0));
            return mix(mix(a, b, u.x), mix(c, d, u.x), u.y);
        }
        float fbm(vec2 p)
        {
            return 0.6 * noise(p) + 0.3 * noise(p * 2.7 + 7.1) + 0.1 * noise(p * 6.3 - 3.7);
        }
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
            // The surface's own light and dark carry through, so its pattern stays readable.
            float shade = clamp(0.45 + 1.6 * dot(base, vec3(0.3, 0.55, 0.15)), 0.5, 1.6);
            vec3 spoiled = texel * tint.rgb * 0.55 * shade;
            // Part of the ground's own colour stays, so a path still reads as a path inside a zone.
            base = mix(base, spoiled, inside * tint.a * 0.6);
            return base + tint.rgb * edge * 0.9;
        }
        // A tile of the level blends its colour into its neighbours' near the edges they share, over
        // a wavering band, so tile kinds meet softly. Only the tile's own ground blends: a path piece
        // or water sheet over it has another colour than the map's and keeps its own.
        vec3 tileColor(ivec2 cell, vec3 own)
        {
            if (cell.x < 0 || cell.y < 0 || cell.x >= int(tileMapSize.x) || cell.y >= int(tileMapSize.y)) return own;
            return texelFetch(texture3, cell, 0).rgb;
        }
        vec3 blendEdges(vec3 base, vec2 p)
        {
            if (tileMapRect.w < 0.5) return base;
            vec2 g = (vec2(p.x, -p.y) - tileMapRect.xy) / tileMapRect.z;
            ivec2 cell = ivec2(floor(g));
            vec3 own = colDiffuse.rgb;
            vec3 mapped = tileColor(cell, vec3(-1.0));
            if (distance(mapped, own) > 0.03) return base;
            vec2 f = g - vec2(cell);
            float wobble = (noise(p * 0.45) - 0.5) * 1.6;
            float band = 2.2;
            ivec2 sx = ivec2(f.x < 0.5 ? -1 : 1, 0);
            ivec2 sz = ivec2(0, f.y < 0.5 ? -1 : 1);
            float dx = min(f.x, 1.0 - f.x) * tileMapRect.z + wobble;
            float dz = min(f.y, 1.0 - f.y) * tileMapRect.z - wobble;
            vec3 nx = tileColor(cell + sx, own);
            vec3 nz = tileColor(cell + sz, own);
            float wx = 0.5 * (1.0 - smoothstep(0.0, band, dx));
            float wz = 0.5 * (1.0 - smoothstep(0.0, band, dz));
            vec3 shift = (mix(own, nx, wx) - own) + (mix(own, nz, wz) - own);
            // The base already carries the tile's colour; move it by the same amount.
            return max(base + shift * (base / max(own, vec3(0.02))), vec3(0.0));
        }
        // Water: two layers of ripples drifting against each other, deeper in the middle of a tile.
        vec3 water(vec3 tint, vec2 p, out float height, out float glint)
        {
            float a = noise(p * 0.55 + vec2(time * 0.35, time * 0.12));
            float b = noise(p * 1.3 - vec2(time * 0.2, -time * 0.3));
            height = (a + b) * 0.5;
            glint = smoothstep(0.72, 0.9, height) * 0.55;
            vec3 deep = tint * vec3(0.55, 0.7, 0.85);
            vec3 shallow = tint * vec3(1.1, 1.2, 1.15);
            return mix(deep, shallow, height);
        }
        void main()
        {
            vec4 surface = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 base = surface.rgb;
            int kind = colDiffuse.a > 0.99 ? 0 : int(floor(colDiffuse.a * 8.0 + 0.01));
            vec2 p = fragPosition.xz;
            float pe;
            float ee;
            float zp = zone(playerCenter, playerRadius, 0.0, pe);
            float ze = zone(enemyCenter, enemyRadius, 2.1, ee);
            vec3 normal = vec3(0.0, 1.0, 0.0);
            float glint = 0.0;
            if (lowQuality < 0.5)
            {
                base = blendEdges(base, p);
                float large = fbm(p * 0.07);
                float medium = noise(p * 0.6);
                float fine = noise(p * 3.1);
                float bump = 0.0;
                if (kind == 4 || (kind == 5 && abs(fragTexCoord.x - 0.5) > 0.24))
                {
                    float h;
                    base = water(base, p, h, glint);
                    bump = h * 0.6;
                }
                else if (kind == 5)
                {
                    // Planks across the deck, each its own shade, with dark gaps and two rails.
                    float along = p.y / 0.55;
                    float plank = floor(along);
                    float gap = smoothstep(0.42, 0.5, abs(fract(along) - 0.5));
                    base *= (0.82 + 0.3 * hash(vec2(plank, 3.0))) * (1.0 - 0.45 * gap) * (0.9 + 0.15 * fine);
                    float rail = smoothstep(0.2, 0.23, abs(fragTexCoord.x - 0.5));
                    base = mix(base, base * 0.6, rail);
                    bump = fine * 0.2 - gap * 0.3;
                }
                else if (kind == 3)
                {
                    // Flagstones: offset rows of slabs, each a shade of its own, with mortar between.
                    vec2 s = p / vec2(1.6, 1.1);
                    s.x += floor(s.y) * 0.5;
                    vec2 cell = floor(s);
                    vec2 f = abs(fract(s) - 0.5);
                    float mortar = smoothstep(0.43, 0.49, max(f.x, f.y));
                    base *= (0.8 + 0.3 * hash(cell)) * (1.0 - 0.35 * mortar) * (0.9 + 0.12 * fine);
                    bump = -mortar * 0.6 + medium * 0.2;
                }
                else if (kind == 2 || kind == 1)
                {
                    // Trodden earth with pebbles; the path is smoother and lighter in its ruts.
                    float pebble = smoothstep(0.78, 0.85, noise(p * 2.2 + 11.0));
                    base *= 0.78 + 0.34 * large + 0.14 * medium + 0.12 * fine;
                    base = mix(base, vec3(0.78, 0.74, 0.66), pebble * 0.5);
                    bump = pebble * 0.5 + fine * 0.25;
                }
                else if (kind == 6)
                {
                    // Mana ground: dark soil with glowing veins that pulse slowly.
                    float vein = 1.0 - smoothstep(0.0, 0.06, abs(noise(p * 0.5) - 0.5));
                    base *= 0.7 + 0.3 * large;
                    base += vec3(0.5, 0.3, 0.9) * vein * (0.55 + 0.25 * sin(time * 1.5 + p.x * 0.3));
                    bump = fine * 0.2;
                }
                else
                {
                    // Grass, and the wilder meadow past the level: patches of lighter and yellower
                    // grass, darker tufts, and a scatter of small flowers on the meadow.
                    float dry = smoothstep(0.45, 0.85, large);
                    base *= 0.74 + 0.42 * large + 0.16 * medium;
                    base = mix(base, base * vec3(1.25, 1.15, 0.7), dry * 0.45);
                    base *= 1.0 - 0.18 * smoothstep(0.6, 0.9, fine);
                    if (kind == 7)
                    {
                        float flower = smoothstep(0.93, 0.97, noise(p * 1.7 + 31.0));
                        base = mix(base, vec3(0.85, 0.82, 0.55), flower * 0.6);
                    }
                    bump = fine * 0.35 + medium * 0.25;
                }

                // A gentle rolling of the surface from the noise, for light to play on.
                float dx = fbm((p + vec2(0.7, 0.0)) * 0.07) - large;
                float dz = fbm((p + vec2(0.0, 0.7)) * 0.07) - large;
                normal = normalize(vec3(-dx * 6.0 - (fine - 0.5) * 0.15 * bump, 1.0, -dz * 6.0 - (medium - 0.5) * 0.15 * bump));
                vec2 uv = p / (tileSize * 2.0);
                base = corrupt(base, texture(texture1, uv).rgb, playerColor, zp, pe);
                base = corrupt(base, texture(texture2, uv).rgb, enemyColor, ze, ee);
            }
            else
            {
                if (kind == 5 && abs(fragTexCoord.x - 0.5) > 0.24) base *= vec3(0.6, 0.75, 1.2);
                base = corrupt(base, vec3(1.0), playerColor, zp, 0.0);
                base = corrupt(base, vec3(1.0), enemyColor, ze, 0.0);
            }
            float diffuse = max(dot(normal, -lightDirection), 0.0);
            vec3 shaded = base * (ambientColor + lightColor * diffuse) + lightColor * glint;
            float fog = smoothstep(fogStart, fogEnd, distance(fragPosition, viewPosition));
            finalColor = vec4(mix(shaded, fogColor, fog), 1.0);
        }
        """;

    /// <summary>
    /// Locations belong to one program, so a uniform that both programs declare, such as
    /// lightDirection, needs one field for each. Passing a location of one program with the other
    /// shader would write to some other uniform or to none.
    /// </summary>
    private readonly int _litLightDirection;
    private readonly int _litLightColor;
    private readonly int _litAmbient;
    private readonly int _litEmission;
    private readonly int _litFlag;
    private readonly int _groundLightDirection;
    private readonly int _groundLightColor;
    private readonly int _groundAmbient;
    private readonly int _groundFog;
    /// <summary>
    /// Scales the zone textures: their coordinates are the world position divided by twice the tile
    /// size, so with tiles of 4 units one repeat spans 8 units. It must not be zero.
    /// </summary>
    private readonly int _groundTile;
    private readonly int _groundFogStart;
    private readonly int _groundFogEnd;
    private readonly int _groundView;
    /// <summary>
    /// The two zones run through the same shader function with different uniforms, so the player
    /// and enemy fields form matching triples, and a value added to one zone needs its twin in the
    /// other.
    /// </summary>
    private readonly int _playerCenter;
    private readonly int _playerRadius;
    private readonly int _playerColor;
    private readonly int _enemyCenter;
    private readonly int _enemyRadius;
    private readonly int _enemyColor;
    private readonly int _litLow;
    private readonly int _groundLow;
    /// <summary>
    /// Drives the water, the pulse of the mana veins and the zone rims. A rim's brightness is 0.65
    /// + 0.35 * sin(time * 3 + phase), between 0.3 and 1; the enemy zone's phase of 2.1 keeps the
    /// two rims out of step.
    /// </summary>
    private readonly int _groundTime;
    /// <summary>
    /// Packs the corner in x and y, the tile size in z and an on/off flag in w, which the shader
    /// tests against 0.5. With the flag off it returns before dividing by the tile size, so a rect
    /// of zeros is fine.
    /// </summary>
    private readonly int _tileMapRect;
    private readonly int _tileMapSize;
    private readonly int _litFog;
    private readonly int _litFogStart;
    private readonly int _litFogEnd;
    private readonly int _litView;
    /// <summary>
    /// Last values sent to Lit. The cache holds only as long as SetSurface is the sole writer of
    /// these two uniforms. It starts at -1, which no ordinary emission equals, so the first call
    /// sends its value.
    /// </summary>
    private Vector3 _emission = new(-1f);
    /// <summary>
    /// Neither 0 nor 1, so the first SetSurface sends the flag whichever it is. Left unsent, the
    /// uniform would be 0 and the shapes would be drawn unshaded.
    /// </summary>
    private float _lit = -1f;

    public LitShader()
    {
        Lit = Raylib.LoadShaderFromMemory(VertexSource, LitFragmentSource);
        // The ground reads its surface kind from the alpha of the material colour: above 0.99 it
        // is kind 0, otherwise floor(alpha * 8 + 0.01), so 0.5 gives 4, water. That alpha is
        // therefore no transparency, and the shader writes an output alpha of 1.
        Ground = Raylib.LoadShaderFromMemory(VertexSource, GroundFragmentSource);
        // Only records the result; the lookups below run either way, and it is up to the user of
        // the shaders to check it before drawing with them.
        IsValid = Raylib.IsShaderValid(Lit) && Raylib.IsShaderValid(Ground);
        // The names must match the uniforms in the sources letter by letter. A name the linked
        // program does not use yields -1, and writes to -1 are ignored, so a typing error shows up
        // as a missing effect and not as an exception.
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
        // Ground returns a copy of the shader struct, but Locs is a pointer, so this write reaches
        // the array that the other copies share and that Raylib reads when it binds material maps.
        // Without it texture3 would not be tied to the fourth map's slot, and tileColor would read
        // whatever texture its sampler happens to point at.
        _enemyCenter = Raylib.GetShaderLocation(Ground, "enemyCenter");
        _enemyRadius = Raylib.GetShaderLocation(Ground, "enemyRadius");
        _enemyColor = Raylib.GetShaderLocation(Ground, "enemyColor");
        _litLow = Raylib.GetShaderLocation(Lit, "lowQuality");
        _groundLow = Raylib.GetShaderLocation(Ground, "lowQuality");
        _groundTime = Raylib.GetShaderLocation(Ground, "time");
        _tileMapRect = Raylib.GetShaderLocation(Ground, "tileMapRect");
        _tileMapSize = Raylib.GetShaderLocation(Ground, "tileMapSize");
        unsafe
        {
            // The tile map is the fourth map of the ground's material; Raylib binds only three by name itself.
            Ground.Locs[(int)ShaderLocationIndex.MapAlbedo + (int)MaterialMapIndex.Roughness] = Raylib.GetShaderLocation(Ground, "texture3");
        }

        _litFog = Raylib.GetShaderLocation(Lit, "fogColor");
        _litFogStart = Raylib.GetShaderLocation(Lit, "fogStart");
        _litFogEnd = Raylib.GetShaderLocation(Lit, "fogEnd");
        _litView = Raylib.GetShaderLocation(Lit, "viewPosition");
        // Until a frame sets the fog, nothing is fogged.
        Raylib.SetShaderValue(Lit, _litFogStart, 1e6f, ShaderUniformDataType.Float);
        // smoothstep gives 0 for distances below its first edge, here a million units. Unset
        // uniforms are 0, and smoothstep with two equal edges is undefined, so a real range is
        // needed even for no fog. Only Lit gets this default; the ground takes its range from
        // SetGround, which has to run before the ground is drawn.
        Raylib.SetShaderValue(Lit, _litFogEnd, 2e6f, ShaderUniformDataType.Float);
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
        // The shaders use the dot product with this vector directly as brightness, so its length
        // must be 1: (0, -2, 0) becomes (0, -1, 0), which gives an upward surface exactly 1, where
        // the raw vector would give 2. A zero vector has no direction and would turn into NaN.
        direction = Vector3.Normalize(direction);
        Raylib.SetShaderValue(Lit, _litLightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _litLightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _litAmbient, ambient, ShaderUniformDataType.Vec3);
        // The ground does not use the mesh normal: it starts from straight up and, at full
        // quality, tilts that slightly by noise. Light from directly overhead gives flat ground
        // its full diffuse part, and level light nearly none, leaving the ambient term.
        Raylib.SetShaderValue(Ground, _groundLightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Ground, _groundLightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Ground, _groundAmbient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets what the next lit draw adds (emission, linear RGB) and whether it is shaded; unchanged values are not sent again.</summary>
    public void SetSurface(Vector3 emission, bool lit)
    {
        // The comparison is exact, which suits values that repeat from draw to draw; the slightest
        // difference is sent.
        if (emission != _emission)
        {
            _emission = emission;
            Raylib.SetShaderValue(Lit, _litEmission, emission, ShaderUniformDataType.Vec3);
        }

        // The shader uses the flag as a mixing weight: 1 gives the shaded colour, 0 the plain
        // texture colour without light or ambient. Emission and fog apply to both.
        var flag = lit ? 1f : 0f;
        if (flag != _lit)
        {
            _lit = flag;
            Raylib.SetShaderValue(Lit, _litFlag, flag, ShaderUniformDataType.Float);
        }
    }

    /// <summary>Sets the ground's tile size (world units), the fog colour and range of the ground and of lit shapes (world units from the camera), camera position in Raylib's frame.</summary>
    public void SetGround(float tileSize, Vector3 fogColor, float fogStart, float fogEnd, Vector3 viewPosition)
    {
        Raylib.SetShaderValue(Ground, _groundTile, tileSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Ground, _groundFog, fogColor, ShaderUniformDataType.Vec3);
        // Fog rises smoothly between the two distances: with 40 and 60 it is 0 up to 40, about
        // 0.16 at 45, 0.5 at 50 and full from 60 on. The start must lie below the end, as
        // smoothstep is undefined otherwise.
        Raylib.SetShaderValue(Ground, _groundFogStart, fogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Ground, _groundFogEnd, fogEnd, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Ground, _groundView, viewPosition, ShaderUniformDataType.Vec3);
        // Lit shapes get the same colour, range and camera, so an object fades at the same rate as
        // the ground beneath it. A change to the fog must reach both programs.
        Raylib.SetShaderValue(Lit, _litFog, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _litFogStart, fogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Lit, _litFogEnd, fogEnd, ShaderUniformDataType.Float);
        // The shaders measure the distance from this point to fragPosition, so it has to be in the
        // same world frame as the drawn geometry.
        Raylib.SetShaderValue(Lit, _litView, viewPosition, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets one faction zone of the ground: centre in Raylib's frame, radius in world units (0 hides it), tint with its strength in alpha.</summary>
    public void SetZone(bool player, Vector4 centre, float radius, Vector4 color)
    {
        // The zone is a flat disc: the shader reads only x and z of the centre, so height plays no
        // part.
        Raylib.SetShaderValue(Ground, player ? _playerCenter : _enemyCenter, centre, ShaderUniformDataType.Vec4);
        // At 0 or below the shader leaves the zone out before any edge is computed. At full
        // quality the rim wavers by up to 0.55 * min(1, radius / 4) units, so a radius of 2 moves
        // by at most 0.275 and a small zone keeps its shape.
        Raylib.SetShaderValue(Ground, player ? _playerRadius : _enemyRadius, radius, ShaderUniformDataType.Float);
        // Alpha weighs only the spoiled ground inside, at 0.6 of its value, so even alpha 1 leaves
        // 40% of the ground's own colour. The glowing rim uses the tint's RGB without alpha.
        Raylib.SetShaderValue(Ground, player ? _playerColor : _enemyColor, color, ShaderUniformDataType.Vec4);
    }

    /// <summary>Sets the level's tile map: its corner (engine x, z), tile size and 1 when there is one (0 turns the blending off), and its tiles across and deep.</summary>
    public void SetTileMap(Vector4 rect, Vector2 size)
    {
        // The map counts depth along engine z, which is the negated Raylib z, so the shader flips
        // it before the lookup. With corner (0, 0) and tiles of 4, a fragment at Raylib x 6, z -10
        // gives (1.5, 2.5) and reads cell (1, 2). Blending happens only where the map's colour is
        // within 0.03 of the material colour, so the two must be kept in step.
        Raylib.SetShaderValue(Ground, _tileMapRect, rect, ShaderUniformDataType.Vec4);
        // Cells outside this size count as having the tile's own colour, so nothing blends at the
        // level's border. On a shared edge each side takes up to half of its neighbour's colour,
        // which makes both meet at the same mix; this fades out over a band of about 2.2 units.
        Raylib.SetShaderValue(Ground, _tileMapSize, size, ShaderUniformDataType.Vec2);
    }

    /// <summary>Chooses the simple or the full shading for this frame, and the seconds the ground's moving zone edges follow.</summary>
    public void SetQuality(bool low, float seconds)
    {
        // Sent as a float because the shaders compare it with 0.5; both programs get the same
        // value so that shapes and ground change level together.
        var flag = low ? 1f : 0f;
        Raylib.SetShaderValue(Lit, _litLow, flag, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Ground, _groundLow, flag, ShaderUniformDataType.Float);
        // Sent at either level, although only the ground's full path moves with it. It should run
        // on steadily from frame to frame, as a jump would make water and rims jump too.
        Raylib.SetShaderValue(Ground, _groundTime, seconds, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        // Unloading also frees the location arrays, which copies of Lit and Ground share, so
        // materials that still hold these shaders must not be drawn afterwards.
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Ground);
    }
}
