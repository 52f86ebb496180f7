namespace Curbside.Engine.Raylib;

/// <summary>
/// GLSL 330 sources of the lit shader: one directional light and hemisphere ambient per vertex (or baked into
/// static geometry's vertex colours), distance fog per pixel.
/// </summary>
internal static class LitShaderSource
{
    private const string VertexHead = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform int unlit;
        uniform vec3 viewPos;
        // Few varyings: a software rasteriser pays for each one at every pixel.
        out vec3 fragEye;
        out vec2 fragUv;
        out vec4 fragTint;
        vec3 lightFor(vec3 n)
        {
            if (unlit != 0) return vec3(1.0);
            float sun = max(dot(n, -lightDir), 0.0);
            vec3 ambient = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
            return ambient + lightColor * sun;
        }
        """;

    public const string Vertex = VertexHead + """

        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            fragEye = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPos;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragTint = vec4(vertexColor.rgb * lightFor(normalize(mat3(matNormal) * vertexNormal)), vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // raylib hands instanced draws the view-projection as mvp and each instance's model matrix as an attribute.
    public const string VertexInstanced = VertexHead + """

        in mat4 instanceTransform;
        void main()
        {
            // Each instance's colour rides in its matrix's bottom row, which an affine transform does not use, so
            // instances of many colours share one draw; the row goes back to 0 0 0 1 before the matrix is used.
            vec4 tint = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
            mat4 model = instanceTransform;
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragEye = world.xyz - viewPos;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            // Inverse-transpose of rotation × scale without a matrix inverse per vertex: divide by each axis's
            // squared scale, then apply the matrix (exact for transforms without shear, which ours are).
            mat3 m = mat3(model);
            vec3 scaleSq = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragTint = vec4(vertexColor.rgb * tint.rgb * lightFor(normalize(m * (vertexNormal / scaleSq))), vertexColor.a * tint.a);
            gl_Position = mvp * world;
        }
        """;

    // Static geometry whose light is baked into its vertex colours: only the position work is left.
    public const string VertexPrelit = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 uvTransform;
        uniform vec3 viewPos;
        out vec3 fragEye;
        out vec2 fragUv;
        out vec4 fragTint;
        void main()
        {
            fragEye = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPos;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragTint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The fragment stage for plain-coloured materials.</summary>
    public static readonly string Fragment = FragmentFor(textured: false);

    /// <summary>The fragment stage for textured materials.</summary>
    public static readonly string FragmentTextured = FragmentFor(textured: true);

    // Two programs rather than a branch: a software rasteriser pays for the texture fetch even where a uniform
    // switches it off, and plain colours are nearly every pixel.
    private static string FragmentFor(bool textured) => $$"""
        #version 330
        in vec3 fragEye;
        in vec2 fragUv;
        in vec4 fragTint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec4 fogParams; // scale, offset, kind (0 linear or none, 1 exp, 2 exp²)
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragTint{{(textured ? " * texture(texture0, fragUv)" : "")}};
            // Linear fog (and none) is one multiply-add on the distance; the exponential kinds reuse it as the exponent.
            float t = length(fragEye) * fogParams.x + fogParams.y;
            float f = fogParams.z < 0.5 ? clamp(t, 0.0, 1.0) : 1.0 - exp(-(fogParams.z < 1.5 ? t : t * t));
            finalColor = vec4(mix(base.rgb, fogColor, f), base.a);
        }
        """;
}
