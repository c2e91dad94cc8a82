/*
 * Holds the GLSL sources of the three programs SceneRenderer builds: baked static geometry,
 * instanced objects and the sea. Shared pieces are joined in as text, LitVertexCommon into the
 * instanced vertex stage and Waves into the sea's, each after the version line, which GLSL wants
 * first. The outputs of a vertex stage must match the inputs of its fragment stage by name and
 * type, or the program does not link. All three use the same fog formula, so a change to one has
 * to reach the others or objects at equal distance would fade differently.
 */
namespace HarbourFerry.Desktop.Rendering;

/// <summary>GLSL 330 sources. Uniform and attribute names follow raylib's defaults so it binds them itself.</summary>
static class Shaders
{
    /// <summary>Instances per draw call; the tint array must fit the vertex uniform budget of GL 3.3.</summary>
    public const int MaxInstances = 192;

    // The harbour is flat-shaded low-poly (one normal per face), so lighting per vertex gives the
    // per-pixel result at a fraction of the rasteriser's cost; the distance for the fog is
    // interpolated and the fog itself applied per pixel, so long faces fade smoothly.
    const string LitVertexCommon = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        out vec3 litFront;
        out vec3 litBack;
        out float fogDist;
        out float alpha;

        vec3 shade(vec3 n, vec3 base)
        {
            float d = max(dot(n, -sunDir), 0.0);
            // A little sky light from above keeps shaded sides from going flat.
            float sky = 0.5 + 0.5 * n.y;
            return base * (ambient * (0.75 + 0.35 * sky) + sunColor * d);
        }

        void light(vec3 worldPos, vec3 normal, vec4 color)
        {
            vec3 n = normalize(normal);
            litFront = shade(n, color.rgb);
            // The view mirrors z, so the faces we see are the ones GL calls back faces; a face
            // seen from its other side (culling off) takes the flipped normal.
            litBack = shade(-n, color.rgb);
            fogDist = length(worldPos - viewPos);
            alpha = color.a;
        }
        """;

    /// <summary>
    /// Chooses between the two colours the vertex stage lit, one for each side of the face, then
    /// mixes in the fog. With fogRange (100, 300) a distance of 200 gives f = 0.5, anything up to
    /// 100 gives 0 and anything from 300 on gives 1; the max keeps the division valid when the
    /// range is empty. Alpha is passed on without fog, so a distant particle takes the fog colour
    /// but keeps its own transparency.
    /// </summary>
    const string LitFragment = """
        #version 330
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        in vec3 litFront;
        in vec3 litBack;
        in float fogDist;
        in float alpha;
        out vec4 finalColor;

        void main()
        {
            vec3 c = gl_FrontFacing ? litBack : litFront;
            float f = clamp((fogDist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, f), alpha);
        }
        """;

    // Baked chunks are in world space already (drawn with the identity), their normals unit
    // length, and drawn with back faces culled, so only the side facing the camera is lit.
    public const string StaticVertex = """
        #version 330
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec4 lit;
        out float fogDist;

        void main()
        {
            vec3 n = vertexNormal;
            float d = max(dot(n, -sunDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec4 base = vertexColor * colDiffuse;
            lit = vec4(base.rgb * (ambient * (0.75 + 0.35 * sky) + sunColor * d), base.a);
            fogDist = length(vertexPosition - viewPos);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Works like LitFragment but with one lit colour, since the static vertex stage shades one
    /// side and needs no facing test. From fogRange.y onwards f is 1 and the output is exactly
    /// fogColor. SceneRenderer.FogCutoff relies on this: a chunk wholly past that distance can be
    /// skipped when the sky has the same colour, so a softer fog curve here would make chunks pop
    /// out of view.
    /// </summary>
    public const string StaticFragment = """
        #version 330
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        in vec4 lit;
        in float fogDist;
        out vec4 finalColor;

        void main()
        {
            float f = clamp((fogDist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit.rgb, fogColor, f), lit.a);
        }
        """;

    /// <summary>
    /// Built at run time because C# cannot interpolate an int into a constant string; the doubled
    /// dollar sign leaves GLSL's single braces as plain text. The instance matrix takes the vertex
    /// to world space, where the light and fog are worked out, so mvp has to carry the view and
    /// projection alone. light() normalises the normal again, so a uniformly scaled object is as
    /// bright as an unscaled one. gl_InstanceID must stay below MaxInstances, which DrawInstanced
    /// ensures by slicing its batches.
    /// </summary>
    public static readonly string InstancedVertex = "#version 330\n" + LitVertexCommon + $$"""

        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 instanceTint[{{MaxInstances}}];

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            light(world.xyz, mat3(instanceTransform) * vertexNormal, vertexColor * instanceTint[gl_InstanceID]);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Reads litFront, litBack, fogDist and alpha, the outputs declared in LitVertexCommon, so
    /// those two sources have to change together.
    /// </summary>
    public static string InstancedFragment => LitFragment;

    /// <summary>
    /// The weights 0.55, 0.30 and 0.15 add up to 1, so swell stays within -1 to 1 and the surface
    /// within waveHeight of the sea's level. swellSlope is the derivative of swell: weight times
    /// wavenumber times cosine, along each direction. At the origin at time 0 the height is 0 and
    /// the slope about (0.199, 0.217). A changed number has to be changed in both functions and in
    /// SeaWaves.Swell, or the shading and the foam part from the drawn surface.
    /// </summary>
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
        out vec3 toView;
        out vec2 swellSlopeV;
        out float shadeV;
        out float fogV;
        out float nearV;
        out vec4 ripplePhase;

        void main()
        {
            vec2 g = vertexPosition.xz;
            // Cells are small near the viewer and large far out, so 64 x 64 covers the whole sea.
            vec2 d = g * abs(g) * 0.9 + g * 0.1;
            vec2 xz = seaOrigin.xz + d * halfSize;
            float s = swell(xz);
            vec3 pos = vec3(xz.x, seaOrigin.y + waveHeight * s, xz.y);
            // Linear in position, so it interpolates exactly and spares a subtraction per pixel.
            toView = viewPos - pos;
            swellSlopeV = waveHeight * swellSlope(xz);
            // Crests show lighter: the part of the water's shade that depends on the swell alone.
            shadeV = 0.65 * (0.5 + 0.5 * s);
            float dist = length(toView);
            fogV = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            // Distant ripples average out; fading them avoids sparkling noise at the horizon.
            nearV = 0.35 + 0.65 * clamp(1.0 - dist / 250.0, 0.0, 1.0);
            // The short chop's phases are linear in position, so they interpolate exactly; in
            // turns, ready for fract.
            ripplePhase = vec4(dot(vec2(0.6, 0.8), xz) * 2.7 + time * 2.9,
                               dot(vec2(-0.9, 0.4), xz) * 3.9 + time * 3.7,
                               dot(vec2(0.2, -1.0), xz) * 6.1 + time * 4.3,
                               dot(vec2(-0.7, -0.7), xz) * 9.7 + time * 5.9) * 0.15915494;
            gl_Position = mvp * vec4(pos, 1.0);
        }
        """;

    /// <summary>
    /// Adds ripples, faded by nearV, to the interpolated swell slope and shades from that. In
    /// ripples() a phase of 0 gives t = 1 and 0.15 - 0.05 = 0.10 for the first wave, 0.25 gives 0
    /// and 0.5 gives -0.10, as a cosine would. Its closing dot products repeat the four directions
    /// used for ripplePhase in SeaVertex, so the two must agree. Reflection runs from 0.04 looking
    /// straight down to a cap of 0.8 at grazing angles, leaving a fifth of the water colour. The
    /// sun glint is sp to the power 160.
    /// </summary>
    public const string SeaFragment = """
        #version 330
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec3 deepColor;
        uniform vec3 shallowColor;
        uniform vec3 skyColor;
        in vec3 toView;
        in vec2 swellSlopeV;
        in float shadeV;
        in float fogV;
        in float nearV;
        in vec4 ripplePhase;
        out vec4 finalColor;

        vec2 ripples()
        {
            // Short chop only in the normals: detail the grid could never carry. A cubic on a
            // triangle wave stands in for cos (within 0.02), all four waves in one vector.
            vec4 t = abs(4.0 * fract(ripplePhase) - 2.0) - 1.0;
            vec4 w = t * (vec4(0.15, 0.12, 0.09, 0.06) - vec4(0.05, 0.04, 0.03, 0.02) * (t * t));
            return vec2(dot(w, vec4(0.6, -0.9, 0.2, -0.7)), dot(w, vec4(0.8, 0.4, -1.0, -0.7)));
        }

        void main()
        {
            vec3 v = normalize(toView);
            vec2 slope = swellSlopeV + ripples() * nearV;
            // The normal is (-slope.x, 1, -slope.y) * r; its dot products are written out so it
            // is never built or normalised.
            float r = inversesqrt(1.0 + dot(slope, slope));
            float facing = clamp((v.y - dot(slope, v.xz)) * r, 0.0, 1.0);
            // Powers by multiplication: the rasteriser's pow is a log and an exp per pixel.
            float k = 1.0 - facing, k2 = k * k;
            float fresnel = 0.04 + 0.96 * k2 * k2 * k;
            vec3 water = mix(deepColor, shallowColor, 0.35 + shadeV * facing);
            float lit = max((dot(slope, sunDir.xz) - sunDir.y) * r, 0.0);
            water *= ambient * 1.1 + sunColor * (0.35 + 0.5 * lit);
            vec3 c = mix(water, skyColor, min(fresnel, 0.8));
            vec3 h = normalize(v - sunDir);
            float sp = max((h.y - dot(slope, h.xz)) * r, 0.0);
            float s2 = sp * sp, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s32 = s16 * s16, s64 = s32 * s32, s128 = s64 * s64;
            c += sunColor * (s128 * s32) * 0.9;
            finalColor = vec4(mix(c, fogColor, fogV), 1.0);
        }
        """;
}
