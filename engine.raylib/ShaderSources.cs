/*
 * Holds the GLSL for two shader programs, each a vertex and a fragment source that SceneRenderer
 * compiles together: one lights meshes, the other lays blob shadows. The renderer finds uniforms
 * and the instanceTransform attribute by their names as strings, so a rename here has to be made
 * in EnsureLoaded too. SetLight uploads the light uniforms before a scene's or icon's meshes are
 * drawn, while shadowColor is set once at load. Each vertex stage unpacks the bottom row of the
 * instance matrix and restores it before transforming, and its outputs must match the fragment
 * stage's inputs in name, type and flat qualifier.
 */
namespace Mergefall.Engine.Raylib;

/// <summary>
/// GLSL 330 sources. Instanced draws carry each instance's colour in the bottom row of its model matrix
/// (always 0 0 0 1 for a rigid transform), so one call draws many objects of one mesh in many colours.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// The colour has to be read before the bottom row is reset, and the row reset before the
    /// multiply, or the colour would leak into the position's w. mvp then takes world positions.
    /// The normal's division relies on the matrix having perpendicular, non-zero axes: with scale
    /// (2, 1, 1), normal (1, 1, 0) becomes (0.5, 1, 0), still square to the surface direction (1,
    /// -1, 0) stretched to (2, -1, 0). The result is not unit length; the fragment stage allows for
    /// that.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 viewPosition;
        out vec3 fragToEye;
        out vec3 fragNormal;
        // The same at every vertex of an instance: flat, so the fragment stage reads it instead of interpolating it.
        flat out vec4 fragAlbedo;
        void main()
        {
            mat4 model = instanceTransform;
            // The instance's colour, packed already linear.
            fragAlbedo = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            // Inverse-transpose of a rotation times a scale: divide by the squared scale of each axis.
            mat3 basis = mat3(model);
            vec3 scale2 = vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
            fragNormal = basis * (vertexNormal / scale2);
            // Left unnormalised, the way to the eye is linear over a triangle, so interpolating it is exact even
            // across the floor's one big polygon.
            fragToEye = viewPosition - world.xyz;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// toLight is used as it comes, so it must be unit length. Diffuse reaches 0 at ndl = -0.3, is
    /// about 0.18 at ndl = 0 and 1 at ndl = 1. The highlight is h to the 40th, faded in over ndl 0
    /// to 0.2 so none shows on the unlit side. Ambient is the sky's colour for a normal pointing
    /// straight up and the ground's for one pointing down. A colour of 1 encodes to about 0.808, or
    /// 206 of 255. Alpha skips the encoding, since blending uses it as coverage.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragToEye;
        in vec3 fragNormal;
        flat in vec4 fragAlbedo;
        // The light's colours come from the renderer already scaled by the exposure and each term's strength, so
        // no pixel redoes those products.
        uniform vec3 toLight;
        uniform vec3 diffuseLight;
        uniform vec3 specularLight;
        uniform vec3 rimLight;
        uniform vec3 ambientMid;
        uniform vec3 ambientSlope;
        out vec4 finalColor;
        void main()
        {
            // Lengths as scale factors on the dot products instead of normalised vectors: the products come out the
            // same, with fewer multiplies, and a back face turns its normal to the eye by one sign.
            float unit = inversesqrt(dot(fragNormal, fragNormal));
            if (!gl_FrontFacing) unit = -unit;
            float eyeUnit = inversesqrt(dot(fragToEye, fragToEye));
            float ndl = dot(fragNormal, toLight) * unit;
            float ndv = dot(fragNormal, fragToEye) * (unit * eyeUnit);
            float ldv = dot(toLight, fragToEye) * eyeUnit;

            // Wrapped diffuse keeps the side turned from the light soft instead of cut off; mixed halfway with its
            // smoothstep, d/2 + d²(3 - 2d)/2, which Horner's form takes in two multiply-adds. ndl is at most 1, so
            // only the clamp at 0 can bite.
            float diffuse = max(ndl * (1.0 / 1.3) + (0.3 / 1.3), 0.0);
            diffuse *= 0.5 + diffuse * (1.5 - diffuse);
            // The normal against the half-way vector without building it: for unit vectors
            // |toLight + toEye|² = 2 + 2 toLight·toEye.
            float h = max((ndl + ndv) * inversesqrt(2.0 + 2.0 * ldv), 0.0);
            // Whole powers by multiplying: a software renderer's pow is a logarithm and an exponential each.
            float h2 = h * h;
            float h8 = h2 * h2;
            h8 *= h8;
            float h32 = h8 * h8;
            h32 *= h32;
            float specular = h32 * h8 * smoothstep(0.0, 0.2, ndl);
            // ndv is at most 1, so only the limit at 1 (past the silhouette, where ndv turns negative) can bite.
            float edge = min(1.0 - ndv, 1.0);
            float rim = edge * edge * edge;

            vec3 ambient = ambientMid + ambientSlope * (fragNormal.y * unit);
            vec3 colour = fragAlbedo.rgb * (ambient + diffuseLight * diffuse) + specularLight * specular + rimLight * rim;
            // Half a step of noise hides the banding of broad, slow gradients in eight-bit colour. A lattice stepped
            // by 1/p and 1/p² (p the plastic number) spreads it as evenly as gradient noise does, in one fract.
            float noise = fract(dot(gl_FragCoord.xy, vec2(0.75487767, 0.56984029)));
            // Extended Reinhard with white at 2 (highlights roll off instead of clipping) and the 1/2.2 encoding in
            // one: a polynomial in the colour's fourth root, fitted to the two within 0.17 of an eight-bit step over
            // 0..2 and rising past it. Two square roots and five multiply-adds, where the curve and the encoding
            // apart took a divide and three square roots; without a constant term black stays black, and the noise
            // rides in on the last add.
            vec3 q = sqrt(sqrt(colour));
            vec3 encoded = q * (0.04426681 + q * (1.08505854 + q * (0.26693063 + q * (-0.95727375 + q * 0.36921382))))
                + (noise * (1.0 / 255.0) - 0.5 / 255.0);
            finalColor = vec4(encoded, fragAlbedo.a);
        }
        """;

    /// <summary>
    /// Only the last element of the bottom row is used, as the blob's opacity; left in place it
    /// would act as w and rescale the quad. Texture coordinates 0 to 1 become offsets -1 to 1,
    /// putting the blob's centre at 0.
    /// </summary>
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

    /// <summary>
    /// Opacity depends on the squared distance from the centre: 1 at the centre, about 0.20 at d2 =
    /// 0.5, and 0 from d2 = 1 outwards. The exponential alone would still be about 0.04 there, so
    /// the smoothstep is what hides the quad's edges and corners.
    /// </summary>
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
