namespace NineCalls.Engine.Desktop;

/// <summary>The lit shader: one directional light, ambient light and distance fog; an instanced twin takes its model
/// matrix per instance. Light is worked out per vertex (the geometry is low-poly with flat faces, so it looks the same)
/// to keep the per-pixel work small on software renderers; fog distance, colour and texture are per pixel, so large
/// ground quads fog correctly.</summary>
internal static class Shaders
{
    const string Common = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        uniform float twoSided;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out vec3 fragPosition;
        void shade(vec3 world, vec3 normal)
        {
            if (unlit > 0.5) fragLight = vec3(1.0);
            else
            {
                float d = dot(normalize(normal), -lightDir);
                d = twoSided > 0.5 ? abs(d) : max(d, 0.0);
                fragLight = ambient + lightColor * d;
            }
            fragPosition = world;
        }
        """;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        """ + Common + """
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            shade(vec3(matModel * vec4(vertexPosition, 1.0)), mat3(matModel) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + Common + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            shade(world.xyz, mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 emissive;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb * fragLight + emissive.rgb;
            if (fogParams.w > 0.5)
            {
                float dist = length(fragPosition - viewPos);
                float f;
                if (fogParams.w < 1.5) f = clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                else if (fogParams.w < 2.5) f = exp(-fogParams.z * dist);
                else { float k = fogParams.z * dist; f = exp(-k * k); }
                rgb = mix(fogColor.rgb, rgb, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;
}
