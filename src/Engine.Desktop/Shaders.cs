namespace NineCalls.Engine.Desktop;

/// <summary>The lit shader: one directional light, ambient light and distance fog; an instanced twin takes its model
/// matrix per instance. Light is worked out per vertex (the geometry is low-poly with flat faces, so it looks the same)
/// to keep the per-pixel work small on software renderers; fog distance and texture are per pixel, so large
/// ground quads fog correctly.</summary>
internal static class Shaders
{
    const string Common = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        uniform float twoSided;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragFromEye;
        // the lit colour leaves here in one value (vertex colour x material colour x light): every value handed to the
        // pixels costs set-up per triangle and work per pixel on a software renderer
        void shade(vec3 world, vec3 normal, vec4 color)
        {
            vec3 light = vec3(1.0);
            if (unlit < 0.5)
            {
                float d = dot(normalize(normal), -lightDir);
                d = twoSided > 0.5 ? abs(d) : max(d, 0.0);
                light = ambient + lightColor * d;
            }
            vec4 c = color * colDiffuse;
            fragColor = vec4(c.rgb * light, c.a);
            fragFromEye = world - viewPos;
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
            shade(vec3(matModel * vec4(vertexPosition, 1.0)), mat3(matModel) * vertexNormal, vertexColor);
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
            shade(world.xyz, mat3(instanceTransform) * vertexNormal, vertexColor);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The fragment shader for one kind of surface. Software GL shades every pixel with every instruction
    /// (branches on uniforms included), so each variant carries only what it needs: no texture fetch for untextured
    /// materials (most of the city: colours live in the vertices), and the scene's fog mode compiled in.</summary>
    public static string FragmentFor(bool textured, FogMode? fog) => "#version 330\n"
        + (textured ? "#define TEXTURED\n" : "")
        + (fog switch { FogMode.Linear => "#define FOG_LINEAR\n", FogMode.Exponential => "#define FOG_EXP\n", null => "", _ => "#define FOG_EXP2\n" })
        + FragmentBody;

    const string FragmentBody = """
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        #endif
        in vec4 fragColor;
        in vec3 fragFromEye;
        uniform sampler2D texture0;
        uniform vec4 emissive;
        uniform vec4 fogColor;
        uniform vec4 fogParams; // end, 1 / (end - start), density, unused
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
        #else
            vec4 base = fragColor;
        #endif
            vec3 rgb = base.rgb + emissive.rgb;
        #if defined(FOG_LINEAR) || defined(FOG_EXP) || defined(FOG_EXP2)
            float dist = length(fragFromEye);
        #ifdef FOG_LINEAR
            float f = clamp((fogParams.x - dist) * fogParams.y, 0.0, 1.0);
        #elif defined(FOG_EXP)
            float f = exp(-fogParams.z * dist);
        #else
            float k = fogParams.z * dist;
            float f = exp(-k * k);
        #endif
            rgb = mix(fogColor.rgb, rgb, f);
        #endif
            finalColor = vec4(rgb, base.a);
        }
        """;
}
