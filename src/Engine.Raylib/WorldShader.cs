namespace Blastline.Engine.Raylib;

/// <summary>Our lit shader: one sun, ambient, a little wrap and a soft highlight, fog; texture x colour, plus glow.</summary>
internal static class WorldShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUV = vertexTexCoord;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse;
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
            vec3 c = mix(lit, base.rgb, unlit) + emission;
            float d = length(viewPos - fragPos) * fogDensity;
            c = mix(c, fogColor, 1.0 - exp(-d * d));
            finalColor = vec4(c, base.a);
        }
        """;
}
