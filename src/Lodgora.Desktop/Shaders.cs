namespace Lodgora.Desktop;

/// <summary>
/// The GLSL programs of the 3D scene: a soft lit one with sun shadows (for single parts and for many copies of one
/// mesh in one draw), a cheaper lit one for the flat ground, and depth-only ones for the shadow map. Software
/// renderers spend nearly all of a frame in these, so the per-pixel work is kept small: the shadow-map position is
/// worked out per vertex (the sun's projection is orthographic, so it interpolates exactly) and the shadow is a
/// 2 × 2 sample.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// A lit fragment program that fetches the shadow's 2 × 2 texels in one gather (where the driver has texture
    /// gather); the same texels, so the same picture, for a quarter of the lookups.
    /// </summary>
    public static string WithGather(string fragment) => WithLines(fragment, "#extension GL_ARB_texture_gather : require\n#define GATHER 1");

    /// <summary>
    /// A lit fragment program that fades into the fog with distance. The fog starts far beyond what the town's
    /// camera sees, so most frames take the program without it: the same picture, without a distance and a
    /// smooth step for every pixel.
    /// </summary>
    public static string WithFog(string fragment) => WithLines(fragment, "#define FOG 1");

    /// <summary>
    /// A lit fragment program for what no shadow can reach (see <see cref="ShadowReach"/>): it never looks at the
    /// shadow map, which there holds only the cleared depth, so the picture is the same without the lookup.
    /// </summary>
    public static string WithoutShadow(string fragment) => WithLines(fragment, "#define UNSHADED 1");

    private static string WithLines(string fragment, string lines)
    {
        const string version = "#version 330";
        if (!fragment.StartsWith(version, StringComparison.Ordinal)) return fragment;
        return version + "\n" + lines + fragment[version.Length..];
    }

    private const string Varyings = """
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragShadow;
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        """ + "\n" + Varyings + "\n" + """
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragShadow = (lightVP * vec4(fragPosition, 1.0)).xyz * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Many copies of one mesh in one draw: each copy's model matrix comes as the "instanceTransform" attribute,
    /// with the copy's colour in its bottom row (always 0, 0, 0, 1 for a placement). The attribute sits at one fixed
    /// location (8-11, past the mesh's own attributes) in both programs for copies: the draw points those locations
    /// of the mesh's vertex array at the copies' buffer and leaves them so, and where the linker chose the location
    /// the depth program's copies landed on the normals of the lit one (parts drawn black once the shadow map had
    /// been drawn).
    /// </summary>
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec4 fragColor;
        """ + "\n" + Varyings + "\n" + """
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(transpose(inverse(mat3(m))) * vertexNormal);
            fragShadow = (lightVP * world).xyz * 0.5 + 0.5;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentHead = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 fragShadow;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 skyColor;
        uniform vec3 bounceColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float gridStrength;
        uniform sampler2D shadowMap;
        uniform int shadowsOn;
        uniform float shadowTexel;
        out vec4 finalColor;

        float shadowAt(float ndl)
        {
        #ifdef UNSHADED
            return 0.0;
        #endif
            if (shadowsOn == 0) return 0.0;
            vec3 p = fragShadow;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 0.0;
            float z = p.z - max(0.0025 * (1.0 - ndl), 0.0008);
        #ifdef GATHER
            // the same four texels as the taps below, fetched at once
            vec4 d = textureGather(shadowMap, p.xy);
            return dot(vec4(greaterThan(vec4(z), d)), vec4(0.25));
        #else
            float h = 0.5 * shadowTexel;
            float s = (z > texture(shadowMap, p.xy + vec2(-h, -h)).r ? 1.0 : 0.0)
                    + (z > texture(shadowMap, p.xy + vec2(h, -h)).r ? 1.0 : 0.0)
                    + (z > texture(shadowMap, p.xy + vec2(-h, h)).r ? 1.0 : 0.0)
                    + (z > texture(shadowMap, p.xy + vec2(h, h)).r ? 1.0 : 0.0);
            return s * 0.25;
        #endif
        }

        vec3 fogged(vec3 col)
        {
        #ifdef FOG
            float dist = length(viewPos - fragPosition);
            return mix(col, fogColor, smoothstep(fogRange.x, fogRange.y, dist) * 0.75);
        #else
            return col;
        #endif
        }
        """;

    private const string LitBody = """
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 base = COLOR.rgb;
            float ndl = dot(n, toLight);
            float wrapped = clamp((ndl + 0.35) / 1.35, 0.0, 1.0);
            float lit = wrapped * (1.0 - 0.7 * shadowAt(ndl));
            vec3 hemi = mix(bounceColor, skyColor, n.y * 0.5 + 0.5) * ambient;
            vec3 v = normalize(viewPos - fragPosition);
            float f = 1.0 - max(dot(n, v), 0.0);
            float rim = f * f * f * 0.15;
            float contact = mix(0.8, 1.0, clamp(fragPosition.y / 0.4, 0.0, 1.0));
            float ao = mix(contact, 1.0, clamp(n.y * 2.0, 0.0, 1.0));
            vec3 col = base * (hemi + lightColor * lit * (1.0 - 0.5 * ambient)) * ao + rim * skyColor;
            finalColor = vec4(fogged(col), COLOR.a);
        }
        """;

    /// <summary>The lit fragment program of single parts (colour from the material).</summary>
    public const string LitFragment = FragmentHead + "\nuniform vec4 colDiffuse;\n#define COLOR colDiffuse\n" + LitBody;

    /// <summary>The lit fragment program of the copies (colour from the copy).</summary>
    public const string LitInstancedFragment = FragmentHead + "\nin vec4 fragColor;\n#define COLOR fragColor\n" + LitBody;

    /// <summary>
    /// The ground: wide planes facing up, so the light, sky and (negligible) rim terms are the same everywhere and
    /// only the faint tile grid, the shadow and the fog vary over it.
    /// </summary>
    public const string GroundFragment = FragmentHead + """

        uniform vec4 colDiffuse;
        void main()
        {
            vec3 base = colDiffuse.rgb;
            if (gridStrength > 0.0)
            {
                vec2 g = fragPosition.xz * 0.5;
                vec2 w = fwidth(g) * 1.5;
                vec2 d = abs(fract(g) - 0.5);
                vec2 m = smoothstep(0.5 - w, vec2(0.5), d);
                base *= 1.0 - gridStrength * max(m.x, m.y);
            }
            float ndl = toLight.y;
            float lit = clamp((ndl + 0.35) / 1.35, 0.0, 1.0) * (1.0 - 0.7 * shadowAt(ndl));
            vec3 col = base * (skyColor * ambient + lightColor * lit * (1.0 - 0.5 * ambient));
            finalColor = vec4(fogged(col), colDiffuse.a);
        }
        """;

    /// <summary>
    /// The cut ground of <see cref="GroundMesh"/>: laid out in the drawing space already, its colour per corner, the
    /// alpha saying whether the tile grid is drawn.
    /// </summary>
    public const string GroundMeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec4 fragColor;
        """ + "\n" + Varyings + "\n" + """
        void main()
        {
            fragPosition = vertexPosition;
            fragNormal = vec3(0.0, 1.0, 0.0);
            fragShadow = (lightVP * vec4(vertexPosition, 1.0)).xyz * 0.5 + 0.5;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The ground program of <see cref="GroundMeshVertex"/>: that of <see cref="GroundFragment"/>, opaque.</summary>
    public const string GroundMeshFragment = FragmentHead + """

        in vec4 fragColor;
        void main()
        {
            vec3 base = fragColor.rgb;
            if (fragColor.a > 0.5)
            {
                vec2 g = fragPosition.xz * 0.5;
                vec2 w = fwidth(g) * 1.5;
                vec2 d = abs(fract(g) - 0.5);
                vec2 m = smoothstep(0.5 - w, vec2(0.5), d);
                base *= 1.0 - gridStrength * max(m.x, m.y);
            }
            float ndl = toLight.y;
            float lit = clamp((ndl + 0.35) / 1.35, 0.0, 1.0) * (1.0 - 0.7 * shadowAt(ndl));
            vec3 col = base * (skyColor * ambient + lightColor * lit * (1.0 - 0.5 * ambient));
            finalColor = vec4(fogged(col), 1.0);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>The depth-only program for many copies of one mesh (see <see cref="LitInstancedVertex"/>).</summary>
    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
