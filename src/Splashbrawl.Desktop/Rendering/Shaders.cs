namespace Splashbrawl.Desktop.Rendering;

/// <summary>GLSL 330 sources of the scene's shaders. Lighting is computed in the game's (left-handed) world space.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Shared lighting: a warm sun with a soft wrap (toy look), hemispheric ambient, a light rim, distance fog.
    private const string LightingCommon = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform float rimStrength;
        vec3 shade(vec3 albedo, vec3 n, vec3 pos)
        {
            float d = dot(n, -lightDir);
            float wrap = clamp((d + 0.3) / 1.3, 0.0, 1.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 v = normalize(viewPos - pos);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * rimStrength;
            return albedo * (ambient + lightColor * wrap) + ambientSky * rim;
        }
        vec3 fog(vec3 c, vec3 pos)
        {
            float dist = length(viewPos - pos);
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogColor.a;
            return mix(c, fogColor.rgb, f);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform float lit;
        out vec4 finalColor;
        """ + LightingCommon + """
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 c = lit > 0.5 ? shade(base.rgb, n, fragPos) : base.rgb;
            c = mix(c, emission.rgb, emission.a);
            finalColor = vec4(fog(c, fragPos), base.a);
        }
        """;

    // Water: the plane's vertices ride three sine waves; crests lighten, troughs deepen, glints sparkle.
    public const string WaterVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 waves; // x: amplitude, y: wave number, z: time × speed
        out vec3 fragPos;
        out vec3 fragNormal;
        out float fragHeight;
        void main()
        {
            vec3 p = vertexPosition;
            vec3 w = (matModel * vec4(p, 1.0)).xyz;
            float k = waves.y, t = waves.z, a = waves.x;
            float s1 = sin(w.x * k + t * 1.3), s2 = sin(w.z * k * 0.8 - t * 1.1), s3 = sin((w.x + w.z) * k * 0.55 + t * 0.7);
            float h = s1 * 0.5 + s2 * 0.35 + s3 * 0.15;
            float dx = (cos(w.x * k + t * 1.3) * 0.5 * k + cos((w.x + w.z) * k * 0.55 + t * 0.7) * 0.15 * k * 0.55) * a;
            float dz = (cos(w.z * k * 0.8 - t * 1.1) * 0.35 * k * 0.8 + cos((w.x + w.z) * k * 0.55 + t * 0.7) * 0.15 * k * 0.55) * a;
            p.y += h * a;
            fragPos = (matModel * vec4(p, 1.0)).xyz;
            fragNormal = normalize(vec3(-dx, 1.0, -dz));
            fragHeight = h;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    public const string WaterFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in float fragHeight;
        uniform vec4 waterColor;
        uniform vec4 deepColor;
        uniform vec4 highlightColor;
        uniform vec4 waterParams; // x: highlight strength, y: time
        out vec4 finalColor;
        """ + LightingCommon + """
        void main()
        {
            vec3 n = normalize(fragNormal);
            float crest = smoothstep(0.35, 0.95, fragHeight);
            vec3 albedo = mix(deepColor.rgb, waterColor.rgb, smoothstep(-0.9, 0.4, fragHeight));
            albedo = mix(albedo, highlightColor.rgb, crest * waterParams.x);
            vec3 c = shade(albedo, n, fragPos);
            // Scrolling glints: a cheap moving pattern that reads as sunlight on ripples.
            float t = waterParams.y;
            float g = sin(fragPos.x * 1.7 + t * 0.9) * sin(fragPos.z * 1.3 - t * 0.7) * sin((fragPos.x - fragPos.z) * 0.9 + t * 0.5);
            c += highlightColor.rgb * smoothstep(0.7, 0.95, g) * 0.25 * waterParams.x;
            vec3 v = normalize(viewPos - fragPos);
            vec3 h = normalize(v - lightDir);
            c += lightColor * pow(max(dot(n, h), 0.0), 80.0) * 0.35;
            finalColor = vec4(fog(c, fragPos), waterColor.a);
        }
        """;
}
