namespace Blastline.Engine.Raylib;

/// <summary>
/// Our lit shader: one sun with its shadow map, ambient, a little wrap and a soft highlight, a
/// few short point lights, fog; texture x colour, plus glow. Every
/// shape is drawn instanced: its placement, its colour and its glow come per instance (a batch
/// of merged scenery brings colour and glow per vertex instead, and one instance for the batch's
/// own placement), and the normals' matrix is worked out from the placement, so one draw paints
/// any number of shapes of a mesh and a texture, and all of them are lit the same way.
/// </summary>
internal static class WorldShader
{
    // Attribute locations of our own inputs; raylib binds 0-2 to position, texture and normal.
    public const int Tint = 6, Glow = 7, Transform = 8;

    /// <summary>The vertex program for a variant: with shadows it places each vertex in the sun's map too.</summary>
    public static string VertexFor(bool shadows) => shadows ? Vertex.Replace("#version 330\n", "#version 330\n#define SHADOWS 1\n") : Vertex;

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 6) in vec4 instanceTint;
        layout(location = 7) in vec4 instanceGlow;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp; // view and projection: the model comes with the instance
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        flat out vec4 fragTint;
        flat out vec4 fragGlow;
        #ifdef SHADOWS
        uniform mat4 lightVP;
        uniform vec3 lightDir;
        uniform vec4 shadowParams; // as the fragment program reads it
        out vec3 fragShadow; // the point in the map to look up (uv) and the depth it is compared with
        #endif
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragUV = vertexTexCoord;
            // The normals' matrix, the placement's inverse transpose: its cofactors, whose scale
            // the normalising drops, turned round for a mirrored part.
            mat3 m = mat3(instanceTransform);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = (dot(m[0], cof[0]) < 0.0 ? -cof : cof) * vertexNormal;
            fragTint = instanceTint;
            fragGlow = instanceGlow;
        #ifdef SHADOWS
            // Pushed off the surface along its normal and biased by its slope, so lit faces do not
            // shadow themselves: worked out at the corners, as the sun's view is orthographic the
            // push is a step in the map's space, the same across a flat face and smooth across
            // a round one. The push is made in the world, before the one step into the map.
            vec3 n = normalize(fragNormal);
            float ndl = dot(n, -lightDir);
            float sinA = sqrt(max(1.0 - ndl * ndl, 0.0));
            vec3 c = (lightVP * vec4(world.xyz + n * (shadowParams.y * (0.6 + sinA)), 1.0)).xyz * 0.5 + 0.5;
            float slope = min(sinA / max(ndl, 0.05), 4.0);
            fragShadow = vec3(c.xy, c.z - shadowParams.y * shadowParams.w * (0.5 + slope));
        #endif
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Most point lights lighting one frame.</summary>
    public const int PointLights = 4;

    /// <summary>
    /// The point lights a variant of the lit shader is built for: a frame with fewer lights uses
    /// the next one up, the spare slots dark. Lights a frame usually has none of.
    /// </summary>
    public static readonly int[] PointSteps = [0, 1, 2, PointLights];

    /// <summary>
    /// The lit shader with only what a frame uses compiled in. A software rasteriser runs the
    /// whole fragment program for every pixel, a loop of no turns and a branch no pixel takes
    /// included, so the shadow lookup and the point lights are in or out at compile time.
    /// </summary>
    /// <param name="textured">Whether it reads the shape's texture: most shapes have none, and a
    /// read of the blank one costs every pixel as much as a real one.</param>
    public static string FragmentFor(bool shadows, int points, bool textured = true)
    {
        int at = Fragment.IndexOf('\n') + 1;
        return string.Concat(Fragment.AsSpan(0, at),
            (shadows ? "#extension GL_ARB_derivative_control : enable\n#extension GL_ARB_texture_gather : enable\n#define SHADOWS 1\n" : "")
                + (textured ? "#define TEXTURED 1\n" : "") + "#define POINTS " + points + "\n",
            Fragment.AsSpan(at));
    }

    // POINTS, SHADOWS and TEXTURED are defined by FragmentFor.
    const string Fragment = """
        #version 330
        in vec3 fragPos;
        #ifdef TEXTURED
        in vec2 fragUV;
        uniform sampler2D texture0;
        #endif
        in vec3 fragNormal;
        flat in vec4 fragTint;
        flat in vec4 fragGlow;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        #ifdef SHADOWS
        in vec3 fragShadow;
        uniform sampler2D shadowMap;
        // x: a texel in the map's uv, y: a texel in metres, z: shadow distance, w: map depth per metre
        uniform vec4 shadowParams;
        #endif
        #if POINTS > 0
        uniform vec3 pointPos[POINTS];
        uniform vec4 pointColor[POINTS]; // rgb x intensity, range
        #endif
        out vec4 finalColor;

        #ifdef SHADOWS
        // How much of the sun reaches this point: 1 in full light. The map read round the point
        // the vertex program pushed off the surface, with a filter soft enough that the edge
        // does not crawl as the view turns.
        float sunShadow(float ndl, float dist)
        {
            float fade = smoothstep(shadowParams.z * 0.8, shadowParams.z, dist);
            vec2 c = fragShadow.xy;
            float ref = fragShadow.z;
            // A 2x2 box of bilinear comparisons from 3x3 texels: the edge fades smoothly over two
            // texels instead of stepping at each one.
            float t = shadowParams.x;
        #ifdef GL_ARB_derivative_control
            // Shared across each 2x2 block of pixels: the block agrees on the 3x3 texels round its
            // middle, each pixel reads a part of them (a 2x2 in one gather, or else a row) and
            // every pixel takes the block's sum from its neighbours' answers. One or three reads
            // of the map a pixel instead of nine; where a texel covers many pixels (where
            // steps would show) the block's middle is as good as each pixel's own point, and
            // where it covers less than a pixel the block is a blur of a pixel, no more.
            vec2 side = mod(floor(gl_FragCoord.xy), 2.0) * 2.0 - 1.0;
            vec2 mid = c - 0.5 * side.x * dFdxFine(c);
            mid -= 0.5 * side.y * dFdyFine(mid);
            vec2 tc = mid / t - 1.0;
            vec2 f = fract(tc);
        #ifdef GL_ARB_texture_gather
            // Each pixel gathers a 2x2 of the 4x4 texels from the first of the 3x3: all four
            // in one read, weighted by the tent (1 - f, 1 across its first two texels, f and
            // none across the other two).
            vec2 upper = side * 0.5 + 0.5;
            vec2 first = floor(tc) + 2.0 * upper;
            vec4 g = step(vec4(ref), textureGather(shadowMap, (first + 1.0) * t));
            vec2 w0 = mix(1.0 - f, f, upper), w1 = 1.0 - upper;
            // Gathered in the order (0,1), (1,1), (1,0), (0,0) of the 2x2.
            float part = dot(g, vec4(w0.x * w1.y, w1.x * w1.y, w1.x * w0.y, w0.x * w0.y));
        #else
            // Which row this pixel reads, and its weight in the tent: 1 - f, 1, f, none.
            float k = (side.x * 0.5 + 0.5) + (side.y + 1.0);
            float rowWeight = dot(vec4(1.0 - f.y, 1.0, f.y, 0.0), vec4(equal(vec4(k), vec4(0.0, 1.0, 2.0, 3.0))));
            vec2 corner = (floor(tc) + 0.5) * t + vec2(0.0, min(k, 2.0) * t);
            vec3 row = step(vec3(ref), vec3(texture(shadowMap, corner).r, texture(shadowMap, corner + vec2(t, 0.0)).r, texture(shadowMap, corner + vec2(2.0 * t, 0.0)).r));
            float part = rowWeight * dot(row, vec3(1.0 - f.x, 1.0, f.x));
        #endif
            // Sums over the block: a pixel and its neighbour across, then the pair and the one above or below.
            float pair = 2.0 * part - side.x * dFdxFine(part);
            float lit = 2.0 * pair - side.y * dFdyFine(pair);
        #else
            // By hand: nine reads of the map.
            vec2 tc = c.xy / t - 1.0;
            vec2 f = fract(tc);
            vec2 corner = (floor(tc) + 0.5) * t;
            vec3 wx = vec3(1.0 - f.x, 1.0, f.x);
            vec3 r0 = step(vec3(ref), vec3(texture(shadowMap, corner).r, texture(shadowMap, corner + vec2(t, 0.0)).r, texture(shadowMap, corner + vec2(2.0 * t, 0.0)).r));
            vec3 r1 = step(vec3(ref), vec3(texture(shadowMap, corner + vec2(0.0, t)).r, texture(shadowMap, corner + vec2(t, t)).r, texture(shadowMap, corner + vec2(2.0 * t, t)).r));
            vec3 r2 = step(vec3(ref), vec3(texture(shadowMap, corner + vec2(0.0, 2.0 * t)).r, texture(shadowMap, corner + vec2(t, 2.0 * t)).r, texture(shadowMap, corner + vec2(2.0 * t, 2.0 * t)).r));
            float lit = dot(vec3(dot(r0, wx), dot(r1, wx), dot(r2, wx)), vec3(1.0 - f.y, 1.0, f.y));
        #endif
            // Outside the map, or facing away from the sun, is lit (the diffuse term is zero there anyway).
            float inside = step(0.0, c.x) * step(c.x, 1.0) * step(0.0, c.y) * step(c.y, 1.0) * step(ref, 1.0) * step(0.0, ndl);
            return mix(1.0, mix(lit * 0.25, 1.0, fade), inside);
        }
        #endif

        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragUV) * fragTint;
        #else
            vec4 base = fragTint;
        #endif
            vec3 n = normalize(fragNormal);
            vec3 l = -lightDir;
            float ndl = dot(n, l);
            // A little wrap keeps the terminator soft; the shaded side lives on ambient and sky bounce.
            float diffuse = clamp((ndl + 0.15) / 1.15, 0.0, 1.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 toEye = viewPos - fragPos;
            float dist2 = max(dot(toEye, toEye), 1e-8);
            float invDist = inversesqrt(dist2);
            float dist = dist2 * invDist;
            vec3 h = normalize(l + toEye * invDist);
        #ifdef SHADOWS
            float sun = sunShadow(ndl, dist);
        #else
            float sun = 1.0;
        #endif
            // The highlight's power of 32 as five squarings: cheaper than pow's log and exp.
            float nh = max(dot(n, h), 0.0);
            nh *= nh; nh *= nh; nh *= nh; nh *= nh; nh *= nh;
            float spec = nh * 0.18 * step(0.0, ndl) * sun;
            vec3 light = ambient * (0.65 + 0.35 * sky) + lightColor * (diffuse * sun);
        #if POINTS > 0
            for (int i = 0; i < POINTS; i++)
            {
                vec3 d = pointPos[i] - fragPos;
                float len = length(d);
                float fall = clamp(1.0 - len / pointColor[i].w, 0.0, 1.0);
                light += pointColor[i].rgb * (fall * fall) * (0.25 + 0.75 * max(dot(n, d / max(len, 0.001)), 0.0));
            }
        #endif
            vec3 lit = base.rgb * light + lightColor * spec;
            vec3 c = mix(lit, base.rgb, fragGlow.a) + fragGlow.rgb;
            c = mix(c, fogColor, 1.0 - exp(-dist2 * (fogDensity * fogDensity)));
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>The shadow pass: depth only, from the sun, placed by the same instance inputs.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
