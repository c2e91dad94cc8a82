namespace HarbourFerry.Desktop.Rendering;

/// <summary>GLSL 330 sources. Uniform and attribute names follow raylib's defaults so it binds them itself.</summary>
static class Shaders
{
    /// <summary>Instances per draw call; the tint array must fit the vertex uniform budget of GL 3.3.</summary>
    public const int MaxInstances = 192;

    const string Lighting = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;

        vec3 applyFog(vec3 c, vec3 worldPos)
        {
            float dist = length(worldPos - viewPos);
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return mix(c, fogColor, f);
        }
        """;

    const string LitFragment = "#version 330\n" + Lighting + """

        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        out vec4 finalColor;

        void main()
        {
            vec3 n = normalize(fragNormal);
            // The view mirrors z, so the faces we see are the ones GL calls back faces.
            if (gl_FrontFacing) n = -n;
            float d = max(dot(n, -sunDir), 0.0);
            // A little sky light from above keeps shaded sides from going flat.
            float sky = 0.5 + 0.5 * n.y;
            vec3 c = fragColor.rgb * (ambient * (0.75 + 0.35 * sky) + sunColor * d);
            finalColor = vec4(applyFog(c, fragPos), fragColor.a);
        }
        """;

    public const string StaticVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor * colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public static readonly string InstancedVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 instanceTint[{{MaxInstances}}];
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragColor = vertexColor * instanceTint[gl_InstanceID];
            gl_Position = mvp * world;
        }
        """;

    public static string StaticFragment => LitFragment;
    public static string InstancedFragment => LitFragment;

    const string Waves = """
        uniform float time;
        uniform float waveHeight;

        // Long swell: three crossing sine trains, heights in units of waveHeight.
        const vec3 W0 = vec3(0.80, 0.60, 0.33);   // direction xy, wavenumber (2 pi / 19 m)
        const vec3 W1 = vec3(-0.45, 0.89, 0.52);  // 12 m
        const vec3 W2 = vec3(0.97, -0.24, 0.85);  // 7.4 m

        float swell(vec2 p)
        {
            return 0.55 * sin(dot(W0.xy, p) * W0.z + time * 0.95)
                 + 0.30 * sin(dot(W1.xy, p) * W1.z + time * 1.25)
                 + 0.15 * sin(dot(W2.xy, p) * W2.z + time * 1.70);
        }

        vec2 swellSlope(vec2 p)
        {
            return 0.55 * W0.z * cos(dot(W0.xy, p) * W0.z + time * 0.95) * W0.xy
                 + 0.30 * W1.z * cos(dot(W1.xy, p) * W1.z + time * 1.25) * W1.xy
                 + 0.15 * W2.z * cos(dot(W2.xy, p) * W2.z + time * 1.70) * W2.xy;
        }
        """;

    // The sea covers most of the screen and the software rasteriser pays per pixel, so everything
    // smooth over a grid cell (swell slope and height, fog, distance) is worked out per vertex;
    // only the short ripples, which no cell could carry, stay per pixel.
    public const string SeaVertex = "#version 330\n" + Waves + """

        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 seaOrigin;
        uniform float halfSize;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out vec3 fragPos;
        out vec2 swellSlopeV;
        out float swellV;
        out float fogV;
        out float nearV;

        void main()
        {
            vec2 g = vertexPosition.xz;
            // Cells are small near the viewer and large far out, so 64 x 64 covers the whole sea.
            vec2 d = g * abs(g) * 0.9 + g * 0.1;
            vec2 xz = seaOrigin.xz + d * halfSize;
            float s = swell(xz);
            float y = seaOrigin.y + waveHeight * s;
            fragPos = vec3(xz.x, y, xz.y);
            swellSlopeV = waveHeight * swellSlope(xz);
            swellV = s;
            float dist = length(fragPos - viewPos);
            fogV = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            // Distant ripples average out; fading them avoids sparkling noise at the horizon.
            nearV = 0.35 + 0.65 * clamp(1.0 - dist / 250.0, 0.0, 1.0);
            gl_Position = mvp * vec4(fragPos, 1.0);
        }
        """;

    public const string SeaFragment = """
        #version 330
        uniform float time;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec3 viewPos;
        uniform vec3 deepColor;
        uniform vec3 shallowColor;
        uniform vec3 skyColor;
        in vec3 fragPos;
        in vec2 swellSlopeV;
        in float swellV;
        in float fogV;
        in float nearV;
        out vec4 finalColor;

        vec2 ripples(vec2 p)
        {
            // Short chop only in the normals: detail the grid could never carry.
            vec2 s = vec2(0.0);
            s += 0.10 * cos(dot(vec2(0.6, 0.8), p) * 2.7 + time * 2.9) * vec2(0.6, 0.8);
            s += 0.08 * cos(dot(vec2(-0.9, 0.4), p) * 3.9 + time * 3.7) * vec2(-0.9, 0.4);
            s += 0.06 * cos(dot(vec2(0.2, -1.0), p) * 6.1 + time * 4.3) * vec2(0.2, -1.0);
            s += 0.04 * cos(dot(vec2(-0.7, -0.7), p) * 9.7 + time * 5.9) * vec2(-0.7, -0.7);
            return s;
        }

        void main()
        {
            vec3 v = normalize(viewPos - fragPos);
            vec2 slope = swellSlopeV + ripples(fragPos.xz) * nearV;
            vec3 n = normalize(vec3(-slope.x, 1.0, -slope.y));
            float facing = clamp(dot(n, v), 0.0, 1.0);
            // Powers by multiplication: the rasteriser's pow is a log and an exp per pixel.
            float k = 1.0 - facing, k2 = k * k;
            float fresnel = 0.04 + 0.96 * k2 * k2 * k;
            vec3 water = mix(deepColor, shallowColor, 0.35 + 0.65 * (0.5 + 0.5 * swellV) * facing);
            float lit = max(dot(n, -sunDir), 0.0);
            water *= ambient * 1.1 + sunColor * (0.35 + 0.5 * lit);
            vec3 c = mix(water, skyColor, min(fresnel, 0.8));
            vec3 h = normalize(v - sunDir);
            float sp = max(dot(n, h), 0.0);
            float s2 = sp * sp, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s32 = s16 * s16, s64 = s32 * s32, s128 = s64 * s64;
            c += sunColor * (s128 * s32) * 0.9;
            finalColor = vec4(mix(c, fogColor, fogV), 1.0);
        }
        """;
}
