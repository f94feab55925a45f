namespace Blastline.Engine.Raylib;

/// <summary>
/// Our lit shader: one sun with its shadow map, ambient, a little wrap and a soft highlight, a
/// few short point lights, soft spots under figures, fog; texture x colour, plus glow. Every
/// shape is drawn instanced: its placement, the matrix for its normals, its colour and its glow
/// come per instance (a batch of merged scenery brings colour and glow per vertex instead, and
/// one instance for the batch's own placement), so one draw paints any number of shapes of a
/// mesh and a texture, and all of them are lit the same way.
/// </summary>
internal static class WorldShader
{
    // Attribute locations of our own inputs; raylib binds 0-2 to position, texture and normal.
    public const int Tint = 6, Glow = 7, Transform = 8, NormalMatrix = 12;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 6) in vec4 instanceTint;
        layout(location = 7) in vec4 instanceGlow;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in mat3 instanceNormal;
        uniform mat4 mvp; // view and projection: the model comes with the instance
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        flat out vec4 fragTint;
        flat out vec4 fragGlow;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragUV = vertexTexCoord;
            fragNormal = instanceNormal * vertexNormal;
            fragTint = instanceTint;
            fragGlow = instanceGlow;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Most point lights lighting one frame, and most soft spots under figures.</summary>
    public const int PointLights = 4, ContactSpots = 8;

    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        flat in vec4 fragTint;
        flat in vec4 fragGlow;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int shadowOn;
        uniform mat4 lightVP;
        // x: a texel in the map's uv, y: a texel in metres, z: shadow distance, w: map depth per metre
        uniform vec4 shadowParams;
        uniform int pointCount;
        uniform vec3 pointPos[4];
        uniform vec4 pointColor[4]; // rgb x intensity, range
        uniform int spotCount;
        uniform vec4 spots[8]; // feet x, y, z, radius
        out vec4 finalColor;

        // How much of the sun reaches this point: 1 in full light. Nine taps of the map, pushed
        // off the surface along its normal and biased by its slope, so lit faces do not shadow
        // themselves and the edge is soft without crawling as the view turns.
        float sunShadow(vec3 n, float ndl)
        {
            if (shadowOn == 0 || ndl <= 0.0) return 1.0;
            float dist = length(viewPos - fragPos);
            float fade = smoothstep(shadowParams.z * 0.8, shadowParams.z, dist);
            if (fade >= 1.0) return 1.0;
            float sinA = sqrt(max(1.0 - ndl * ndl, 0.0));
            vec3 p = fragPos + n * (shadowParams.y * (0.6 + sinA));
            vec4 s = lightVP * vec4(p, 1.0);
            vec3 c = s.xyz * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float slope = min(sinA / max(ndl, 0.05), 4.0);
            float ref = c.z - shadowParams.y * shadowParams.w * (0.5 + slope);
            // A 2x2 box of bilinear comparisons from 3x3 texels: the edge fades smoothly over two
            // texels instead of stepping at each one, for nine reads of the map.
            vec2 tc = c.xy / shadowParams.x - 1.0;
            vec2 f = fract(tc);
            vec2 corner = (floor(tc) + 0.5) * shadowParams.x;
            float lit = 0.0;
            for (int y = 0; y <= 2; y++)
            {
                float wy = y == 0 ? 1.0 - f.y : (y == 2 ? f.y : 1.0);
                for (int x = 0; x <= 2; x++)
                {
                    float wx = x == 0 ? 1.0 - f.x : (x == 2 ? f.x : 1.0);
                    lit += wx * wy * step(ref, texture(shadowMap, corner + vec2(x, y) * shadowParams.x).r);
                }
            }
            return mix(lit * 0.25, 1.0, fade);
        }

        // The soft dark spot under a figure's feet, fading as the figure rises off the ground.
        // Kept to a few multiplies a figure: a software rasteriser runs it for every pixel.
        float contactShade(vec3 n)
        {
            float shade = 0.0;
            for (int i = 0; i < spotCount; i++)
            {
                vec4 s = spots[i];
                vec2 d = (fragPos.xz - s.xz) / s.w;
                float below = s.y - fragPos.y;
                float near = clamp(1.0 - dot(d, d), 0.0, 1.0);
                float rise = clamp(1.0 - below * 0.625, 0.0, 1.0) * step(-0.05, below);
                shade = max(shade, near * near * rise);
            }
            return shade * step(0.6, n.y);
        }

        void main()
        {
            vec4 base = texture(texture0, fragUV) * fragTint;
            vec3 n = normalize(fragNormal);
            vec3 l = -lightDir;
            float ndl = dot(n, l);
            // A little wrap keeps the terminator soft; the shaded side lives on ambient and sky bounce.
            float diffuse = clamp((ndl + 0.15) / 1.15, 0.0, 1.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 v = normalize(viewPos - fragPos);
            vec3 h = normalize(l + v);
            float sun = sunShadow(n, ndl);
            float spec = pow(max(dot(n, h), 0.0), 32.0) * 0.18 * step(0.0, ndl) * sun;
            float contact = 1.0 - 0.5 * contactShade(n);
            vec3 light = ambient * (0.65 + 0.35 * sky) * contact + lightColor * diffuse * sun * mix(1.0, contact, 0.6);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPos[i] - fragPos;
                float len = length(d);
                float fall = clamp(1.0 - len / pointColor[i].w, 0.0, 1.0);
                light += pointColor[i].rgb * (fall * fall) * (0.25 + 0.75 * max(dot(n, d / max(len, 0.001)), 0.0));
            }
            vec3 lit = base.rgb * light + lightColor * spec;
            vec3 c = mix(lit, base.rgb, fragGlow.a) + fragGlow.rgb;
            float d = length(viewPos - fragPos) * fogDensity;
            c = mix(c, fogColor, 1.0 - exp(-d * d));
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
