using Platform.Rendering;
namespace Platform.Backends.Raylib;

/// <summary>
/// The GLSL of the casual lit look: diffuse light from the main light plus ambient, a soft specular and rim,
/// and fog towards the horizon. Unlit materials skip the light.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The same look for many copies of one mesh in one draw: each copy's model matrix comes per instance.</summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(fragPosition, 1.0);
        }
        """;

    /// <summary>
    /// The same look for a skinned mesh: each vertex is moved by the bones it follows (their skinning matrices:
    /// bind pose, then the bone's world pose), weighted, so the mesh arrives in world space and the model
    /// matrix is the identity. Each bone comes as the three rows of its matrix that are not 0 0 0 1. The
    /// variant for two bones a vertex serves meshes whose vertices follow at most two (the figures): under a
    /// software renderer every vertex is transformed on the CPU, and each bone fewer counts.
    /// </summary>
    public static string SkinnedVertex(int bonesPerVertex) => $$"""
        #version 330
        #define MAX_BONES {{SkinnedMeshRenderer.MaxBones}}
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 mvp;
        uniform vec4 boneRows[MAX_BONES * 3];
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            ivec4 b = ivec4(vertexBoneIds) * 3;
            vec4 w = vertexBoneWeights;
            vec4 r0 = boneRows[b.x] * w.x + boneRows[b.y] * w.y;
            vec4 r1 = boneRows[b.x + 1] * w.x + boneRows[b.y + 1] * w.y;
            vec4 r2 = boneRows[b.x + 2] * w.x + boneRows[b.y + 2] * w.y;
        {{(bonesPerVertex > 2 ? ThirdAndFourthBone : "")}}
            vec4 p = vec4(vertexPosition, 1.0);
            fragPosition = vec3(dot(r0, p), dot(r1, p), dot(r2, p));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(dot(r0.xyz, vertexNormal), dot(r1.xyz, vertexNormal), dot(r2.xyz, vertexNormal)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(fragPosition, 1.0);
        }
        """;

    private const string ThirdAndFourthBone = """
            r0 += boneRows[b.z] * w.z + boneRows[b.w] * w.w;
            r1 += boneRows[b.z + 1] * w.z + boneRows[b.w + 1] * w.w;
            r2 += boneRows[b.z + 2] * w.z + boneRows[b.w + 2] * w.w;
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 toLight = -normalize(lightDir);
            vec3 toView = normalize(viewPos - fragPosition);
            float diffuse = max(dot(n, toLight), 0.0);
            float specular = pow(max(dot(n, normalize(toLight + toView)), 0.0), 24.0) * 0.18;
            float rim = pow(1.0 - max(dot(n, toView), 0.0), 3.0) * 0.22;
            vec3 lit = base.rgb * (ambient + lightColor * diffuse) + (specular + rim) * lightColor;
            vec3 color = mix(lit, base.rgb, unlit);
            float distance = length(viewPos - fragPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;
}
