namespace Touchline.Desktop;

/// <summary>
/// The lighting shaders, one light model: the sun's diffuse light plus ambient, or none for unlit
/// materials. Most meshes are lit per corner: their faces are flat, so a corner's light is the
/// face's light, and the software renderer then does nothing per pixel but fetch the texture.
/// Two-sided lit sheets (a flag, the net) are lit per pixel, as only there can each side be told
/// apart. Each comes in a single-mesh and an instanced form.
/// </summary>
internal static class Shaders
{
    private const string Light = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        vec3 lightOf(vec3 n)
        {
            float diffuse = max(dot(n, -sunDirection), 0.0);
            return mix(ambientColor + sunColor * diffuse, vec3(1.0), unlit);
        }
        """;

    public static readonly string CornerLitVertex = CornerLitSingle(colourQualifier: "");

    /// <summary>
    /// <see cref="CornerLitVertex"/> for a mesh of flat faces (every triangle's corners share one
    /// normal and one colour): the face's colour is handed on whole, so the renderer has nothing to
    /// blend between corners for each pixel. The same colour as blending three equal ones.
    /// </summary>
    public static readonly string FlatLitVertex = CornerLitSingle(colourQualifier: "flat ");

    private static string CornerLitSingle(string colourQualifier) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        {{colourQualifier}}out vec4 fragColor;
        """ + Light + """
        void main()
        {
            fragTexCoord = vertexTexCoord;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vec4(vertexColor.rgb * lightOf(n), vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string CornerLitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """ + Light + """
        void main()
        {
            fragTexCoord = vertexTexCoord;
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            fragColor = vec4(vertexColor.rgb * lightOf(n), vertexColor.a);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary><see cref="CornerLitSolidFragment"/> with the colour of <see cref="FlatLitVertex"/>.</summary>
    public static readonly string FlatSolidFragment = TexturedSolid(colourQualifier: "flat ");

    /// <summary>
    /// For what has no texture and is opaque throughout: the white texel the others would fetch
    /// for each pixel changes nothing, so it is not fetched.
    /// </summary>
    public static readonly string PlainFragment = Untextured(colourQualifier: "");

    /// <summary>For what has see-through texels: those all but invisible leave the depth alone.</summary>
    public const string CornerLitCutoutFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (c.a < 0.02) discard;
            finalColor = c;
        }
        """;

    /// <summary>For what is opaque throughout (texture, colour and corners): nothing to discard.</summary>
    public static readonly string CornerLitSolidFragment = TexturedSolid(colourQualifier: "");

    private static string TexturedSolid(string colourQualifier) => $$"""
        #version 330
        in vec2 fragTexCoord;
        {{colourQualifier}}in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    /// <summary>
    /// Copies of an untextured mesh of flat faces, welded (<see cref="FacetedMesh"/>): each triangle
    /// takes its light and colour whole from its last corner, so no texture coordinate, texel or
    /// blend of colours is left for the renderer to work out per corner or per pixel.
    /// </summary>
    public const string FlatLitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        flat out vec4 fragColor;
        """ + Light + """
        void main()
        {
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            fragColor = vec4(vertexColor.rgb * lightOf(n), vertexColor.a);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary><see cref="PlainFragment"/> with the colour handed on whole from a face's last corner.</summary>
    public static readonly string FlatFragment = Untextured(colourQualifier: "flat ");

    private static string Untextured(string colourQualifier) => $$"""
        #version 330
        {{colourQualifier}}in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse * fragColor;
        }
        """;

    public const string PixelLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PixelLitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Both faces lit, each by its own side's normal.</summary>
    public const string PixelLitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + Light + """
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (base.a < 0.02) discard;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            finalColor = vec4(base.rgb * lightOf(n), base.a);
        }
        """;
}
