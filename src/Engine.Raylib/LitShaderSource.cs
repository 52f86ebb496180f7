namespace Curbside.Engine.Raylib;

/// <summary>GLSL 330 sources of the lit shader: one directional light, hemisphere ambient and distance fog.</summary>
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
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragLight;
        out vec4 fragColor;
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
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragLight = lightFor(normalize(mat3(matNormal) * vertexNormal));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // raylib hands instanced draws the view-projection as mvp and each instance's model matrix as an attribute.
    public const string VertexInstanced = VertexHead + """

        in mat4 instanceTransform;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            // Inverse-transpose of rotation × scale without a matrix inverse per vertex: divide by each axis's
            // squared scale, then apply the matrix (exact for transforms without shear, which ours are).
            mat3 m = mat3(instanceTransform);
            vec3 scaleSq = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragLight = lightFor(normalize(m * (vertexNormal / scaleSq)));
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragLight;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams; // start, end, density, mode (0 linear, 1 exp, 2 exp², negative off)
        uniform int textured;
        out vec4 finalColor;
        void main()
        {
            // Plain coloured materials skip the texture fetch, the dearest step of a software rasteriser.
            vec4 base = colDiffuse * fragColor;
            if (textured != 0) base *= texture(texture0, fragUv);
            vec3 color = base.rgb * fragLight;
            if (fogParams.w >= 0.0)
            {
                float d = length(fragPos - viewPos);
                float f;
                if (fogParams.w < 0.5) f = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                else if (fogParams.w < 1.5) f = 1.0 - exp(-fogParams.z * d);
                else f = 1.0 - exp(-(fogParams.z * d) * (fogParams.z * d));
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;
}
