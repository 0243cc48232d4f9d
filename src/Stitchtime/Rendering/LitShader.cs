using System.Numerics;
using Raylib_cs;

namespace Stitchtime;

/// <summary>
/// One shader for every lit surface: a directional light, a sky-to-ground ambient, emission, a texture
/// offset and scale (gauges, the ground's tiles) and distance fog that fades the far track into the sky.
/// The light is worked out at the corners of each triangle (for both faces where both show), and a pixel takes
/// the face it shows and adds only the texture, the rim and the fog (those follow the view direction, which changes across
/// a long face, so they stay per pixel): on a software renderer the pixels are a large part of a frame's cost,
/// and the shapes are flat-faced or finely rounded, so the light looks the same. The ground uses the per-pixel
/// form: the vertex form rolls bright light off before the texture, which changed the parquet visibly. The
/// instanced form draws many copies of one mesh in one call, each placed by its own matrix. Each form comes
/// one-sided or two-sided, and with or without the texture: on a software renderer every value carried from the
/// corners costs at each triangle and each pixel.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // The light a face gets, for the face whose normal is n: a multiplier of its texture, bright values rolled
    // off. The light wraps a little past the terminator, so round shapes fade into shadow instead of ending in a
    // hard edge, and a warm bounce lifts the side away from the light.
    private const string Shade = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec3 fragToEye;
        out vec3 fragNormal;
        out vec3 lightFront;
        #ifdef TWO_SIDED
        out vec3 lightBack;
        #endif
        vec3 shade(vec3 n, vec3 tint)
        {
            float wrapped = clamp((dot(n, -lightDir) + 0.35) / 1.35, 0.0, 1.0);
            float diffuse = wrapped * wrapped * (3.0 - 2.0 * wrapped);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 lit = tint * (ambient + lightColor * diffuse * 0.92 + vec3(0.05, 0.03, 0.02) * (1.0 - wrapped));
            // Bright surfaces roll off softly instead of clipping to a flat, shiny white.
            vec3 over = max(lit - 0.8, 0.0);
            return min(lit, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
        }
        void light(vec3 world, vec3 n, vec2 uv, vec3 tint)
        {
            #ifdef TEXTURED
            fragTexCoord = uv * texScale + texOffset;
            #endif
            fragToEye = viewPos - world;
            fragNormal = n;
            lightFront = shade(n, tint);
            // A culled shape shows only its outside: the back face's light is worked out only where both are seen.
            #ifdef TWO_SIDED
            lightBack = shade(-n, tint);
            #endif
        }
        """;

    private const string InstancedVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + Shade + """
        void main()
        {
            // The copy's colour and glow ride in the bottom row of its matrix, which placing leaves (0, 0, 0, 1):
            // each channel is colour × 65536 + glow × 32768, whole numbers a float holds exactly.
            mat4 placed = instanceTransform;
            vec3 channels = vec3(placed[0][3], placed[1][3], placed[2][3]);
            vec3 tint = floor(channels / 65536.0);
            vec3 glow = (channels - tint * 65536.0) / 32768.0;
            tint /= 255.0;
            placed[0][3] = 0.0;
            placed[1][3] = 0.0;
            placed[2][3] = 0.0;
            vec4 world = placed * vec4(vertexPosition, 1.0);
            // The normal matrix is the cofactor matrix (the inverse's transpose times the determinant): three cross
            // products instead of an inverse at every corner; the determinant's sign keeps a mirrored copy's normals outward.
            mat3 m = mat3(placed);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 n = normalize(cofactor * vertexNormal) * sign(dot(m[0], cofactor[0]));
            light(world.xyz, n, vertexTexCoord, colDiffuse.rgb * tint);
            // Untextured, the glow adds to the light as it would to the texture's colour; a textured copy glows
            // through the emission uniform (its group is its material's).
            #ifndef TEXTURED
            lightFront += glow;
            #endif
            gl_Position = mvp * world;
        }
        """;

    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + Shade + """
        void main()
        {
            // A mesh without corner colours reads white here (Raylib sets that default when it uploads one).
            light(vec3(matModel * vec4(vertexPosition, 1.0)), normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), vertexTexCoord, colDiffuse.rgb * vertexColor.rgb);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        #endif
        in vec3 fragToEye;
        in vec3 fragNormal;
        in vec3 lightFront;
        #ifdef TWO_SIDED
        in vec3 lightBack;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambientSky;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            // A white texture reads 1 everywhere: the untextured form does not read it.
            #ifdef TEXTURED
            vec4 tex = texture(texture0, fragTexCoord);
            #else
            const vec4 tex = vec4(1.0);
            #endif
            // Where both faces show, the one facing the viewer is lit. Edges seen side-on catch a little of the
            // sky (the view direction is per pixel: a face may span the track).
            float facing = dot(fragNormal, fragToEye);
            float edge = 1.0 - abs(facing) * inversesqrt(dot(fragNormal, fragNormal) * dot(fragToEye, fragToEye));
            #ifdef TWO_SIDED
            vec3 light = facing >= 0.0 ? lightFront : lightBack;
            #else
            vec3 light = lightFront;
            #endif
            vec3 color = tex.rgb * light + emission + edge * edge * edge * 0.08 * ambientSky;
            float fog = 1.0 - exp(-fogDensity * fogDensity * dot(fragToEye, fragToEye));
            finalColor = vec4(mix(color, fogColor, fog), tex.a * colDiffuse.a);
        }
        """;

    // The ground is one flat face under a light from one direction: its normal and light are the same at every
    // corner, so they are worked out per corner and passed on unchanged (flat); a pixel adds the texture, the
    // roll-off of bright light (after the texture, as the parquet needs), the rim and the fog, all from its one
    // vector to the eye.
    private const string PixelVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        out vec3 fragToEye;
        out vec2 fragTexCoord;
        flat out vec3 faceNormal;
        flat out vec3 faceLight;
        void main()
        {
            fragToEye = viewPos - vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // The face the eye is on is lit: a flat face has the eye on the same side at every corner.
            if (dot(n, fragToEye) < 0.0) n = -n;
            float wrapped = clamp((dot(n, -lightDir) + 0.35) / 1.35, 0.0, 1.0);
            float diffuse = wrapped * wrapped * (3.0 - 2.0 * wrapped);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            faceNormal = n;
            faceLight = ambient + lightColor * diffuse * 0.92 + vec3(0.05, 0.03, 0.02) * (1.0 - wrapped);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PixelFragment = """
        in vec3 fragToEye;
        in vec2 fragTexCoord;
        flat in vec3 faceNormal;
        flat in vec3 faceLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambientSky;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            float distanceSquared = dot(fragToEye, fragToEye);
            float away = 1.0 - max(dot(faceNormal, fragToEye), 0.0) * inversesqrt(distanceSquared);
            vec3 lit = tex.rgb * colDiffuse.rgb * faceLight;
            vec3 over = max(lit - 0.8, 0.0);
            lit = min(lit, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
            vec3 color = lit + emission + away * away * away * 0.08 * ambientSky;
            float fog = 1.0 - exp(-fogDensity * fogDensity * distanceSquared);
            finalColor = vec4(mix(color, fogColor, fog), tex.a * colDiffuse.a);
        }
        """;

    private readonly int _lightDir, _lightColor, _ambientSky, _ambientGround, _emission, _texOffset, _texScale, _viewPos, _fogColor, _fogDensity;
    private bool _surfaceSet;
    private Vector3 _lastEmission;
    private Vector2 _lastTexOffset, _lastTexScale;

    /// <param name="instanced">Many copies of one mesh per draw.</param>
    /// <param name="perPixel">The light worked out at every pixel, for surfaces with very large triangles.</param>
    /// <param name="twoSided">
    /// Both faces can be seen (see-through shapes): the back face's light is worked out too. Culled shapes show
    /// their outside only and leave it out.
    /// </param>
    /// <param name="textured">
    /// Reads the texture. Without it the surface is drawn as with a white texture, with one value less to carry
    /// from the corners and no texture read at each pixel.
    /// </param>
    public LitShader(bool instanced = false, bool perPixel = false, bool twoSided = false, bool textured = true)
    {
        Textured = textured || perPixel;
        var defines = "#version 330\n" + (Textured ? "#define TEXTURED\n" : "") + (twoSided ? "#define TWO_SIDED\n" : "");
        var shader = perPixel
            ? Raylib.LoadShaderFromMemory(defines + PixelVertex, defines + PixelFragment)
            : Raylib.LoadShaderFromMemory(defines + (instanced ? InstancedVertex : Vertex), defines + Fragment);
        if (shader.Locs == null || shader.Id == Rlgl.GetShaderIdDefault())
        {
            // A refused shader comes back without a program or locations: draw with Raylib's own (flat) one instead.
            Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            _lightDir = _lightColor = _ambientSky = _ambientGround = _emission = _texOffset = _texScale = _viewPos = _fogColor = _fogDensity = -1;
            if (!instanced)
            {
                ProgramLog.Once(perPixel ? "ground shader" : "shader", perPixel
                    ? "the ground's lighting shader did not compile on this GPU; the ground is drawn flat."
                    : "the lighting shader did not compile on this GPU; shapes are drawn flat.");
            }
            else
            {
                // The copies are then drawn one by one: the same picture, many more draws.
                ProgramLog.Once("instanced shader", "the instanced lighting shader did not compile on this GPU; copies of a shape are drawn one at a time.");
            }
            return;
        }
        Shader = shader;
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _texOffset = Raylib.GetShaderLocation(Shader, "texOffset");
        _texScale = Raylib.GetShaderLocation(Shader, "texScale");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        // Raylib's instanced draw feeds the per-copy matrices to the attribute at the model matrix's location.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced
            ? Raylib.GetShaderLocationAttrib(Shader, "instanceTransform")
            : Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = instanced ? -1 : Raylib.GetShaderLocation(Shader, "matNormal");
        Compiled = !instanced || Shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;
    }

    public Shader Shader { get; }

    /// <summary>Whether the shader reads the texture (see the constructor's <c>textured</c>).</summary>
    public bool Textured { get; }

    /// <summary>False when the GPU refused the shader (the instanced form is then not used).</summary>
    public bool Compiled { get; }

    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 viewPos, Vector3 fogColor, float fogDensity)
    {
        Set(_lightDir, Vector3.Normalize(lightDir));
        Set(_lightColor, lightColor);
        Set(_ambientSky, ambientSky);
        Set(_ambientGround, ambientGround);
        Set(_viewPos, viewPos);
        Set(_fogColor, fogColor);
        Raylib.SetShaderValue(Shader, _fogDensity, &fogDensity, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The surface of what is drawn next; values the shader already has are not sent again (most draws repeat them).
    /// Sending binds the shader (Raylib's way of setting a value), so what is drawn next is drawn with it.
    /// </summary>
    public void SetSurface(Vector3 emission, Vector2 texOffset, Vector2 texScale)
    {
        if (_surfaceSet && emission == _lastEmission && texOffset == _lastTexOffset && texScale == _lastTexScale) return;
        _surfaceSet = true;
        _lastEmission = emission;
        _lastTexOffset = texOffset;
        _lastTexScale = texScale;
        Set(_emission, emission);
        Raylib.SetShaderValue(Shader, _texOffset, &texOffset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _texScale, &texScale, ShaderUniformDataType.Vec2);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
}
