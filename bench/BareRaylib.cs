namespace Curbside.Bench;

/// <summary>What the bare raylib baselines share: a minimal lit shader and the median of frame times.</summary>
internal static class BareRaylib
{
    /// <summary>The value below which <paramref name="fraction"/> of the values lie (nearest rank).</summary>
    public static double Percentile(List<double> values, double fraction)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Count) - 1, 0, sorted.Count - 1)];
    }

    public static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// The fair baseline's vertex stages, the same lighting model as the game's: static geometry arrives with its
    /// light baked into the vertex colours (position work only); moving meshes take one sun and a hemisphere
    /// ambient per vertex (and the level's snow on what faces up); instanced ones carry their colour in the matrix's unused bottom row, so one draw serves
    /// every colour of a mesh. <paramref name="kind"/>: 0 baked, 1 one mesh lit per vertex, 2 instanced lit per vertex.
    /// </summary>
    public static string FairVertex(int kind, bool fog)
    {
        var eye = fog ? "out vec3 fragEye;" : "";
        const string light = """
            uniform vec3 lightDir, lightColor, ambientSky, ambientEquator, ambientGround, snowColor;
            uniform float snow;
            uniform int unlit, snowFree;
            vec3 lightFor(vec3 n)
            {
                if (unlit != 0) return vec3(1.0);
                vec3 ambient = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
                return ambient + lightColor * max(dot(n, -lightDir), 0.0);
            }
            float snowOn(vec3 n) { return unlit != 0 || snowFree != 0 ? 0.0 : snow * smoothstep(0.55, 0.8, n.y); }
            """;
        var body = kind switch
        {
            0 => $$"""
                uniform mat4 matModel;
                void main() { {{(fog ? "fragEye = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPos;" : "")}} fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw; fragTint = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
                """,
            1 => $$"""
                uniform mat4 matModel;
                uniform mat4 matNormal;
                uniform vec4 colDiffuse;
                {{light}}
                void main()
                {
                    {{(fog ? "fragEye = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPos;" : "")}}
                    fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
                    vec3 n = normalize(mat3(matNormal) * vertexNormal);
                    fragTint = vec4(mix(vertexColor.rgb, snowColor / max(colDiffuse.rgb, vec3(0.05)), snowOn(n)) * lightFor(n), vertexColor.a);
                    gl_Position = mvp * vec4(vertexPosition, 1.0);
                }
                """,
            _ => $$"""
                in mat4 instanceTransform;
                {{light}}
                void main()
                {
                    vec4 tint = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
                    mat4 model = instanceTransform;
                    model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
                    vec4 world = model * vec4(vertexPosition, 1.0);
                    {{(fog ? "fragEye = world.xyz - viewPos;" : "")}}
                    fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
                    mat3 m = mat3(model);
                    vec3 scaleSq = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
                    vec3 n = normalize(m * (vertexNormal / scaleSq));
                    fragTint = vec4(mix(vertexColor.rgb * tint.rgb, snowColor, snowOn(n)) * lightFor(n), vertexColor.a * tint.a);
                    gl_Position = mvp * world;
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
            uniform vec3 viewPos;
            uniform vec4 uvTransform;
            {{eye}}
            out vec2 fragUv;
            out vec4 fragTint;
            {{body}}
            """;
    }

    /// <summary>
    /// The fair baseline's fragment stage: colour × tint (× texture), and distance fog per pixel of the kind the
    /// level uses (0 none, 1 linear, 2 exponential, 3 exponential squared), t = distance × fogParams.x + fogParams.y.
    /// <paramref name="texturing"/>: 0 plain, 1 the material's picture, 2 a cell of the static atlas (the cell from the
    /// UV's whole spans, the place in it from the fraction, as the game's shader finds it).
    /// </summary>
    public static string FairFragment(int texturing, int fog)
    {
        var sample = texturing switch
        {
            1 => " * texture(texture0, fragUv)",
            2 => " * texture(texture0, (floor(fragUv / " + Curbside.Engine.Rendering.TextureAtlas.Span.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)
                + ") + (0.5 + fract(fragUv) * (atlasGrid.z - 1.0)) / atlasGrid.z) / atlasGrid.xy)",
            _ => "",
        };
        var factor = fog switch { 1 => "clamp(t, 0.0, 1.0)", 2 => "1.0 - exp(-t)", _ => "1.0 - exp(-t * t)" };
        var output = fog == 0 ? "finalColor = base;" : $"float t = length(fragEye) * fogParams.x + fogParams.y; finalColor = vec4(mix(base.rgb, fogColor, {factor}), base.a);";
        return $$"""
            #version 330
            {{(fog == 0 ? "" : "in vec3 fragEye;")}}
            in vec2 fragUv;
            in vec4 fragTint;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            uniform vec3 fogColor;
            uniform vec4 fogParams;
            uniform vec3 atlasGrid;
            out vec4 finalColor;
            void main() { vec4 base = colDiffuse * fragTint{{sample}}; {{output}} }
            """;
    }

    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() { fragNormal = mat3(matNormal) * vertexNormal; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() { fragNormal = mat3(instanceTransform) * vertexNormal; fragColor = vec4(1.0); gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>One fixed light and a constant ambient: the least a lit low-poly scene needs.</summary>
    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = max(dot(normalize(fragNormal), normalize(vec3(0.4, 1.0, 0.3))), 0.0);
            finalColor = vec4(colDiffuse.rgb * fragColor.rgb * (0.45 + 0.6 * d), 1.0);
        }
        """;
}
