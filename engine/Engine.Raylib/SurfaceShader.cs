namespace Engine.Raylib;

/// <summary>
/// Source of the lit surface shader (GLSL 330), drawn instanced: each instance brings its model matrix (the
/// engine's row-vector matrix read as columns, which is its transpose as GLSL wants it), its normal matrix, its
/// colours and its material values. A directional light with a soft highlight and ambient light; "_Blend" mixes towards the
/// secondary colour, "_Gradient_Opacity" fades, "_Emission" adds own light, "_Pattern" shows stripes scrolled by
/// the main texture offset, "_ShineOffset" moves a bright band up the shape. In the shadow pass the world
/// position is flattened onto the ground along the light and drawn in the shadow colour.
/// </summary>
internal static class SurfaceShader
{
    /// <summary>Instance vectors take the attribute slots after raylib's position, coordinates and normal (0, 1, 2).</summary>
    public const int FirstInstanceLocation = 3;
    public const int InstanceVectors = 11;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 3) in vec4 instanceModel0;
        layout(location = 4) in vec4 instanceModel1;
        layout(location = 5) in vec4 instanceModel2;
        layout(location = 6) in vec4 instanceModel3;
        layout(location = 7) in vec4 instanceNormal0;
        layout(location = 8) in vec4 instanceNormal1;
        layout(location = 9) in vec4 instanceNormal2;
        layout(location = 10) in vec4 instanceColor;
        layout(location = 11) in vec4 instanceSecondary;
        layout(location = 12) in vec4 instanceParams;
        layout(location = 13) in vec4 instanceExtra;
        uniform mat4 viewProjection;
        uniform mat4 shadowProjection;
        uniform float shadowPass;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out float fragLocalY;
        out vec4 fragColor;
        out vec4 fragSecondary;
        out vec4 fragParams;
        out vec4 fragExtra;
        void main()
        {
            mat4 model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
            vec4 world = model * vec4(vertexPosition, 1.0);
            if (shadowPass > 0.5) world = shadowProjection * world;
            fragWorld = world.xyz;
            fragNormal = normalize(mat3(instanceNormal0.xyz, instanceNormal1.xyz, instanceNormal2.xyz) * vertexNormal);
            fragUv = vertexTexCoord;
            fragLocalY = vertexPosition.y;
            fragColor = instanceColor;
            fragSecondary = instanceSecondary;
            fragParams = instanceParams;
            fragExtra = instanceExtra;
            gl_Position = viewProjection * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in float fragLocalY;
        in vec4 fragColor;
        in vec4 fragSecondary;
        in vec4 fragParams;   // blend, opacity, emission, pattern
        in vec4 fragExtra;    // uv offset x, uv offset y, shine offset, lit
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float shadowPass;
        uniform vec4 shadowColor;
        out vec4 finalColor;
        void main()
        {
            if (shadowPass > 0.5) { finalColor = shadowColor; return; }
            vec4 base = mix(fragColor, fragSecondary, clamp(fragParams.x, 0.0, 1.0));
            if (fragParams.w > 0.0)
            {
                float stripe = step(0.5, fract((fragUv.x + fragUv.y + fragExtra.x + fragExtra.y) * 4.0));
                base.rgb *= 1.0 - clamp(fragParams.w, 0.0, 1.0) * 0.3 * stripe;
            }
            vec3 color = base.rgb;
            if (fragExtra.w > 0.5)
            {
                vec3 n = normalize(fragNormal);
                vec3 toLight = -normalize(lightDirection);
                float diffuse = max(dot(n, toLight), 0.0);
                vec3 toEye = normalize(viewPosition - fragWorld);
                float specular = diffuse > 0.0 ? pow(max(dot(n, normalize(toLight + toEye)), 0.0), 48.0) * 0.25 : 0.0;
                color = base.rgb * (ambientColor + lightColor * diffuse) + lightColor * specular;
            }
            color += base.rgb * fragParams.z;
            if (fragExtra.z != 0.0)
            {
                float band = 1.0 - smoothstep(0.0, 0.15, abs(fragLocalY - fragExtra.z));
                color += vec3(0.6) * band;
            }
            finalColor = vec4(color, base.a * clamp(fragParams.y, 0.0, 1.0));
        }
        """;
}
