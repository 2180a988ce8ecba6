namespace Engine.Desktop.Rendering;

/// <summary>
/// GLSL 3.30 sources of the instanced shaders. Each instance's world matrix arrives as a vertex attribute at
/// location 8 (clear of raylib's fixed mesh attributes), its bottom row carrying the instance colour, times the
/// vertex colour (white for meshes without; merged meshes carry their parts' colours there). Vertex work is kept
/// minimal and lighting is per pixel: on the software renderer vertices are processed on the calling thread while
/// pixels are spread over all cores.
/// </summary>
internal static class ShaderSources
{
    public const string InstanceAttribute = "instanceTransform";

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        out float fragDepth;
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]) * vertexColor;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            fragNormal = mat3(m) * vertexNormal;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
            fragDepth = gl_Position.w;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        in float fragDepth;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        uniform float twoSided;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float facing = dot(n, -lightDirection);
            facing = twoSided > 0.5 ? abs(facing) : max(facing, 0.0);
            float sky = twoSided > 0.5 ? 1.0 : n.y * 0.5 + 0.5;
            vec3 ambient = ambientColor * mix(0.6, 1.0, sky);
            vec3 rgb = mix(fragColor.rgb * (ambient + lightColor * facing), fragColor.rgb, unlit);
            float fog = clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog * fog), fragColor.a);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        in float fragDepth;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragTexCoord * 2.0 - 1.0);
            float a = 1.0 - smoothstep(0.2, 1.0, r);
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    // The gradient is worked out per vertex of a dome whose rings crowd round the horizon, so that a pixel
    // of sky costs no more than a copy.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 topColor;
        uniform vec3 bottomColor;
        uniform vec3 groundColor;
        out vec3 skyColor;
        void main()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            float h = normalize(vertexPosition).y;
            vec3 sky = mix(bottomColor, topColor, smoothstep(0.0, 0.4, h));
            vec3 ground = mix(bottomColor, groundColor, smoothstep(0.0, -0.08, h));
            skyColor = h >= 0.0 ? sky : ground;

            // Pinned to the far plane: drawn after the scene, it only fills what nothing else covered.
            gl_Position = (mvp * (m * vec4(vertexPosition, 1.0))).xyww;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(skyColor, 1.0);
        }
        """;
}
