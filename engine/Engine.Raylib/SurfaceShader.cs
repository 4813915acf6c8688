namespace Engine.Raylib;

/// <summary>
/// Source of the lit surface shader (GLSL 330): a directional light with a soft specular highlight, ambient light,
/// and the material properties "_Blend" (towards the secondary colour), "_Gradient_Opacity", "_Emission",
/// "_Pattern" (stripes scrolled by the main texture offset) and "_ShineOffset" (a bright band moving up).
/// </summary>
internal static class SurfaceShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out float fragLocalY;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragUv = vertexTexCoord;
            fragLocalY = vertexPosition.y;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in float fragLocalY;
        uniform vec4 colDiffuse;
        uniform vec4 secondaryColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float lit;
        uniform float blendAmount;
        uniform float opacity;
        uniform float emission;
        uniform float pattern;
        uniform vec2 uvOffset;
        uniform float shineOffset;
        out vec4 finalColor;
        void main()
        {
            vec4 base = mix(colDiffuse, secondaryColor, clamp(blendAmount, 0.0, 1.0));
            if (pattern > 0.0)
            {
                float stripe = step(0.5, fract((fragUv.x + fragUv.y + uvOffset.x + uvOffset.y) * 4.0));
                base.rgb *= 1.0 - clamp(pattern, 0.0, 1.0) * 0.3 * stripe;
            }
            vec3 color = base.rgb;
            if (lit > 0.5)
            {
                vec3 n = normalize(fragNormal);
                vec3 toLight = -normalize(lightDirection);
                float diffuse = max(dot(n, toLight), 0.0);
                vec3 toEye = normalize(viewPosition - fragWorld);
                float specular = diffuse > 0.0 ? pow(max(dot(n, normalize(toLight + toEye)), 0.0), 48.0) * 0.25 : 0.0;
                color = base.rgb * (ambientColor + lightColor * diffuse) + lightColor * specular;
            }
            color += base.rgb * emission;
            if (shineOffset != 0.0)
            {
                float band = 1.0 - smoothstep(0.0, 0.15, abs(fragLocalY - shineOffset));
                color += vec3(0.6) * band;
            }
            finalColor = vec4(color, base.a * clamp(opacity, 0.0, 1.0));
        }
        """;
}
