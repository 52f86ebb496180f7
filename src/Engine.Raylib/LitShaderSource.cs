using Curbside.Engine.Rendering;

namespace Curbside.Engine.Raylib;

/// <summary>How the lit shader's fragment stage fogs: a program is compiled for each kind it is drawn with.</summary>
internal enum FogKind
{
    /// <summary>No fog: no fog is on, or everything the draw covers is nearer than where linear fog starts.</summary>
    None,
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>What the lit shader's fragment stage samples.</summary>
internal enum Texturing
{
    None,
    /// <summary>The material's picture, repeated.</summary>
    Picture,
    /// <summary>A cell of the static geometry's atlas, found from the vertex UV (see <c>TextureAtlas.Encode</c>).</summary>
    Atlas,
}

/// <summary>The three vertex stages of the lit shader.</summary>
internal enum LitVertex
{
    /// <summary>One mesh per draw, lit per vertex.</summary>
    Single,
    /// <summary>One mesh many times, each instance's transform and colour from the instance data.</summary>
    Instanced,
    /// <summary>Static geometry whose light is baked into its vertex colours.</summary>
    Prelit,
}

/// <summary>
/// GLSL 330 sources of the lit shader: one directional light and hemisphere ambient per vertex (or baked into
/// static geometry's vertex colours), distance fog per pixel.
/// </summary>
internal static class LitShaderSource
{
    private const string Lighting = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform int unlit;
        uniform float snow;
        uniform vec3 snowColor;
        uniform int snowFree;
        vec3 lightFor(vec3 n)
        {
            if (unlit != 0) return vec3(1.0);
            float sun = max(dot(n, -lightDir), 0.0);
            vec3 ambient = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
            return ambient + lightColor * sun;
        }
        // Snow lies on what faces up: none on walls, full on flat tops.
        float snowOn(vec3 n)
        {
            if (unlit != 0 || snowFree != 0) return 0.0;
            return snow * smoothstep(0.55, 0.8, n.y);
        }
        """;

    // The eye vector is the one varying fog needs; a program without fog leaves it out, as a software rasteriser
    // pays for each varying at every pixel.
    public static string Vertex(LitVertex kind, bool fog)
    {
        var eye = fog ? "out vec3 fragEye;" : "";
        var body = kind switch
        {
            LitVertex.Single => $$"""
                uniform mat4 matModel;
                uniform mat4 matNormal;
                uniform vec4 colDiffuse;
                {{Lighting}}
                void main()
                {
                    {{(fog ? "fragEye = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPos;" : "")}}
                    fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
                    vec3 n = normalize(mat3(matNormal) * vertexNormal);
                    // The fragment stage multiplies by the material colour; the snow is divided by it here so it comes out white.
                    vec3 base = mix(vertexColor.rgb, snowColor / max(colDiffuse.rgb, vec3(0.05)), snowOn(n));
                    fragTint = vec4(base * lightFor(n), vertexColor.a);
                    gl_Position = mvp * vec4(vertexPosition, 1.0);
                }
                """,
            // raylib hands instanced draws the view-projection as mvp and each instance's model matrix as an attribute.
            LitVertex.Instanced => $$"""
                in mat4 instanceTransform;
                {{Lighting}}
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
                    {{(fog ? "fragEye = world.xyz - viewPos;" : "")}}
                    fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
                    // Inverse-transpose of rotation × scale without a matrix inverse per vertex: divide by each axis's
                    // squared scale, then apply the matrix (exact for transforms without shear, which ours are).
                    mat3 m = mat3(model);
                    vec3 scaleSq = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
                    vec3 n = normalize(m * (vertexNormal / scaleSq));
                    fragTint = vec4(mix(vertexColor.rgb * tint.rgb, snowColor, snowOn(n)) * lightFor(n), vertexColor.a * tint.a);
                    gl_Position = mvp * world;
                }
                """,
            // Static geometry whose light is baked into its vertex colours: only the position work is left.
            _ => $$"""
                uniform mat4 matModel;
                void main()
                {
                    {{(fog ? "fragEye = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPos;" : "")}}
                    fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
                    fragTint = vertexColor;
                    gl_Position = mvp * vec4(vertexPosition, 1.0);
                }
                """,
        };
        return $$"""
            #version 330
            in vec3 vertexPosition;
            in vec2 vertexTexCoord;
            in vec3 vertexNormal;
            in vec4 vertexColor;
            uniform mat4 mvp;
            uniform vec4 uvTransform;
            uniform vec3 viewPos;
            {{eye}}
            out vec2 fragUv;
            out vec4 fragTint;
            {{body}}
            """;
    }

    /// <summary>
    /// The fragment stage for plain-coloured or textured materials with one kind of fog. Fog takes
    /// t = distance × scale + offset: linear clamps t, the exponential kinds take 1 − e^(−t) or 1 − e^(−t²).
    /// </summary>
    // A program per case rather than branches: a software rasteriser pays for a texture fetch or an exponential even
    // where a uniform switches it off, and plain colours without fog are most pixels.
    public static string Fragment(Texturing texturing, FogKind fog)
    {
        var sample = texturing switch
        {
            Texturing.Picture => " * texture(texture0, fragUv)",
            // The whole spans give the cell, the fraction the place in its picture; half a pixel in from the cell's
            // edges, so smooth sampling never reads the next cell.
            Texturing.Atlas => " * texture(texture0, (floor(fragUv / " + TextureAtlas.Span.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)
                + ") + (0.5 + fract(fragUv) * (atlasGrid.z - 1.0)) / atlasGrid.z) / atlasGrid.xy)",
            _ => "",
        };
        var factor = fog switch
        {
            FogKind.Linear => "clamp(t, 0.0, 1.0)",
            FogKind.Exponential => "1.0 - exp(-t)",
            _ => "1.0 - exp(-t * t)",
        };
        var output = fog == FogKind.None
            ? "finalColor = base;"
            : $"float t = length(fragEye) * fogParams.x + fogParams.y;\n    finalColor = vec4(mix(base.rgb, fogColor, {factor}), base.a);";
        return $$"""
            #version 330
            {{(fog == FogKind.None ? "" : "in vec3 fragEye;")}}
            in vec2 fragUv;
            in vec4 fragTint;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            uniform vec3 fogColor;
            uniform vec4 fogParams; // scale, offset
            {{(texturing == Texturing.Atlas ? "uniform vec3 atlasGrid; // columns, rows, pixels a cell" : "")}}
            out vec4 finalColor;
            void main()
            {
                vec4 base = colDiffuse * fragTint{{sample}};
                {{output}}
            }
            """;
    }
}
