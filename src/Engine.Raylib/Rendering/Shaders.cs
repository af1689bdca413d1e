namespace Engine.RaylibBackend.Rendering;

/// <summary>
/// The lit shader: one directional light with a wrapped (soft) diffuse term, a sky/ground ambient, a glossy
/// highlight and a rim, for instanced meshes. Each instance's tint rides in the unused bottom row of its transform,
/// so coins of every colour share one draw call.
/// </summary>
internal static class Shaders
{
    // Lighting per vertex: every face of the board's art is small or flat, so the picture matches per-pixel
    // lighting while software rendering shades each pixel with one texture fetch and one multiply.
    private const string LightingFunction = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float gloss;
        uniform float unlit;
        void light(vec3 worldPos, vec3 n, out vec3 diffuse, out vec3 added)
        {
            vec3 l = -normalize(lightDir);
            vec3 v = normalize(viewPos - worldPos);
            float wrap = max((dot(n, l) + 0.35) / 1.35, 0.0);
            float sky = n.y * 0.5 + 0.5;
            vec3 amb = ambient * mix(0.7, 1.15, sky);
            vec3 h = normalize(l + v);
            float ndh = max(dot(n, h), 0.0);
            float spec = (pow(ndh, mix(12.0, 80.0, gloss)) + pow(ndh, 6.0) * 0.18) * gloss;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.35 * gloss;
            diffuse = mix(amb + lightColor * wrap, vec3(1.0), unlit);
            added = (lightColor * spec * 0.9 + vec3(rim) * 0.8) * (1.0 - unlit) + emission;
        }
        """;

    // Each shader is written once; a header per GLSL version names the storage qualifiers and the texture lookup,
    // so the same text compiles for GL 3.3 and for GL ES 2 / GL 2.1 contexts.
    private const string Vertex330 = """
        #version 330
        #define ATTRIBUTE in
        #define VARYING out

        """;

    private const string Vertex100 = """
        #version 100
        #define ATTRIBUTE attribute
        #define VARYING varying

        """;

    private const string Fragment330 = """
        #version 330
        #define VARYING in
        #define TEXTURE texture
        #define FRAG_COLOR finalColor
        out vec4 finalColor;

        """;

    private const string Fragment100 = """
        #version 100
        precision mediump float;
        #define VARYING varying
        #define TEXTURE texture2D
        #define FRAG_COLOR gl_FragColor

        """;

    // The tint rides in the bottom row of the instance's transform; the rest is the object's placement.
    private const string InstanceTint = """
        mat4 m = instanceTransform;
        vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
        m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
        vec4 world = m * vec4(vertexPosition, 1.0);
        vec3 worldNormal = normalize(mat3(m[0].xyz, m[1].xyz, m[2].xyz) * vertexNormal);

        """;

    private const string LitVertexBody = """
        ATTRIBUTE vec3 vertexPosition;
        ATTRIBUTE vec2 vertexTexCoord;
        ATTRIBUTE vec3 vertexNormal;
        ATTRIBUTE mat4 instanceTransform;
        uniform mat4 mvp;
        VARYING vec2 fragTexCoord;
        VARYING vec4 fragTint;
        VARYING vec3 fragDiffuse;
        VARYING vec3 fragAdded;
        """ + LightingFunction + """
        void main()
        {
        """ + InstanceTint + """
            fragTint = tint;
            light(world.xyz, worldNormal, fragDiffuse, fragAdded);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    private const string LitFragmentBody = """
        VARYING vec2 fragTexCoord;
        VARYING vec4 fragTint;
        VARYING vec3 fragDiffuse;
        VARYING vec3 fragAdded;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        void main()
        {
            vec4 base = TEXTURE(texture0, fragTexCoord) * fragTint * colDiffuse;
            FRAG_COLOR = vec4(base.rgb * fragDiffuse + fragAdded * (0.6 + 0.4 * base.rgb), base.a);
        }
        """;

    // Untextured: the whole colour is worked out per vertex, and each pixel only takes the interpolated colour.
    private const string PlainVertexBody = """
        ATTRIBUTE vec3 vertexPosition;
        ATTRIBUTE vec3 vertexNormal;
        ATTRIBUTE mat4 instanceTransform;
        uniform mat4 mvp;
        VARYING vec4 fragColor;
        """ + LightingFunction + """
        void main()
        {
        """ + InstanceTint + """
            vec3 diffuse, added;
            light(world.xyz, worldNormal, diffuse, added);
            fragColor = vec4(tint.rgb * diffuse + added * (0.6 + 0.4 * tint.rgb), tint.a);
            gl_Position = mvp * world;
        }
        """;

    private const string PlainFragmentBody = """
        VARYING vec4 fragColor;
        void main() { FRAG_COLOR = fragColor; }
        """;

    public const string LitVertex330 = Vertex330 + LitVertexBody;
    public const string LitFragment330 = Fragment330 + LitFragmentBody;
    public const string LitVertex100 = Vertex100 + LitVertexBody;
    public const string LitFragment100 = Fragment100 + LitFragmentBody;
    public const string PlainVertex330 = Vertex330 + PlainVertexBody;
    public const string PlainFragment330 = Fragment330 + PlainFragmentBody;
    public const string PlainVertex100 = Vertex100 + PlainVertexBody;
    public const string PlainFragment100 = Fragment100 + PlainFragmentBody;
}
