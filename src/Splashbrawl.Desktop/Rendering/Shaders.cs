/*
 * Holds three vertex and fragment pairs, assembled from constant strings: one takes its material
 * from uniforms, one from vertex attributes, and one draws water. Shared GLSL is spliced between a
 * stage's declarations and its main, because GLSL needs a function declared before it is called;
 * fog therefore precedes lighting, and a sinCos precedes the waves. Raw strings end without a
 * newline, so a piece must not end in a line comment, nor the next begin with a directive. Names
 * of outputs and inputs must match within a pair, and uniform names must match the strings looked
 * up from C#.
 */
namespace Splashbrawl.Desktop.Rendering;

/// <summary>GLSL 330 sources of the scene's shaders. Lighting is computed in the game's (left-handed) world space.</summary>
internal static class Shaders
{
    /// <summary>
    /// The position goes out in world space because the fragment stage measures it against viewPos
    /// for rim and fog. The normal is transformed with w = 0, so translation drops out, and by
    /// matNormal rather than matModel, so it stays perpendicular under uneven scaling. Its length
    /// is not kept at one here; the fragment stage normalises after interpolation.
    /// </summary>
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

    // Distance fog, shared by the lit surfaces and the water.
    private const string FogCommon = """
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        vec3 fogAt(vec3 c, float dist)
        {
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogColor.a;
            return mix(c, fogColor.rgb, f);
        }
        """;

    // Shared lighting: a warm sun with a soft wrap (toy look), hemispheric ambient, a light rim, distance fog.
    private const string LightingCommon = FogCommon + """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform float rimStrength;
        // v: the unit vector from the surface to the eye.
        vec3 shadeToward(vec3 albedo, vec3 n, vec3 v)
        {
            float d = dot(n, -lightDir);
            float wrap = clamp((d + 0.3) / 1.3, 0.0, 1.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            // A cube by hand: software GL pays pow() as an exp and a log per pixel.
            float r = 1.0 - max(dot(n, v), 0.0);
            float rim = r * r * r * rimStrength;
            return albedo * (ambient + lightColor * wrap) + ambientSky * rim;
        }
        vec3 shade(vec3 albedo, vec3 n, vec3 pos) { return shadeToward(albedo, n, normalize(viewPos - pos)); }
        vec3 fog(vec3 c, vec3 pos) { return fogAt(c, length(viewPos - pos)); }
        """;

    /// <summary>
    /// Back faces flip their normal, so both sides of an open surface are lit from the side seen.
    /// Emission is mixed in after lighting and before fog, so a glow ignores shade but still fades
    /// with distance; alpha passes through untouched. The light's wrap reaches past the edge: d = 1
    /// gives 1, d = 0 gives 0.3 / 1.3, about 0.23, and d = -0.3 gives 0. With a fog range of 20 to
    /// 60, a pixel at distance 50 takes 0.75 of the fog colour times its alpha.
    /// </summary>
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

    // The batch: vertices already in world space, with their material's glow (rgb, amount) and lit switch.
    public const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        flat out vec4 fragEmission;
        flat out float fragLit;
        void main()
        {
            fragPos = vertexPosition;
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            fragEmission = vertexTangent;
            fragLit = vertexTexCoord2.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Repeats LitFragment's steps for front faces, so a change to the look of one belongs in the
    /// other too. There is no colDiffuse here: the vertex colour must already include the
    /// material's tint. Glow and the lit switch are flat, taken from one vertex of each triangle,
    /// so its three vertices must carry equal values. The distance is computed once, then used to
    /// normalise the eye vector and to look up the fog.
    /// </summary>
    public const string BatchFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        flat in vec4 fragEmission;
        flat in float fragLit;
        out vec4 finalColor;
        """ + LightingCommon + """
        // Batched meshes are never double-sided, so every pixel is a front face's; the way to the eye serves
        // the rim and the fog alike.
        void main()
        {
            vec4 base = fragColor;
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 c = fragLit > 0.5 ? shadeToward(base.rgb, n, toEye / dist) : base.rgb;
            c = mix(c, fragEmission.rgb, fragEmission.a);
            finalColor = vec4(fogAt(c, dist), base.a);
        }
        """;

    // Water: the plane's vertices ride four directional waves; crests lighten, troughs deepen, glints from a
    // scrolling value noise sparkle where the light catches them. Shading is gentler than on solid surfaces so
    // the stage's water colour reads as itself.
    // Four directional waves; the vertex stage lifts the plane, the fragment stage takes its normal per pixel
    // (the grid is too coarse for smooth normals). Each stage brings its own sinCos ahead of this.
    private const string WaveCommon = """
        uniform vec4 waves; // x: amplitude, y: wave number, z: time × speed
        const vec2 D0 = vec2(0.96, 0.28), D1 = vec2(-0.45, 0.89), D2 = vec2(0.62, -0.78), D3 = vec2(0.18, 0.98);
        void wave(vec2 p, vec2 d, float k, float w, float amp, float t, inout float h, inout vec2 g)
        {
            vec2 sc = sinCos(dot(p, d) * k + t * w);
            h += sc.x * amp;
            g += d * (sc.y * amp * k);
        }
        float waterWaves(vec2 p, out vec2 g)
        {
            float k = waves.y, t = waves.z, h = 0.0;
            g = vec2(0.0);
            wave(p, D0, k, 1.3, 0.42, t, h, g);
            wave(p, D1, k * 1.37, 1.1, 0.28, t, h, g);
            wave(p, D2, k * 2.11, 1.9, 0.18, t, h, g);
            wave(p, D3, k * 0.61, 0.8, 0.32, t, h, g);
            return h;
        }
        """;

    /// <summary>
    /// The order is a contract with wave: x, the sine, adds to the height, and y, the cosine, to
    /// the slope, being the sine's derivative. Swapping them would tilt the normals away from the
    /// surface. SinCosFast defines the same function, so a stage can include just one of the two.
    /// </summary>
    private const string SinCosExact = """
        vec2 sinCos(float x) { return vec2(sin(x), cos(x)); }
        """;

    /// <summary>
    /// Waves are sampled at the world xz, so neighbouring planes continue each other's pattern, and
    /// the fragment stage finds the same wave from fragPos as long as the model matrix keeps the
    /// plane level. The four amplitudes add up to 1.2, so h lies within -1.2 to 1.2 and waves.x
    /// scales it to a height. The lift is applied before the model matrix, which therefore scales
    /// it too.
    /// </summary>
    public const string WaterVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPos;
        """ + SinCosExact + WaveCommon + """
        void main()
        {
            vec3 p = vertexPosition;
            vec2 g;
            float h = waterWaves((matModel * vec4(p, 1.0)).xz, g);
            p.y += h * waves.x;
            fragPos = (matModel * vec4(p, 1.0)).xyz;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    // The fragment stage's sine and cosine from a parabola with one refining step (within about 0.001), since
    // software GL pays a full range reduction and polynomial per call per pixel.
    private const string SinCosFast = """
        vec2 sinCos(float x)
        {
            vec2 t = fract(vec2(x, x + 1.5707963) * 0.15915494 + 0.5) - 0.5;
            vec2 y = t * (8.0 - 16.0 * abs(t));
            return y + 0.225 * y * (abs(y) - 1.0);
        }
        """;

    /// <summary>
    /// The normal comes from the height's slope, (-dh/dx, 1, -dh/dz), with waves.x applied here
    /// because waterWaves returns unscaled values. The colour thresholds use that unscaled height,
    /// so changing the amplitude does not shift them: -1.2 is fully deep, 0.5 fully water colour,
    /// and crests start at 0.45. Detail is 1 up to distance 20, 0.5 at 45 and 0.15 from 62.5, where
    /// heights reach at most 0.18 and no crest shows. The noise weights 0.6 and 0.4 sum to one,
    /// keeping r in the range the glint thresholds expect.
    /// </summary>
    public const string WaterFragment = """
        #version 330
        in vec3 fragPos;
        uniform vec4 waterColor;
        uniform vec4 deepColor;
        uniform vec4 highlightColor;
        uniform vec4 waterParams; // x: highlight strength, y: time
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 viewPos;
        out vec4 finalColor;
        """ + FogCommon + SinCosFast + WaveCommon + """
        // Value noise from an arithmetic hash (a sine per corner was a good part of a pixel's cost): p3 =
        // fract(p.xyx × 0.1031), p3 += dot(p3, p3.yzx + 33.33), fract((p3.x + p3.y) × p3.z), written out for the
        // four corners at once so they share the lattice's fractions.
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = p - i;
            vec4 fr = fract(vec4(i.x, i.x + 1.0, i.y, i.y + 1.0) * 0.1031);
            vec4 x = fr.xyxy, y = fr.zzww;
            vec4 d = x * (y + 33.33) + y * (x + 33.33) + x * (x + 33.33);
            vec4 h = fract((x + y + 2.0 * d) * (x + d));
            vec2 u = f * f * (3.0 - 2.0 * f);
            vec2 e = mix(h.xz, h.yw, u.x);
            return mix(e.x, e.y, u.y);
        }
        void main()
        {
            vec2 g;
            float fragHeight = waterWaves(fragPos.xz, g);
            // Far away the ripples are finer than a pixel: calm them so the horizon does not shimmer in a grid.
            float dist = length(viewPos - fragPos);
            float detail = clamp(1.0 - (dist - 20.0) / 50.0, 0.15, 1.0);
            vec3 n = normalize(vec3(-g.x * waves.x * detail, 1.0, -g.y * waves.x * detail));
            fragHeight *= detail;
            float t = waterParams.y;
            vec3 albedo = mix(deepColor.rgb, waterColor.rgb, smoothstep(-1.2, 0.5, fragHeight));
            float crest = smoothstep(0.45, 1.0, fragHeight);
            albedo = mix(albedo, highlightColor.rgb, crest * waterParams.x * 0.6);
            float diffuse = clamp(dot(n, -lightDir), 0.0, 1.0);
            vec3 c = albedo * (0.72 + 0.3 * diffuse * length(lightColor));
            // Ripple glints: two octaves of drifting noise, kept to their brightest specks. No branch to skip the
            // second octave where the first is too dim to reach them: software GL runs both sides of a branch
            // anyway, and pays for the masks on top.
            vec2 q = fragPos.xz * 1.3;
            float r = noise(q + vec2(t * 0.35, t * 0.2)) * 0.6 + noise(q * 2.3 - vec2(t * 0.25, -t * 0.4)) * 0.4;
            c += highlightColor.rgb * smoothstep(0.76, 0.86, r) * (0.4 * waterParams.x * detail);
            vec3 v = (viewPos - fragPos) / dist;
            vec3 hv = normalize(v - lightDir);
            // The sun's glitter, x to the 90th by squaring (pow is an exp and a log per pixel on software GL).
            float x = max(dot(n, hv), 0.0);
            float x2 = x * x, x8 = x2 * x2; x8 *= x8;
            float x16 = x8 * x8, x64 = x16 * x16; x64 *= x64;
            c += lightColor * (x64 * x16 * x8 * x2) * 0.3;
            finalColor = vec4(fogAt(c, dist), waterColor.a);
        }
        """;
}
