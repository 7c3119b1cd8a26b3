namespace Mergefall.Engine.Raylib;

/// <summary>
/// GLSL 330 sources. Instanced draws carry each instance's colour in the bottom row of its model matrix
/// (always 0 0 0 1 for a rigid transform), so one call draws many objects of one mesh in many colours.
/// </summary>
internal static class ShaderSources
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        flat out vec4 fragAlbedo;
        void main()
        {
            mat4 model = instanceTransform;
            // The instance's colour, linear already and the same at every vertex: flat, so no pixel interpolates it.
            fragAlbedo = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            // Inverse-transpose of a rotation times a scale: divide by the squared scale of each axis.
            mat3 basis = mat3(model);
            vec3 scale2 = vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
            fragNormal = basis * (vertexNormal / scale2);
            fragPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        flat in vec4 fragAlbedo;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPosition;
        uniform float exposure;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 albedo = fragAlbedo.rgb;
            vec3 toLight = -lightDirection;
            vec3 toEye = normalize(viewPosition - fragPosition);

            // Wrapped diffuse keeps the side turned from the light soft instead of cut off.
            float ndl = dot(n, toLight);
            float diffuse = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
            diffuse = mix(diffuse, diffuse * diffuse * (3.0 - 2.0 * diffuse), 0.5);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 halfway = normalize(toLight + toEye);
            // Whole powers by multiplying: a software renderer's pow is a logarithm and an exponential each.
            float h = max(dot(n, halfway), 0.0);
            float h2 = h * h;
            float h8 = h2 * h2;
            h8 *= h8;
            float h32 = h8 * h8;
            h32 *= h32;
            float specular = h32 * h8 * 0.22 * smoothstep(0.0, 0.2, ndl);
            float edge = 1.0 - clamp(dot(n, toEye), 0.0, 1.0);
            float rim = edge * edge * edge;

            vec3 colour = albedo * (ambient + lightColor * diffuse) + lightColor * specular + skyColor * rim * 0.18;
            // Extended Reinhard with white at 2: highlights roll off instead of clipping.
            colour *= exposure;
            colour = colour * (1.0 + colour / 4.0) / (1.0 + colour);
            // Half a step of noise hides the banding of broad, slow gradients in eight-bit colour.
            float noise = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            // The 1/2.2 power from three square roots (fitted to it within 0.64 of an eight-bit step over 0..1):
            // a software renderer's square root is one instruction, its pow a logarithm and an exponential.
            vec3 s1 = sqrt(colour);
            vec3 s2 = sqrt(s1);
            vec3 encoded = 0.83326333 * s1 + 0.21526643 * s2 - 0.04602010 * sqrt(s2);
            finalColor = vec4(encoded + (noise - 0.5) / 255.0, fragAlbedo.a);
        }
        """;

    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragOffset;
        out float fragStrength;
        void main()
        {
            mat4 model = instanceTransform;
            fragStrength = model[3][3];
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            fragOffset = vertexTexCoord * 2.0 - 1.0;
            gl_Position = mvp * (model * vec4(vertexPosition, 1.0));
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in vec2 fragOffset;
        in float fragStrength;
        uniform vec3 shadowColor;
        out vec4 finalColor;
        void main()
        {
            float d2 = dot(fragOffset, fragOffset);
            float falloff = exp(-d2 * 3.2) * (1.0 - smoothstep(0.7, 1.0, d2));
            finalColor = vec4(shadowColor, fragStrength * falloff);
        }
        """;
}
