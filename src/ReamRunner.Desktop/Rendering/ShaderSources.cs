namespace ReamRunner.Desktop.Rendering;

/// <summary>
/// GLSL of the renderer. Attribute and uniform names are raylib's defaults, so raylib binds
/// matrices, colour and the first texture itself; everything is in raylib's (mirrored) space.
/// </summary>
internal static class ShaderSources
{
    private const string FogFunction = """
        uniform vec4 fogColor;
        uniform vec4 fogParams; // start, end, density, mode: 0 off, 1 linear, 2 exp, 3 exp squared
        uniform vec3 viewPos;

        vec3 applyFog(vec3 color, vec3 worldPos)
        {
            if (fogParams.w < 0.5) return color;
            float d = length(viewPos - worldPos);
            float f;
            if (fogParams.w < 1.5) f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
            else if (fogParams.w < 2.5) f = exp(-fogParams.z * d);
            else { float e = fogParams.z * d; f = exp(-e * e); }
            return mix(fogColor.rgb, color, f);
        }
        """;

    /// <summary>Meshes: one directional light with shadows, ambient light and fog. DISSOLVE, UNLIT and VERTEX_LIGHT (lit per vertex, no shadows) select variants.</summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec4 uvTransform;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragLightPos;
        out vec3 vertexLight;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragLightPos = lightVP * world;
            vertexLight = max(dot(fragNormal, -lightDir), 0.0) * lightColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string MeshFragmentBody = """
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragLightPos;
        in vec3 vertexLight;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float perPixel;
        uniform float shadowOn;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float receiveShadows;
        uniform vec4 color2;
        uniform float dissolve;
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float valueNoise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x), mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x), mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        float litByShadow(vec3 n, float facing)
        {
            // Faces turned from the sun get no direct light to shadow.
            if (shadowOn < 0.5 || receiveShadows < 0.5 || facing <= 0.0) return 1.0;
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // Slope-scaled bias keeps lit faces from shadowing themselves.
            float bias = max(0.004 * (1.0 - facing), 0.0012);
            float lit = 0.0;
            // Four taps half a texel apart: soft edges at a quarter of the cost of nine.
            for (int x = 0; x < 2; x++)
                for (int y = 0; y < 2; y++)
                    lit += (p.z - bias > texture(shadowMap, p.xy + (vec2(x, y) - 0.5) * shadowTexel).r) ? 0.0 : 1.0;
            return mix(1.0 - shadowStrength, 1.0, lit * 0.25);
        }

        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse;
            vec3 color = base.rgb;
        #ifdef DISSOLVE
            float n = valueNoise(fragPos * 3.0) * 0.65 + valueNoise(fragPos * 9.0) * 0.35;
            if (n < dissolve) discard;
            color *= color2.rgb;
        #endif
        #if defined(VERTEX_LIGHT)
            color *= ambient + vertexLight;
        #elif !defined(UNLIT)
            vec3 normal = normalize(fragNormal);
            if (!gl_FrontFacing) normal = -normal;
            float facing = dot(normal, -lightDir);
            vec3 direct = perPixel > 0.5 ? max(facing, 0.0) * lightColor : vertexLight;
            color *= ambient + direct * litByShadow(normal, facing);
        #endif
        #ifdef DISSOLVE
            // The band just above the threshold burns in the edge colour.
            if (dissolve > 0.0) color = mix(color2.rgb, color, smoothstep(dissolve, dissolve + 0.06, n));
        #endif
            finalColor = vec4(applyFog(color, fragPos), base.a);
        }
        """;

    public static string MeshFragment(string defines) => "#version 330\n" + defines + FogFunction + "\n" + MeshFragmentBody;

    /// <summary>Trails, particles and world text drawn through raylib's batch: vertex colour times texture, fogged.</summary>
    public const string EffectVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 fragPos;
        void main()
        {
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            fragPos = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public static string EffectFragment => "#version 330\n" + FogFunction + """

        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragPos;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUV) * fragColor;
            if (c.a < 0.004) discard;
            finalColor = vec4(applyFog(c.rgb, fragPos), c.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
