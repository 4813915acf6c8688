namespace Engine.Raylib;

/// <summary>
/// Sources of the lit surface shaders (GLSL 330), drawn instanced: each instance brings its model matrix (the
/// engine's row-vector matrix read as columns, which is its transpose as GLSL wants it), its colour and its material
/// values. A directional light with a soft highlight and ambient light; "_Blend" mixes towards
/// the secondary colour, "_Gradient_Opacity" fades, "_Emission" adds own light, "_Pattern" shows stripes scrolled by the
/// main texture offset, "_ShineOffset" moves a bright band up the shape.
/// <para>
/// Each combination of lit, pattern and shine is its own compiled variant (<see cref="Variant"/>), so no fragment
/// branches on material values, and what is the same over a whole instance (blend, fade, the stripes' offset) is worked
/// out once per instance on the processor. Shadows have their own program (<see cref="ShadowVertex"/>): the world position
/// flattened onto the ground along the light, drawn in the shadow colour.
/// </para>
/// </summary>
internal static class SurfaceShader
{
    /// <summary>Instance vectors take the attribute slots after raylib's position, coordinates and normal (0, 1, 2).</summary>
    public const int FirstInstanceLocation = 3;
    public const int InstanceVectors = 6;

    /// <summary>The shadow program reads only the model matrix, the first four instance vectors.</summary>
    public const int ShadowInstanceVectors = 4;

    public const int Lit = 1;
    public const int Pattern = 2;
    public const int Shine = 4;

    /// <summary>Number of surface variants: every combination of <see cref="Lit"/>, <see cref="Pattern"/> and <see cref="Shine"/>.</summary>
    public const int Variants = 8;

    /// <summary>The variant a material needs.</summary>
    public static int Variant(bool lit, float pattern, float shineOffset) =>
        (lit ? Lit : 0) | (pattern > 0f ? Pattern : 0) | (shineOffset != 0f ? Shine : 0);

    /// <summary>The variant's source: the shared text with its features switched on in front.</summary>
    public static string Source(string body, int variant) =>
        "#version 330\n" +
        ((variant & Lit) != 0 ? "#define LIT\n" : "") +
        ((variant & Pattern) != 0 ? "#define PATTERN\n" : "") +
        ((variant & Shine) != 0 ? "#define SHINE\n" : "") +
        body;

    public const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 3) in vec4 instanceModel0;
        layout(location = 4) in vec4 instanceModel1;
        layout(location = 5) in vec4 instanceModel2;
        layout(location = 6) in vec4 instanceModel3;
        layout(location = 7) in vec4 instanceBase;     // colour blended towards the secondary one, alpha faded
        layout(location = 8) in vec4 instanceSurface;  // emission, stripe darkening, stripe offset, shine offset
        uniform mat4 viewProjection;
        uniform vec3 viewPosition;
        out vec4 fragBase;         // unlit: already with its own light
        #ifdef LIT
        out vec4 fragNormal;       // xyz the normal, w the emission
        out vec3 fragToEye;
        #endif
        #ifdef PATTERN
        out vec2 fragStripe;       // stripe coordinate, stripe darkening
        #endif
        #ifdef SHINE
        out float fragShine;       // height above the shine band's centre
        #endif
        void main()
        {
            mat4 model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragBase = instanceBase;
        #ifdef LIT
            // normals turn with the inverse transpose of the model's 3x3 part, which is its cofactor matrix over its
            // determinant: right under uneven scale, and the length does not matter as the fragment normalizes
            vec3 c0 = model[0].xyz, c1 = model[1].xyz, c2 = model[2].xyz;
            vec3 x = cross(c1, c2);
            float side = dot(c0, x) < 0.0 ? -1.0 : 1.0;
            fragNormal = vec4(side * mat3(x, cross(c2, c0), cross(c0, c1)) * vertexNormal, instanceSurface.x);
            fragToEye = viewPosition - world.xyz;
        #else
            fragBase.rgb *= 1.0 + instanceSurface.x;
        #endif
        #ifdef PATTERN
            fragStripe = vec2((vertexTexCoord.x + vertexTexCoord.y + instanceSurface.z) * 4.0, instanceSurface.y);
        #endif
        #ifdef SHINE
            fragShine = vertexPosition.y - instanceSurface.w;
        #endif
            gl_Position = viewProjection * world;
        }
        """;

    public const string Fragment = """
        in vec4 fragBase;
        #ifdef LIT
        in vec4 fragNormal;
        in vec3 fragToEye;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        #endif
        #ifdef PATTERN
        in vec2 fragStripe;
        #endif
        #ifdef SHINE
        in float fragShine;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec3 base = fragBase.rgb;
        #ifdef PATTERN
            base *= 1.0 - fragStripe.y * step(0.5, fract(fragStripe.x));
        #endif
        #ifdef LIT
            vec3 n = normalize(fragNormal.xyz);
            vec3 toLight = -lightDirection;
            float diffuse = max(dot(n, toLight), 0.0);
            float specular = diffuse > 0.0 ? pow(max(dot(n, normalize(toLight + normalize(fragToEye))), 0.0), 48.0) * 0.25 : 0.0;
            vec3 color = base * (ambientColor + fragNormal.w + lightColor * diffuse) + lightColor * specular;
        #else
            vec3 color = base;
        #endif
        #ifdef SHINE
            color += vec3(0.6) * (1.0 - smoothstep(0.0, 0.15, abs(fragShine)));
        #endif
            finalColor = vec4(color, fragBase.a);
        }
        """;

    /// <summary>The shadow pass: <c>shadowViewProjection</c> is the flattening onto the ground followed by the camera's view and projection.</summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 3) in vec4 instanceModel0;
        layout(location = 4) in vec4 instanceModel1;
        layout(location = 5) in vec4 instanceModel2;
        layout(location = 6) in vec4 instanceModel3;
        uniform mat4 shadowViewProjection;
        void main()
        {
            gl_Position = shadowViewProjection * (mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3) * vec4(vertexPosition, 1.0));
        }
        """;

    public const string ShadowFragment = """
        #version 330
        uniform vec4 shadowColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = shadowColor;
        }
        """;
}
