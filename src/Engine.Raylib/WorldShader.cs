namespace Blastline.Engine.Raylib;

/// <summary>
/// Our lit shader: one sun, ambient, a little wrap and a soft highlight, fog; texture x colour,
/// plus glow. Every shape is drawn instanced: its placement, the matrix for its normals, its
/// colour and its glow come per instance (a batch of merged scenery brings colour and glow
/// per vertex instead, and one instance for the batch's own placement), so one draw paints
/// any number of shapes of a mesh and a texture, and all of them are lit the same way.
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

    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        flat in vec4 fragTint;
        flat in vec4 fragGlow;
        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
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
            float spec = pow(max(dot(n, h), 0.0), 32.0) * 0.18 * step(0.0, ndl);
            vec3 lit = base.rgb * (ambient * (0.65 + 0.35 * sky) + lightColor * diffuse) + lightColor * spec;
            vec3 c = mix(lit, base.rgb, fragGlow.a) + fragGlow.rgb;
            float d = length(viewPos - fragPos) * fogDensity;
            c = mix(c, fogColor, 1.0 - exp(-d * d));
            finalColor = vec4(c, base.a);
        }
        """;
}
