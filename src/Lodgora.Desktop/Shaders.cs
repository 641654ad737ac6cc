namespace Lodgora.Desktop;

/// <summary>The GLSL programs of the 3D scene: a soft lit one with sun shadows, and a depth-only one for the shadow map.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 skyColor;
        uniform vec3 bounceColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float gridStrength;
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        uniform int shadowsOn;
        uniform float shadowTexel;
        out vec4 finalColor;

        float shadowAt(vec3 n)
        {
            if (shadowsOn == 0) return 0.0;
            vec4 ls = lightVP * vec4(fragPosition, 1.0);
            vec3 p = ls.xyz / ls.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 0.0;
            float bias = max(0.0025 * (1.0 - dot(n, toLight)), 0.0008);
            float s = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                {
                    float d = texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r;
                    s += (p.z - bias > d) ? 1.0 : 0.0;
                }
            return s / 9.0;
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 base = colDiffuse.rgb;
            if (gridStrength > 0.0)
            {
                vec2 g = fragPosition.xz * 0.5;
                vec2 w = fwidth(g) * 1.5;
                vec2 d = abs(fract(g) - 0.5);
                vec2 m = smoothstep(0.5 - w, vec2(0.5), d);
                base *= 1.0 - gridStrength * max(m.x, m.y);
            }
            float ndl = dot(n, toLight);
            float wrapped = clamp((ndl + 0.35) / 1.35, 0.0, 1.0);
            float lit = wrapped * (1.0 - 0.7 * shadowAt(n));
            vec3 hemi = mix(bounceColor, skyColor, n.y * 0.5 + 0.5) * ambient;
            vec3 v = normalize(viewPos - fragPosition);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.15;
            float contact = mix(0.8, 1.0, clamp(fragPosition.y / 0.4, 0.0, 1.0));
            float ao = gridStrength > 0.0 ? 1.0 : mix(contact, 1.0, clamp(n.y * 2.0, 0.0, 1.0));
            vec3 col = base * (hemi + lightColor * lit * (1.0 - 0.5 * ambient)) * ao + rim * skyColor;
            float dist = length(viewPos - fragPosition);
            col = mix(col, fogColor, smoothstep(fogRange.x, fogRange.y, dist) * 0.75);
            finalColor = vec4(col, colDiffuse.a);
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
