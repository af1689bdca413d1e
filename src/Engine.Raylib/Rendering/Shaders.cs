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

    public const string LitVertex330 = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragTint;
        out vec3 fragDiffuse;
        out vec3 fragAdded;
        """ + LightingFunction + """
        void main()
        {
            mat4 m = instanceTransform;
            fragTint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            light(world.xyz, normalize(mat3(m) * vertexNormal), fragDiffuse, fragAdded);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment330 = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragTint;
        in vec3 fragDiffuse;
        in vec3 fragAdded;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragTint * colDiffuse;
            finalColor = vec4(base.rgb * fragDiffuse + fragAdded * (0.6 + 0.4 * base.rgb), base.a);
        }
        """;

    // For GL ES 2 / GL 2.1 contexts: the same lighting in attribute/varying syntax.
    public const string LitVertex100 = """
        #version 100
        attribute vec3 vertexPosition;
        attribute vec2 vertexTexCoord;
        attribute vec3 vertexNormal;
        attribute mat4 instanceTransform;
        uniform mat4 mvp;
        varying vec2 fragTexCoord;
        varying vec4 fragTint;
        varying vec3 fragDiffuse;
        varying vec3 fragAdded;
        """ + LightingFunction + """
        void main()
        {
            mat4 m = instanceTransform;
            fragTint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            light(world.xyz, normalize(mat3(m[0].xyz, m[1].xyz, m[2].xyz) * vertexNormal), fragDiffuse, fragAdded);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment100 = """
        #version 100
        precision mediump float;
        varying vec2 fragTexCoord;
        varying vec4 fragTint;
        varying vec3 fragDiffuse;
        varying vec3 fragAdded;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        void main()
        {
            vec4 base = texture2D(texture0, fragTexCoord) * fragTint * colDiffuse;
            gl_FragColor = vec4(base.rgb * fragDiffuse + fragAdded * (0.6 + 0.4 * base.rgb), base.a);
        }
        """;

    // Untextured: the whole colour is worked out per vertex, and each pixel only takes the interpolated colour.
    public const string PlainVertex330 = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor;
        """ + LightingFunction + """
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec3 diffuse, added;
            light(world.xyz, normalize(mat3(m) * vertexNormal), diffuse, added);
            fragColor = vec4(tint.rgb * diffuse + added * (0.6 + 0.4 * tint.rgb), tint.a);
            gl_Position = mvp * world;
        }
        """;

    public const string PlainFragment330 = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public const string PlainVertex100 = """
        #version 100
        attribute vec3 vertexPosition;
        attribute vec3 vertexNormal;
        attribute mat4 instanceTransform;
        uniform mat4 mvp;
        varying vec4 fragColor;
        """ + LightingFunction + """
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec3 diffuse, added;
            light(world.xyz, normalize(mat3(m[0].xyz, m[1].xyz, m[2].xyz) * vertexNormal), diffuse, added);
            fragColor = vec4(tint.rgb * diffuse + added * (0.6 + 0.4 * tint.rgb), tint.a);
            gl_Position = mvp * world;
        }
        """;

    public const string PlainFragment100 = """
        #version 100
        precision mediump float;
        varying vec4 fragColor;
        void main() { gl_FragColor = fragColor; }
        """;
}
